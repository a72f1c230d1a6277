using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Core.Tests.Online;

public sealed class PlayerReplayTests
{
    private readonly ManualClock clock = new();

    /// <summary>An opponent's board as the match makes it: a started simulation of level 1102.</summary>
    private GameBoardModel OpponentBoard()
    {
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, clock, isSimulation: true);
        board.StartGame();
        return board;
    }

    private Player_Replay Replay(GameBoardModel board, string recording)
    {
        var log = new EventLog(clock);
        log.Deserialize(recording);
        return new Player_Replay(board, log);
    }

    [Fact]
    public void EmptyRecordingLeavesTheBoardAsDealt()
    {
        var board = OpponentBoard();
        var dealt = BoardText.Of(board);
        var replay = Replay(board, "");

        clock.AdvanceSeconds(5);
        replay.replayTimerThread_Tick(null);

        Assert.Equal(dealt, BoardText.Of(board));
        Assert.True(replay.IsFinished);
        Assert.False(replay.IsBroken);
        Assert.Equal("Player_Replay", replay.Name);
    }

    [Fact]
    public void RecordIsPerformedOnlyOnceMoreTimeThanItsElapsedTimeHasPassed()
    {
        var board = OpponentBoard();
        var replay = Replay(board, "sg;0;1102;3;\ndc;0;;;\ndc;2.5;;;\n");

        replay.replayTimerThread_Tick(null);
        Assert.Equal(24, board.pileDraw.Count);

        clock.AdvanceSeconds(0.01);
        replay.replayTimerThread_Tick(null);
        Assert.Equal(21, board.pileDraw.Count);

        clock.AdvanceSeconds(2.49);
        replay.replayTimerThread_Tick(null);
        Assert.Equal(21, board.pileDraw.Count);

        clock.AdvanceSeconds(0.01);
        replay.replayTimerThread_Tick(null);
        Assert.Equal(18, board.pileDraw.Count);
        Assert.True(replay.IsFinished);
    }

    [Fact]
    public void DueRecordIsPerformedEvenWhenAnEarlierRecordIsNotYetDue()
    {
        var second = Replay(OpponentBoard(), "dc;5;;;\ndc;1;;;\n");
        clock.AdvanceSeconds(2);
        second.replayTimerThread_Tick(null);
        Assert.Equal(21, second.Gameboard.pileDraw.Count);
        Assert.Equal(5, Assert.Single(second.ReplayLog.Items).TimeElapsed);

        clock.AdvanceSeconds(4);
        second.replayTimerThread_Tick(null);
        Assert.Equal(18, second.Gameboard.pileDraw.Count);
    }

    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(1, 2, false)]
    public void RecordsArePerformedByTimeStampWithEqualStampsInLogOrder(int kingOffset, int queenOffset, bool breaks)
    {
        // The king must reach the empty cascade before the queen can follow it there.
        var board = OpponentBoard();
        var first = board.pileRiver1.Cards[0];
        board.Arrange(("pd", first.Name + "-"), ("ps", "1200+"), ("pr2", "1102+"));
        var start = clock.Now;
        var replay = new Player_Replay(board, new EventLog(clock));
        replay.ReplayLog.Items.Add(new LogEvent("cm", "1200", "pr1", "ps", 0.5) { TimeStamp = start.AddSeconds(kingOffset) });
        replay.ReplayLog.Items.Add(new LogEvent("cm", "1102", "pr1", "pr2", 0.5) { TimeStamp = start.AddSeconds(queenOffset) });

        clock.AdvanceSeconds(1);
        replay.replayTimerThread_Tick(null);

        Assert.Equal(breaks, replay.IsBroken);
        Assert.Equal(breaks ? "" : "1200+ 1102+", BoardText.Pile(board, "pr1"));
    }

    [Fact]
    public void PauseIsCaughtUpAtTheNextTick()
    {
        var recording = RecordedGame(out var position, steps: 12, secondsPerStep: 1);
        var board = OpponentBoard();
        var replay = Replay(board, recording);

        clock.AdvanceSeconds(1.5);
        replay.replayTimerThread_Tick(null);
        Assert.False(replay.IsFinished);

        // Thirty seconds without a tick, as in a paused match: everything due is performed at once.
        clock.AdvanceSeconds(30);
        replay.replayTimerThread_Tick(null);

        Assert.True(replay.IsFinished);
        Assert.False(replay.IsBroken, replay.BrokenReason);
        Assert.Equal(position, BoardText.Of(board));
    }

    [Fact]
    public void ReplayedGameReachesTheRecordedPositionAndWritesNothingIntoTheBoardsLog()
    {
        var recording = RecordedGame(out var position, steps: 60, secondsPerStep: 0.25);
        var board = OpponentBoard();
        var replay = Replay(board, recording);

        for (var second = 0; second < 20; second++)
        {
            clock.AdvanceSeconds(1);
            replay.replayTimerThread_Tick(null);
        }

        Assert.False(replay.IsBroken, replay.BrokenReason);
        Assert.True(replay.IsFinished);
        Assert.Equal(position, BoardText.Of(board));
        Assert.Empty(board.GameLog.Items);
    }

    [Theory]
    [InlineData("cm;0.5;0902;pl1;pr7", "the pile does not take the card")]
    [InlineData("cm;0.5;0000;pr1;pr3", "the card cannot be picked up there")]
    [InlineData("cm;0.5;9999;pr1;pr3", "does not exist")]
    [InlineData("cm;0.5;0902;px9;pr3", "does not exist")]
    [InlineData("sf;0.5;0000;pd;pd", "only a cascade's top card")]
    [InlineData("fd;0.5;;;", "stock holds cards")]
    public void IllegalRecordStopsTheReplayAndMarksTheRecordingBroken(string illegal, string reason)
    {
        var board = OpponentBoard();
        var replay = Replay(board, "dc;0.1;;;\n" + illegal + "\ndc;0.6;;;\n");

        clock.AdvanceSeconds(1);
        replay.replayTimerThread_Tick(null);

        Assert.True(replay.IsBroken);
        Assert.Contains(reason, replay.BrokenReason, StringComparison.Ordinal);
        Assert.True(replay.IsFinished);

        // The draw before the illegal record was made, the one after it never is.
        Assert.Equal(21, board.pileDraw.Count);
        clock.AdvanceSeconds(5);
        replay.replayTimerThread_Tick(null);
        Assert.Equal(21, board.pileDraw.Count);
    }

    [Fact]
    public void ReplayStopsOnceTheBoardsAutomaticFinishHasBegun()
    {
        var board = OpponentBoard();
        board.ArrangeThirtySixLeft();

        // The five of diamonds onto "pr4" leaves a board that cannot be lost; the records after it are the
        // recorded game's own moves to the foundations, which the finish makes by itself.
        var replay = Replay(board, "cm;0.5;0403;pr4;ps\ncm;0.7;0400;pl1;pr1\n");
        clock.AdvanceSeconds(1);
        replay.replayTimerThread_Tick(null);
        board.AutoEndGameTask?.Wait(TimeSpan.FromSeconds(20));

        Assert.True(board.isAutoEnding);
        Assert.True(replay.IsFinished);
        Assert.False(replay.IsBroken);
        Assert.Equal(GameStates.GameOverWin, board.GameState);
    }

    /// <summary>The first steps of the level-1102 game played on a recording board, as event-log text.</summary>
    private string RecordedGame(out string position, int steps, double secondsPerStep)
    {
        var recorder = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, new ManualClock(clock.Now), isSimulation: true);
        var recorderClock = (ManualClock)recorder.Clock;
        recorder.StartGame();
        recorder.GameLog.StartTime = recorderClock.Now;
        foreach (var step in Level1102Game.Steps.Take(steps))
        {
            recorderClock.AdvanceSeconds(secondsPerStep);
            Assert.True(Level1102Game.Play(recorder, step), step);
        }

        position = BoardText.Of(recorder);
        return recorder.GameLog.Serialize();
    }
}
