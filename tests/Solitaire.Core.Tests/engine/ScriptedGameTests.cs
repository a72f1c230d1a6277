using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// One game of level 1102 with three-card draws, played through the board's public operations, then
/// rebuilt from its log text by a resume and by redoing its records one by one on two fresh boards.
/// </summary>
public class ScriptedGameTests
{
    [Fact]
    public void PlayedResumedAndReplayedBoardsAgreeAfterEveryStep()
    {
        var clock = new ManualClock();
        using var pump = new FramePump();
        var played = new GameBoardModel(Level1102Game.Level, Level1102Game.DrawCount, false, TestBoards.Services(clock).OnFrames(pump));
        played.StartGame();
        var positions = new List<(int Records, string Board)> { (1, BoardText.Of(played)) };
        foreach (var step in Level1102Game.Steps)
        {
            if (played.isAutoEnding)
            {
                break;
            }

            clock.AdvanceSeconds(1.5);
            Assert.True(Level1102Game.Play(played, step), step);
            positions.Add((played.GameLog.Items.Count, BoardText.Of(played)));
        }

        // The game can no longer be lost before the script's last foundation moves: the board finishes it.
        Assert.True(played.isAutoEnding);
        Assert.True(positions.Count > 200);
        played.FinishOn(pump);
        Assert.Equal(GameStates.GameOverWin, played.GameState);
        Assert.Equal(["ae", "wi"], played.GameLog.Items.TakeLast(2).Select(r => r.Event));
        var text = played.GameLog.Serialize();
        var saved = new EventLog();
        saved.Deserialize(text);
        Assert.Equal(text, saved.Serialize());

        // Redo record by record on a fresh board; compare at the end of each step of the played game.
        var replayed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        var next = 0;
        for (var count = 0; count <= saved.Items.Count; count++)
        {
            if (count > 0)
            {
                replayed.ReDo(saved.Items[count - 1], false);
            }

            if (next < positions.Count && positions[next].Records == count)
            {
                Assert.Equal(positions[next].Board, BoardText.Of(replayed));
                next++;
            }
        }

        Assert.Equal(positions.Count, next);
        Assert.Empty(replayed.GameLog.Items);
        Assert.Equal(GameStates.SetUp, replayed.GameState);

        // Resume every prefix of the log that ends a step on a fresh board.
        foreach (var (records, board) in positions)
        {
            var prefix = new EventLog();
            prefix.Items.AddRange(saved.Items.Take(records));
            var resumed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
            resumed.Resume(prefix);
            Assert.Equal(board, BoardText.Of(resumed));
            Assert.Equal(
                BoardText.Records(played.GameLog).Take(records).Skip(1),
                BoardText.Records(resumed.GameLog));
        }
    }

    [Fact]
    public async Task StartedReplayIsFinishedByItsOwnBoardWhenTheRecordsRunOut()
    {
        var played = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        played.StartGame();
        foreach (var step in Level1102Game.Steps.TakeWhile(_ => !played.isAutoEnding))
        {
            Level1102Game.Play(played, step);
        }

        await played.AutoEndGameTask!;
        var replayed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        replayed.StartGame();
        var moves = played.GameLog.Items.Where(r => r.Event is not ("ae" or "wi")).ToList();
        foreach (var record in moves)
        {
            replayed.ReDo(record, false);
        }

        Assert.True(replayed.isAutoEnding);
        await replayed.AutoEndGameTask!;
        Assert.Equal(BoardText.Of(played), BoardText.Of(replayed));
        Assert.Equal(GameStates.GameOverWin, replayed.GameState);
        Assert.Equal(["sg", "ae", "wi"], replayed.GameLog.Items.Select(r => r.Event));
    }

    [Fact]
    public void LogOfTheScriptedGameBeginsAsRecorded()
    {
        var clock = new ManualClock();
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, clock);
        clock.AdvanceSeconds(0.21);
        board.StartGame();
        clock.AdvanceSeconds(20.46);
        board.TryToPlayCardOnPile(board.pileRiver7, board.Card("0903"));
        clock.AdvanceSeconds(3.06);
        board.DrawCardToSteamPile();
        clock.AdvanceSeconds(0.52);
        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0800"));

        Assert.Equal("sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\ndc;23.73;;;\ncm;24.25;0800;pr4;ps\n", board.GameLog.Serialize());
    }
}
