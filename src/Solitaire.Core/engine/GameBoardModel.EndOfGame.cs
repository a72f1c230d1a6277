using Solitaire.Core.Data;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Engine;

// The automatic finish and the end of a won game. The finish is cooperative work (see
// GameBoardServices) on the board's own thread: each of its steps is one board operation, and between
// steps it waits for its pause. While it runs the board refuses the player's moves, draws and undos, so
// the finish is the only thing that changes the board, and each step places only a card the rules accept.
public partial class GameBoardModel
{
    /// <summary>The text of <see cref="Message"/> at the end of a won game.</summary>
    public const string WinMessage = "You win!";

    /// <summary>The pause after each card of the automatic finish.</summary>
    public static readonly TimeSpan AutoEndCardPace = TimeSpan.FromMilliseconds(100);

    /// <summary>The pause between the last card of the automatic finish and its end.</summary>
    public static readonly TimeSpan AutoEndFinalPause = TimeSpan.FromSeconds(2);

    private Task? autoEndTask;

    private TaskCompletionSource? finishToStart;

    private bool isAutoEndRunning;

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

    /// <summary>The task of the automatic finish once it has started; none before.</summary>
    public Task? AutoEndGameTask
    {
        get
        {
            using var operation = BeginOperation();
            return autoEndTask;
        }
    }

    /// <summary>
    /// True from the start of the automatic finish to its end: meanwhile the board refuses every move,
    /// draw and undo of the player (and of recorded actions), so only the finish changes it.
    /// </summary>
    public bool IsAutoEndRunning
    {
        get
        {
            using var operation = BeginOperation();
            return isAutoEndRunning;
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
    /// Starts the automatic finish (<see cref="AutoEndGame"/>) through <see cref="GameBoardServices.RunFinish"/>
    /// once the running board operation has ended, and returns its task at once. It runs at most once
    /// per board: a later call returns the task already started. A board that can still be lost
    /// (<see cref="CheckForAutoComplete"/> false) refuses: nothing starts and a completed task is returned.
    /// </summary>
    public Task AutoEndGameAsync()
    {
        using var operation = BeginOperation();
        if (autoEndTask is not null)
        {
            return autoEndTask;
        }

        if (!CheckForAutoComplete())
        {
            // Moving face-down or stock cards home would place cards the rules refuse.
            DiagnosticLog.Warning("The automatic finish needs a game that can no longer be lost; it was not started");
            return Task.CompletedTask;
        }

        isAutoEnding = true;
        isAutoEndRunning = true;
        finishToStart = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        autoEndTask = finishToStart.Task;
        return autoEndTask;
    }

    /// <summary>
    /// The automatic finish as cooperative work: every <see cref="AutoEndCardPace"/> one card goes to
    /// its suit's foundation, face up and not draggable, without a record, announcing the foundation
    /// and the pile it came from as changed. Each step takes the lowest card (by rank, aces first, then
    /// in fill order: clubs, spades, hearts, diamonds) that lies on top of a cascade or the waste and
    /// that its foundation accepts. When every card is home, <see cref="AutoEndFinalPause"/> later "ae"
    /// is written and, in state "Game", the game ends as won. When no card can go but some are left
    /// (the board was changed from outside), the finish stops without "ae" and logs an error: it never
    /// places a card the rules refuse. A failing step (a subscriber that throws) is logged and the
    /// finish goes on.
    /// </summary>
    public async Task AutoEndGame(CancellationToken cancellation)
    {
        try
        {
            // At most one step per card: a step that fails without moving a card cannot repeat for ever.
            for (var step = 0; step < Dealer.DeckSize && RunFinishStep(MoveNextCardHome); step++)
            {
                await services.Pause(AutoEndCardPace, cancellation).ConfigureAwait(true);
            }

            if (Points < 5 * Dealer.DeckSize)
            {
                DiagnosticLog.Error("The automatic finish stopped: no card left off the foundations can go there under the rules");
                return;
            }

            await services.Pause(AutoEndFinalPause, cancellation).ConfigureAwait(true);
            RunFinishStep(FinishAutoEnd);
        }
        finally
        {
            using (BeginOperation())
            {
                isAutoEndRunning = false;
            }
        }
    }

    /// <summary>
    /// Ends the game as won, once per board: state "GameOverWin"; "wi" to the application log and the
    /// game log; the level's score record counts the win and keeps its best values (fewest moves and
    /// undos, fastest time), the stars and time of this win and its draw count; "You win!"; the award
    /// "Win" and the award rules; a won entry in the game history (<see cref="GameHistory"/>); <see cref="NewAwards"/>; <see cref="GameOver"/>; then "NewAwards",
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
        var elapsed = ElapsedTime;
        var moves = MoveCount();

        // The score records, the award lists and the application log are shared with the frame loop,
        // with other boards and with saving; this board's log is saved as the running game's.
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
                GameHistory.Append(new GameHistoryEntry
                {
                    Level = LevelName,
                    DrawCount = DrawCardCount,
                    Result = GameHistoryEntry.Won,
                    Time = elapsed.Ticks,
                    Moves = moves,
                    Undos = UndoCount,
                    Date = now,
                });
                AwardsManager.AddAward("Win");
                AwardsManager.CheckForAwards("");
                NewAwards = AwardsManager.NewAwards;
            }
            else
            {
                NewAwards = newAwards;
            }
        }

