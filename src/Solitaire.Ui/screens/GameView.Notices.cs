using System.ComponentModel;
using System.Globalization;
using Solitaire.Core.Engine;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Screens;

// What the board announces, as the game screen shows it: the bar's moves, score and clock, the board's
// messages, and the win.
public sealed partial class GameView
{
    private void OnModelChanged(object? sender, PropertyChangedEventArgs e) => LogEventQueue.Add(e.PropertyName ?? "");

    private void OnBoardChanged(object? sender, BoardChange e) => boardChanged = true;

    // A notice handled may make the board announce more; those wait for the next update.
    private void DrainNotices()
    {
        if (boardChanged && gameBoard is { } board)
        {
            boardChanged = false;
            ShowMoves(board);
        }

        if (LogEventQueue.Count == 0)
        {
            return;
        }

        var names = LogEventQueue.ToArray();
        LogEventQueue.Clear();
        foreach (var name in names)
        {
            handleNotice(name);
        }
    }

    private void HandleNotice(string name)
    {
        var board = gameBoard;
        if (board is null)
        {
            return;
        }

        if (name == nameof(GameBoardModel.GameState))
        {
            var state = board.GameState;
            if (state == GameStates.GameOverWin && GameOverTask is null)
            {
                GameOverTask = StartTask(ShowGameOverAsync, "GameOver");
                BeginWin();
            }

            if (txtGameState is not null && txtGameState.Text != state)
            {
                txtGameState.Text = state;
                animator.Play(PopUpText);
            }
        }

        ShowMoves(board);
        var message = MessageText(board.Message ?? "", LanguageManager.Instance?.CurrentLanguage ?? LocalizationTable.English);

        // A board message that went away leaves the band as it is: popping it up again with no text
        // would hang an empty dark box over the cards (a move made while a hint fades clears the message).
        if (message != shownBoardMessage)
        {
            shownBoardMessage = message;
            if (message.Length > 0)
            {
                txtMessage.Text = message;
                animator.Play(PopUpText);
            }
        }
    }

    /// <summary>
    /// The board's message as the player reads it: the win in the player's language, an award's stored name
    /// as its title in that language, anything else as it came.
    /// </summary>
    public static string MessageText(string message, string language)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message == GameBoardModel.WinMessage)
        {
            var win = LocalizationTable.Lookup(language, "Game.Win");
            return win.Length > 0 ? win : message;
        }

        return message.Length == 0 ? message : AwardTitles.Of(message, language);
    }

    private void OnMoveRefused(Card card) => Sounds.Queue(GameSound.Refused);

    private void ShowMoves(GameBoardModel board)
    {
        var moves = board.MoveCount();
        if (txtMoves is not null && moves != shownMoves)
        {
            shownMoves = moves;
            txtMoves.Text = Text("Game.Moves", "Moves") + "\n" + moves.ToString(CultureInfo.InvariantCulture);
        }

        var points = board.Points;
        if (txtScore is not null && points != shownPoints)
        {
            shownPoints = points;
            txtScore.Text = Text("Game.Score", "Score") + "\n" + points.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The game bar's clock, whole seconds; it stops at the win.</summary>
    private void ShowClock(GameBoardModel board)
    {
        if (txtClock is null || won || board.GameState is not (GameStates.Game or GameStates.SetUp))
        {
            return;
        }

        var elapsed = board.ElapsedTime.TotalSeconds;
        var seconds = board.GameState == GameStates.Game ? Math.Max(0, (long)elapsed) : 0;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            txtClock.Text = Text("Game.Time", "Time") + "\n" + ClockText(seconds);
        }

        if (board.GameState == GameStates.Game && elapsed >= 0)
        {
            // The clock's next second is shown when it comes, even on a still screen.
            Host.StepWithin(Math.Ceiling(elapsed + 1e-6) - elapsed + 0.002);
        }
    }

    /// <summary>Minutes and seconds ("02:05"); from an hour on, hours as well ("1:02:05").</summary>
    internal static string ClockText(long seconds)
    {
        var time = TimeSpan.FromSeconds(seconds);
        return time.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(long)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{time.Minutes:00}:{time.Seconds:00}");
    }

    /// <summary>The win: the board stops taking input, the hint and the cursor go, the celebration plays.</summary>
    private void BeginWin()
    {
        won = true;
        Overlay.Hint = null;
        Overlay.ShowCursor = false;
        pnlHelp.Hide();
        if (gameBoardUIBehaviourScript is { } view)
        {
            view.AcceptsInput = false;
        }

        Celebration.Play();
    }

    private async Task ShowGameOverAsync(CancellationToken cancellation)
    {
        await Delay(GameOverDelaySeconds).ConfigureAwait(true);
        cancellation.ThrowIfCancellationRequested();
        if (!pnlGameOver.Active)
        {
            ShowGameOverPanel();
        }
    }

    /// <summary>The end-of-game panel over the board, which stays on view: score, time, moves, undos and stars.</summary>
    private void ShowGameOverPanel()
    {
        winPanel.ShowResult(gameBoard!);
        Celebration.Skip();
        pnlGameOver.Show();
        pnlMenu.Hide();
    }
}
