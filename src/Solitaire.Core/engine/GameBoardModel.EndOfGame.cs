using Solitaire.Core.Data;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Engine;

// The automatic finish and the end of a won game. The finish runs on a worker while the frame loop
// goes on; each of its steps is one board operation (see the remarks on the class), and the worker
// sleeps between steps without holding the board, so the player's input and the view are never held up.
public partial class GameBoardModel
{
    /// <summary>The text of <see cref="Message"/> at the end of a won game.</summary>
    public const string WinMessage = "You win!";

    /// <summary>The pause after each card of the automatic finish.</summary>
    public static readonly TimeSpan AutoEndCardPace = TimeSpan.FromMilliseconds(100);

    /// <summary>The pause between the last card of the automatic finish and its end.</summary>
    public static readonly TimeSpan AutoEndFinalPause = TimeSpan.FromSeconds(2);

    private Task? autoEndTask;

    private bool hasEnded;

    private bool isTesterGame;

    /// <summary>
    /// True once a tester's control has taken over this game (<see cref="MarkAsTesterGame"/>): its end
    /// then counts nowhere, as for a simulation.
    /// </summary>
    public bool IsTesterGame
    {
        get
        {
            using var operation = BeginOperation();
            return isTesterGame;
        }
    }

    /// <summary>
    /// Marks the game as ended by a tester's control (finish now, win now): from then on its end writes
    /// no "wi" to the application log and leaves the score records and the awards alone, so a game a
    /// tester finished is never a win of the player's. The mark is never cleared.
    /// </summary>
    public void MarkAsTesterGame()
    {
        using var operation = BeginOperation();
        isTesterGame = true;
    }

    /// <summary>The worker of the automatic finish once it has started; none before.</summary>
    public Task? AutoEndGameTask
    {
        get
        {
            using var operation = BeginOperation();
            return autoEndTask;
        }
    }

