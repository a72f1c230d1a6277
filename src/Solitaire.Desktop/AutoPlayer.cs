using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Desktop;

/// <summary>
/// A tester's switch (<c>--autoplay SEED</c>): the computer player plays the game screen's board
/// through the board's own operations, one action per frame, now and then taking an action back;
/// a won game is followed by the next level, and a game it can't win is ended as won by the testers'
/// control half the time and left for a new deal otherwise. At start it resumes the saved game when
/// there is one. Every step is announced in the diagnostic log with the figures a crash test compares
/// against the save files after killing the program:
/// "Autoplay: play level L draw D records R" after each action (R: the game's records),
/// "Autoplay: resumed level L draw D records R" when a saved game came back,
/// "Autoplay: next game; wins W awards A" when a new game starts after a completed one (W: every win
/// in the score records, A: the awards earned).
/// </summary>
internal sealed class AutoPlayer(int seed) : Behaviour
{
    private const int FirstLevel = 1;
    private const int LevelCount = 2000;

    // Frames to wait for the board's automatic finish once the player sees the game as won.
    private const int FinishPatienceFrames = 400;

    private readonly Random random = new(seed);
    private GameBoardModel? board;
    private ComputerPlayer? player;
    private int waitedFrames;
    private bool announcedEnd;

    /// <summary>Opens the game screen on the saved game when there is one, else on a new deal.</summary>
    public static void OpenFirstGame(AppHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Globals.IsGameInProgress())
        {
            Globals.CurrentResumeGameFlag = true;
        }
        else
        {
            Globals.CurrentLevelId = FirstLevel + Math.Abs(seed % LevelCount);
            Globals.CurrentCardCount = seed % 2 == 0 ? 1 : 3;
        }

        GameManager.OpenScreen(host, ScreenTable.Game);
    }

    protected override void Update()
    {
        if (Host.CurrentScreen is not GameView view || view.gameBoard is not { } shown)
        {
            return;
        }

        if (!ReferenceEquals(shown, board))
        {
            Adopt(shown);
        }

        if (shown.GameState == GameStates.GameOverWin)
        {
            NextGame(won: true);
            return;
        }

        if (shown.GameState != GameStates.Game || shown.isAutoEnding)
        {
            return;
        }

        var outcome = player!.Outcome;
        if (outcome == ComputerGameOutcome.Playing)
        {
            if (random.Next(40) == 0 && shown.GameLog.Items.Count > 2)
            {
                shown.Undo();
            }
            else
            {
                outcome = player.Step();
            }

            Announce("play", shown);
            return;
        }

        if (outcome == ComputerGameOutcome.Won && waitedFrames++ < FinishPatienceFrames)
        {
            return;
        }

        if (outcome == ComputerGameOutcome.Won || random.Next(2) == 0)
        {
            // The testers' control: the game ends as won, with every record and award that brings.
            view.GameOverTest();
        }
        else
        {
            NextGame(won: false);
        }
    }

    private static void Announce(string what, GameBoardModel shown) =>
        DiagnosticLog.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"Autoplay: {what} level {shown.LevelName} draw {shown.DrawCardCount} records {shown.GameLog.Items.Count}"));

    private void Adopt(GameBoardModel shown)
    {
        board = shown;
        player = new ComputerPlayer(shown, random.Next());
        waitedFrames = 0;
        announcedEnd = false;
        if (shown.GameLog.Items.Count > 1)
        {
            Announce("resumed", shown);
        }
    }

    private void NextGame(bool won)
    {
        if (!announcedEnd)
        {
            announcedEnd = true;
            int wins;
            int awards;
            lock (Globals.SyncRoot)
            {
                wins = Globals.Scores.Sum(score => score.Wins);
                awards = AwardsManager.AwardsEarned.Count;
            }

            // Written once the completed game is behind the player: from here on it must survive any crash.
            DiagnosticLog.Info(string.Create(CultureInfo.InvariantCulture, $"Autoplay: next game; wins {wins} awards {awards}{(won ? "" : " (gave up)")}"));
        }

        Globals.CurrentResumeGameFlag = false;
        Globals.CurrentLevelId = FirstLevel + random.Next(LevelCount);
        Globals.CurrentCardCount = random.Next(2) == 0 ? 1 : 3;
        GameManager.OpenScreen(Host, ScreenTable.Game);
    }
}