        if (!IsSimulation)
        {
            // The win, the attempt and the awards reach the disk when this operation ends.
            Globals.SaveProgress();
        }

        Notify(new GameOverEventArgs());
        NotifyEnding(counts ? GameEnding.Won : GameEnding.WonUncounted);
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

    // One step of the finish: true when a card went home.
    private bool MoveNextCardHome()
    {
        foreach (var card in AllCards)
        {
            var target = foundations[card.cardType];
            if (card.cardList is not (CardPile_Cascade or CardPile_Steam) || card.cardList.TopCard != card
                || !card.showFront || !target.IsLegalDrop(card))
            {
                continue;
            }

            var source = card.cardList;
            card.okToDrag = false;
            target.Add(card);
            Notify(card);
            Notify(target);
            Notify(source);
            return true;
        }

        return false;
    }

    private bool FinishAutoEnd()
    {
        lock (Globals.SyncRoot)
        {
            GameLog.Add(SolitaireEvent.AutoEnd, "", "", "");
        }

        if (CheckIfGameOver())
        {
            EndGame();
        }

        return true;
    }

    private bool RunFinishStep(Func<bool> step)
    {
        try
        {
            using (BeginOperation())
            {
                return step();
            }
        }
        catch (Exception error)
        {
            DiagnosticLog.Exception("A step of the automatic finish failed; the finish goes on", error);
            return true;
        }
    }

    // Called when the operation that started the finish has ended. The finish's own task completes
    // inside its last step, so it reads as ended at once (in the frame of that step), whatever context
    // the runner's task would report its end on. The runner ends its tasks on the frame loop (in its
    // frames, or when the screen closes it), the board's thread.
    private void StartFinish(TaskCompletionSource run)
    {
        var began = false;
        async Task Work(CancellationToken cancellation)
        {
            began = true;
            try
            {
                await AutoEndGame(cancellation).ConfigureAwait(true);
                run.TrySetResult();
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                run.TrySetCanceled(cancellation);
                throw;
            }
            catch (Exception error)
            {
                run.TrySetException(error);
                throw;
            }
        }

        try
        {
            // A runner that closes before the work begins, or services that never run it, leave the
            // board to the player again: the finish then ends without having moved a card.
            _ = services.RunFinish(Work).ContinueWith(
                ended =>
                {
                    try
                    {
                        if (!began)
                        {
                            using (BeginOperation())
                            {
                                isAutoEndRunning = false;
                            }
                        }
                    }
                    finally
                    {
                        Complete(run, ended);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }
        catch (Exception error)
        {
            DiagnosticLog.Exception("The automatic finish could not be started", error);
            using (BeginOperation())
            {
                isAutoEndRunning = false;
            }

            run.TrySetException(error);
        }
    }

    private static void Complete(TaskCompletionSource run, Task ended)
    {
        if (ended.IsCanceled)
        {
            run.TrySetCanceled();
        }
        else if (ended.Exception is { } error)
        {
            run.TrySetException(error.InnerExceptions);
        }
        else
        {
            run.TrySetResult();
        }
    }
}
