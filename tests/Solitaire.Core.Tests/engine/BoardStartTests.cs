/*
 * Checks what StartGame leaves behind in a counted game and in a simulation: state, log records,
 * attempt count and notices. The tests read process-wide state, so Globals is reset around each
 * one, and the collection keeps them from running beside its other tests.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Engine;

[Collection(GlobalStateCollection.Name)]
public sealed class BoardStartTests : IDisposable
{
    public BoardStartTests() => Globals.Reset();

    public void Dispose() => Globals.Reset();

    [Fact]
    public void StartWritesTheStartRecordToBothLogsAndCountsTheAttempt()
    {
        var board = TestBoards.New();
        // The app log may already hold records, so the test compares against this count.
        var appRecords = EventLog.App.Items.Count;
        var notices = board.Notices();

        board.StartGame();

        Assert.Equal(GameStates.Game, board.GameState);
        Assert.Equal(["sg 1102 3"], BoardText.Records(board.GameLog));
        Assert.Equal(appRecords + 1, EventLog.App.Items.Count);
        Assert.Equal("sg 1102 3", BoardText.Records(EventLog.App)[^1]);
        Assert.Equal(1, Globals.Scores.GetScore(1102).Attempts);
        Assert.Equal(1102, board.GameLog.Name);
        Assert.Equal(board.Clock.Now, board.StartTime);
        Assert.Equal(["GameState", "changed:"], notices);
    }

    [Fact]
    public void SimulationStartTouchesNoScoreRecord()
    {
        TestBoards.New(isSimulation: true).StartGame();
        Assert.Empty(Globals.Scores);
    }
}
