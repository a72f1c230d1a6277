using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// The automatic finish as cooperative work on a hand-driven frame loop, with the player's input arriving
/// between its steps: undo, taps and draws are refused while it runs, it places only cards the rules
/// accept, and every change of the board happens on the frame loop's thread.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AutoFinishSafetyTests : IDisposable
{
    private readonly FramePump pump = new();
    private readonly ManualClock clock = new();

    public AutoFinishSafetyTests() => Globals.Reset();

    public void Dispose()
    {
        pump.Dispose();
        Globals.Reset();
    }

    [Fact]
    public void FinishAskedForOnAGameThatCanStillBeLostPlacesNoCardAndUndoStillWorks()
    {
        // Level 1102, three-card draw: draw once, the nine of clubs from the waste onto the ten of hearts,
        // the tester's finish, and an undo about four seconds later.
        var board = NewBoard();
        board.StartGame();
        board.DrawCardToSteamPile();
        var afterDraw = BoardText.Of(board);
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0800")));

        var finish = board.AutoEndGameAsync();
        Frames(4);
        board.Undo();
        Frames(10);

        Assert.True(finish.IsCompleted);
        Assert.False(board.isAutoEnding);
        Assert.Equal(0, board.Points);
        Assert.Equal(afterDraw, BoardText.Of(board));
        Assert.Equal(["sg 1102 3", "dc"], BoardText.Records(board.GameLog));
        Assert.Equal(GameStates.Game, board.GameState);
        BoardRules.AssertSound(board);
    }

    [Fact]
    public void InputAtAnyFrameOfTheFinishIsRefusedAndTheGameEndsWonInOrder()
    {
        var frames = FramesOfTheFinish();
        Assert.InRange(frames, 60, 400);
        // The frame of the last step may shift by one as the loop's game time grows from game to game.
        for (var moment = 0; moment < frames - 2; moment++)
        {
            Globals.Reset();
            var board = BoardReadyToFinish();
            var records = BoardText.Records(board.GameLog);
            var threads = new HashSet<int>();
            board.PropertyChanged += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
            board.Changed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
            for (var frame = 0; frame <= frames + 5; frame++)
            {
                if (frame == moment)
                {
                    Assert.True(board.IsAutoEndRunning, $"frame {moment}");
                    board.Undo();
                    var top = board.pileRiver1.TopCard ?? board.pileRiver2.TopCard ?? board.pileRiver5.TopCard;
                    Assert.False(top is not null && board.TryToPlayCardOnPile(null, top), $"frame {moment}: a tap moved a card");
                    board.DrawCardToSteamPile();
                    Assert.Equal(0, board.UndoCount);
                    Assert.Equal(records, BoardText.Records(board.GameLog));
                }

                pump.Frame(0.05);
                BoardRules.AssertSound(board, $"input at frame {moment}, frame {frame}");
            }

            Assert.Equal(GameStates.GameOverWin, board.GameState);
            Assert.Equal(260, board.Points);
            Assert.Equal([.. records, "ae", "wi"], BoardText.Records(board.GameLog));
            Assert.True(board.AutoEndGameTask!.IsCompletedSuccessfully);
            Assert.False(board.IsAutoEndRunning);
            Assert.Equal([Environment.CurrentManagedThreadId], threads);
        }
    }

    [Fact]
    public void FinishStopsInsteadOfPlacingACardTheRulesRefuse()
    {
        var board = NewBoard();
        board.StartGame();
        board.ArrangeThirtySixLeft();
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403")));
        Frames(0.25);

        // The three of hearts taken off its foundation from outside the rules: it can never go back onto
        // the four that now tops that foundation.
        board.Arrange(("pr5", "0202+"));
        Frames(10);

        Assert.True(board.AutoEndGameTask!.IsCompleted);
        Assert.False(board.IsAutoEndRunning);
        Assert.Equal(GameStates.Game, board.GameState);
        Assert.DoesNotContain("ae", BoardText.Records(board.GameLog));
        Assert.Equal(255, board.Points);
        Assert.Equal("0202+", BoardText.Pile(board, "pr5"));
    }

    [Fact]
    public void ServicesThatNeverRunTheFinishLeaveTheBoardToThePlayer()
    {
        var board = new GameBoardModel(1102, 3, false, TestBoards.Services(clock) with { RunFinish = _ => Task.CompletedTask });
        board.StartGame();
        board.ArrangeThirtySixLeft();

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403")));

        Assert.True(board.isAutoEnding);
        Assert.False(board.IsAutoEndRunning);
        Assert.True(board.AutoEndGameTask!.IsCompletedSuccessfully);
        Assert.True(board.TryToPlayCardOnPile(board.pileLake1, board.Card("0400")));
        board.Undo();
        Assert.Equal(1, board.UndoCount);
    }

    private GameBoardModel NewBoard() => new(Level1102Game.Level, Level1102Game.DrawCount, false, TestBoards.Services(clock).OnFrames(pump));

    /// <summary>Level 1102 played by its script until the game can no longer be lost: the finish is started, not yet run.</summary>
    private GameBoardModel BoardReadyToFinish()
    {
        var board = NewBoard();
        board.StartGame();
        foreach (var step in Level1102Game.Steps.TakeWhile(_ => !board.isAutoEnding))
        {
            Assert.True(Level1102Game.Play(board, step), step);
        }

        Assert.True(board.IsAutoEndRunning);
        return board;
    }

    private int FramesOfTheFinish()
    {
        var board = BoardReadyToFinish();
        var frames = 0;
        while (board.GameState != GameStates.GameOverWin && frames < 1000)
        {
            pump.Frame(0.05);
            frames++;
        }

        return frames;
    }

    private void Frames(double seconds)
    {
        for (var elapsed = 0.0; elapsed < seconds; elapsed += 1.0 / 30)
        {
            pump.Frame();
        }
    }
}
