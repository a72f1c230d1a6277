/*
 * Pins down what a board announces through its Changed event after a move, a draw, an undo and the
 * automatic finish, and when it stays silent. Changes subscribes a list that fills from that call
 * on, so a test arranges its position first, then acts, and the list holds just the effects of the
 * action. The last two tests cover thread ownership: a board answers to one thread until another
 * takes it over.
 */
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;

namespace Solitaire.Core.Tests.Engine;

public class BoardChangeTests
{
    [Fact]
    public void AMoveAnnouncesOnceTheTwoPilesAndBothRecordsTyped()
    {
        var board = TestBoards.New();
        // A card code holds the rank, counted from 0 for the ace, and then the suit, so 0603 is
        // one rank below 0700 and may lie on it.
        board.Arrange(("pr6", "0700+"));
        var changes = Changes(board);

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));

        var change = Assert.Single(changes);
        Assert.Equal([PileId.Cascade2, PileId.Cascade6], change.Piles);
        // The move record names the target pile before the source. Taking 0603 away uncovers 0002,
        // and turning that card up adds the second record to the same change.
        Assert.Equal(["cm 0603 pr6 pr2", "sf 0002 pr2 pr2"], change.AddedRecords.Select(Text));
        Assert.Equal(GameEnding.None, change.Ending);
        Assert.False(change.IsWholeBoard);
    }

    [Fact]
    public void TenDrawsAreTenChangesOfTheStockAndTheWaste()
    {
        var board = TestBoards.New();
        var changes = Changes(board);

        for (var i = 0; i < 10; i++)
        {
            board.DrawCardToSteamPile();
        }

        Assert.Equal(10, changes.Count);
        Assert.All(changes, change => Assert.Equal([PileId.Stock, PileId.Waste], change.Piles));
        // The stock starts with 52 - 28 = 24 cards, so eight draws of three empty it, the ninth
        // call puts the waste back (fd) and the tenth draws again.
        Assert.Equal(["dc", "dc", "dc", "dc", "dc", "dc", "dc", "dc", "fd", "dc"], changes.Select(change => Assert.Single(change.AddedRecords).Event));
    }

    [Fact]
    public void ARefusedDropAndAPropertyChangeAnnounceNoChangeOfTheBoard()
    {
        var board = TestBoards.New();
        var changes = Changes(board);

        Assert.False(board.Drop(board.Card("0903"), PileId.Cascade2));
        board.Message = "hello";

        Assert.Empty(changes);
    }

    [Fact]
    public void AnUndoNamesThePilesItPutBackAndAddsNoRecord()
    {
        var board = TestBoards.New();
        board.StartGame();
        board.Arrange(("pr6", "0700+"));
        Assert.True(board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));
        // Listening starts after the move; otherwise the move's own change would be in the list
        // and Assert.Single would fail.
        var changes = Changes(board);

        board.Undo();

        var change = Assert.Single(changes);
        Assert.Equal([PileId.Cascade2, PileId.Cascade6], change.Piles);
        Assert.Empty(change.AddedRecords);
    }

    [Theory]
    [InlineData(false, GameEnding.Won)]
    [InlineData(true, GameEnding.WonUncounted)]
    public void TheFinishsLastStepTellsHowTheGameEnded(bool isSimulation, GameEnding ending)
    {
        var board = TestBoards.New(isSimulation: isSimulation);
        board.StartGame();
        board.ArrangeThirtySixLeft();
        var changes = Changes(board);

        Assert.True(board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403")));

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.Equal(ending, changes[^1].Ending);
        Assert.Equal(["ae", "wi"], changes[^1].AddedRecords.Select(record => record.Event));
        // One change for the player's move, 36 for the cards the finish places and one for the
        // ending: 1 + 36 + 1 = 38.
        Assert.Equal(38, changes.Count);
        Assert.All(changes.SkipLast(1), change => Assert.Equal(GameEnding.None, change.Ending));
    }

    [Fact]
    public void TheBoardAndItsCopiesRefuseAnotherThread()
    {
        var board = TestBoards.New();
        var before = BoardText.Of(board);
        var refusals = new List<string>();
        // Only an InvalidOperationException counts as a refusal. The names are added in call
        // order, so a missing name shows which operation got through.
        void Try(string what, Action action)
        {
            try
            {
                action();
            }
            catch (InvalidOperationException)
            {
                refusals.Add(what);
            }
        }

        var worker = new Thread(() =>
        {
            Try("draw", board.DrawCardToSteamPile);
            Try("move", () => board.TryToPlayCardOnPile(board.pileRiver6, board.Card("0603")));
            Try("undo", board.Undo);
            Try("points", () => _ = board.Points);
            Try("solver position", () => SolverPosition.Of(board));
            Try("rule check", () => BoardRuleCheck.Faults(board));
        });
        worker.Start();
        // The worker must have ended before this thread reads the list it filled.
        worker.Join();

        Assert.Equal(["draw", "move", "undo", "points", "solver position", "rule check"], refusals);
        Assert.Equal(before, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
        Assert.Equal(0, board.UndoCount);
    }

    [Fact]
    public void ABoardHandedWholeToAnotherThreadBelongsToIt()
    {
        var board = TestBoards.New();
        var drawn = 0;

        var worker = new Thread(() =>
        {
            // The receiving thread claims the board itself, before its first use of it.
            board.Owner.MoveToCurrentThread();
            board.DrawCardToSteamPile();
            drawn = board.pileSteam.Count;
        });
        worker.Start();
        worker.Join();

        Assert.Equal(3, drawn);
        Assert.Throws<InvalidOperationException>(board.DrawCardToSteamPile);
    }

    private static List<BoardChange> Changes(GameBoardModel board)
    {
        var changes = new List<BoardChange>();
        board.Changed += (_, change) => changes.Add(change);
        return changes;
    }

    private static string Text(LogEvent record) =>
        string.Join(' ', new[] { record.Event, record.Parameter1, record.Parameter2, record.Parameter3 }.Where(part => part.Length > 0));
}