    /// <summary>
    /// True when the game can no longer be lost: the stock and the waste are empty and every card
    /// on the cascades is face up (also when all cards are on the foundations).
    /// </summary>
    public bool CheckForAutoComplete()
    {
        using var operation = BeginOperation();
        if (pileDraw.Count > 0 || pileSteam.Count > 0)
        {
            return false;
        }

        foreach (var card in AllCards)
        {
            if (card.cardList is CardPile_Cascade && !card.showFront)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>True exactly when the state is "Game" and every foundation holds all thirteen cards of its suit.</summary>
    public bool CheckIfGameOver()
    {
        using var operation = BeginOperation();
        if (gameState != GameStates.Game)
        {
            return false;
        }

        foreach (var foundation in foundations)
        {
            if (foundation.Count <= 12)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Starts the automatic finish (<see cref="AutoEndGame"/>) on a worker and returns at once. It runs
    /// at most once per board: a later call returns the worker already started.
    /// </summary>
    public Task AutoEndGameAsync()
    {
        using var operation = BeginOperation();
        if (autoEndTask is not null)
        {
            return autoEndTask;
        }

        isAutoEnding = true;
        autoEndTask = services.StartWorker(AutoEndGame);
        return autoEndTask;
    }

    /// <summary>
    /// The automatic finish, blocking: every card not on a foundation at the start, by rank (aces
    /// first) and within a rank in fill order (clubs, spades, hearts, diamonds), goes face up and not
    /// draggable onto its suit's foundation without a rule check or a record, announcing the card, the
    /// foundation and the pile it came from; 100 ms after each card, 2 s after the last, then "ae" is
    /// written and, in state "Game", the game ends as won. A failing step (a subscriber that throws)
    /// is logged and the finish goes on.
    /// </summary>
    public void AutoEndGame()
    {
        List<Card> remaining;
        using (BeginOperation())
        {
            // A stable order by rank over the fill order gives clubs, spades, hearts, diamonds within a rank.
            remaining = [.. AllCards.Where(card => card.cardList is not CardPile_Lake).OrderBy(card => card.cardNumber)];
        }

        foreach (var card in remaining)
        {
            RunWorkerStep(() => MoveToFoundation(card));
            services.Sleep(AutoEndCardPace);
        }

        services.Sleep(AutoEndFinalPause);
        RunWorkerStep(FinishAutoEnd);
    }

    /// <summary>
    /// Ends the game as won, once per board: state "GameOverWin"; "wi" to the application log and the
    /// game log; the level's score record counts the win and keeps its best values (fewest moves and
    /// undos, fastest time), the stars and time of this win and its draw count; "You win!"; the award
    /// "Win" and the award rules; <see cref="NewAwards"/>; <see cref="GameOver"/>; then "NewAwards",
    /// "Score", "Message" are announced again. A simulation, or a game a tester's control took over
    /// (<see cref="MarkAsTesterGame"/>), keeps its win in its own record and touches neither the global
    /// records nor the awards. A later call does nothing.
    /// </summary>
    public void EndGame()
    {
        using var operation = BeginOperation();
        if (hasEnded)
        {
            return;
        }

        hasEnded = true;
        GameState = GameStates.GameOverWin;
        var now = services.Clock.Now;
        var elapsed = now - StartTime;
        var moves = MoveCount();

        // The score records, the award lists and the application log are shared with the frame loop,
        // with other boards' workers and with saving; this board's log is saved as the running game's.
        var counts = !IsSimulation && !isTesterGame;
        lock (Globals.SyncRoot)
        {
            if (counts)
            {
                EventLog.App.Add(SolitaireEvent.GameOverWin, "", "", "");
            }

            GameLog.Add(SolitaireEvent.GameOverWin, "", "", "");
            Score = counts ? Globals.Scores.GetScore(LevelName) : score;
            RecordWin(Score, elapsed, moves, UndoCount, DrawCardCount, now);
            Message = WinMessage;
            if (counts)
            {
                AwardsManager.AddAward("Win");
                AwardsManager.CheckForAwards("");
                NewAwards = AwardsManager.NewAwards;
            }
            else
            {
                NewAwards = newAwards;
            }
        }

        Notify(new GameOverEventArgs());
        Notify(nameof(NewAwards));
        Notify(nameof(Score));
        Notify(nameof(Message));
    }

    /// <summary>The stars of a win: 20, plus 20 each for three-card draws, under 360 s, under 240 s and no undo.</summary>
    internal static int StarsFor(int drawCount, TimeSpan elapsed, int undoCount)
    {
        var stars = 20;
        if (drawCount == 3)
        {
            stars += 20;
        }

        if (elapsed.TotalSeconds < 360)
        {
            stars += 20;
        }

        if (elapsed.TotalSeconds < 240)
        {
            stars += 20;
        }

        if (undoCount == 0)
        {
            stars += 20;
        }

        return stars;
    }

    /// <summary>Counts a win in a score record. A stored 0 in the best values means "not set".</summary>
    internal static void RecordWin(Score record, TimeSpan elapsed, int moves, int undoCount, int drawCount, DateTime now)
    {
        record.Wins++;
        record.TimeStamp = now;
        record.Stars = StarsFor(drawCount, elapsed, undoCount);
        record.LastTime = elapsed.Ticks;
        record.DrawCount = drawCount;
        if (record.UndoCount == 0 || record.UndoCount > undoCount)
        {
            record.UndoCount = undoCount;
        }

        if (record.FastestTime == 0 || record.FastestTime > elapsed.Ticks)
        {
            record.FastestTime = elapsed.Ticks;
        }

        if (record.MinMoves == 0 || record.MinMoves > moves)
        {
            record.MinMoves = moves;
        }
    }

    private void MoveToFoundation(Card card)
    {
        var target = foundations[card.cardType];
        if (card.cardList == target)
        {
            return;
        }

        var source = card.cardList;
        card.showFront = true;
        card.okToDrag = false;
        target.Add(card);
        Notify(card.ToString());
        Notify(target.Name);
        Notify(source?.Name ?? "");
    }

    private void FinishAutoEnd()
    {
        lock (Globals.SyncRoot)
        {
            GameLog.Add(SolitaireEvent.AutoEnd, "", "", "");
        }

        if (CheckIfGameOver())
        {
            EndGame();
        }
    }

    private void RunWorkerStep(Action step)
    {
        try
        {
            using (BeginOperation())
            {
                step();
            }
        }
        catch (Exception error)
        {
            DiagnosticLog.Exception("A step of the automatic finish failed; the finish goes on", error);
        }
    }
}
