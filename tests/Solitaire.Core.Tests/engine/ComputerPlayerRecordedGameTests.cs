/*
 * Plays a full game by computer on a recorded board, then rebuilds it elsewhere from its log
 * alone. The board's log is serialized, read back and replayed record by record on a second board
 * of the same level and draw count, which must end in the same win with identical piles. Globals
 * are reset around the test because the first board writes its win to the scores.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Engine;

// A started board that is no simulation counts the start and the win in the global records.
[Collection(GlobalStateCollection.Name)]
public sealed class ComputerPlayerRecordedGameTests : IDisposable
{
    public ComputerPlayerRecordedGameTests() => Globals.Reset();

    public void Dispose() => Globals.Reset();

    [Fact]
    public void GameOnAStartedBoardLeavesALogThatAnotherBoardReplaysToTheSameWin()
    {
        var clock = new ManualClock();
        var board = new GameBoardModel(6, 1, false, Inline(clock));
        board.StartGame();
        var player = new ComputerPlayer(board, 0);

        // A driver sets the pace: here two seconds of thought before every action.
        do
        {
            clock.AdvanceSeconds(2);
        }
        while (player.Step() == ComputerGameOutcome.Playing);

        Assert.Equal(ComputerGameOutcome.Won, player.Outcome);
        var records = board.GameLog.Items;
        Assert.Equal(("sg", "6", "1"), (records[0].Event, records[0].Parameter1, records[0].Parameter2));
        Assert.Equal(["ae", "wi"], records.TakeLast(2).Select(r => r.Event));
        Assert.Equal(1, Globals.Scores.GetScore(6).Wins);
        var elapsed = records.Where(r => r.Event is "cm" or "dc" or "fd").Select(r => r.TimeElapsed).ToList();
        // Equal to its own sorted copy means that recorded times never run backwards.
        Assert.Equal(elapsed.Order(), elapsed);
        // Between the first and last of n actions lie n - 1 pauses of two seconds, so three
        // actions put the last one at 4 seconds or later.
        Assert.True(elapsed[^1] >= 2.0 * (player.Actions - 1));

        var recorded = new EventLog();
        recorded.Deserialize(board.GameLog.Serialize());
        Assert.Equal(6, SolitaireEventLogHelper.GetLevel(recorded));
        Assert.Equal(1, SolitaireEventLogHelper.DrawCount(recorded));
        // A simulation, so the replayed game does not count as another start in the scores.
        var opponent = new GameBoardModel(6, 1, true, Inline(new ManualClock()));
        opponent.StartGame();
        foreach (var record in recorded.Items)
        {
            opponent.ReDo(record, false);
        }

        Assert.Equal(GameStates.GameOverWin, opponent.GameState);
        Assert.Equal(BoardText.Of(board), BoardText.Of(opponent));
    }

    private static GameBoardServices Inline(ManualClock clock) => TestBoards.Services(clock);
}
