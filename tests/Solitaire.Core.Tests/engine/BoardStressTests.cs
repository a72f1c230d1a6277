/*
 * Runs boards through their automatic finish under load and under reentry. In the first test 24
 * boards share one frame pump; the test's own thread drives it, checks the boards after each frame
 * and saves the global state in between, and the results are then compared in memory and in the
 * saved files. The second test calls into two boards from inside a Changed handler while a finish
 * is running.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Engine;

[Collection(GlobalStateCollection.Name)]
public sealed class BoardStressTests : IDisposable
{
    private readonly TempFolder folder = new();

    public BoardStressTests() => Globals.Reset();

    public void Dispose()
    {
        Globals.Reset();
        folder.Dispose();
    }

    [Fact]
    public void ManyBoardsFinishOnOneFrameLoopThatReadsAndSavesBetweenFrames()
    {
        const int BoardCount = 24;
        var host = new PlatformHost(folder.Path);
        Globals.Load(host);
        var problems = new List<string>();
        // Gathers errors that are logged rather than thrown, so a failure swallowed during a
        // finish or a save still fails the test.
        void Listen(string message, string stackTrace, LogSeverity severity)
        {
            if (severity >= LogSeverity.Error)
            {
                problems.Add(message);
            }
        }

        DiagnosticLog.MessageLogged += Listen;
        using var pump = new FramePump();
        var appWins = EventLog.App.Items.Count(r => r.Event == "wi");
        var boards = new GameBoardModel[BoardCount];
        var gameOvers = new int[BoardCount];
        var threads = new HashSet<int>();
        for (var i = 0; i < BoardCount; i++)
        {
            // Draw counts alternate between 1 and 3, and each board has its own level, so its win
            // lands in a score record of its own.
            var board = new GameBoardModel(5000 + i, 1 + (2 * (i % 2)), false, TestBoards.Services(new ManualClock()).OnFrames(pump));
            // The handler needs a copy: it would share the loop variable i, which is 24, past the
            // end of gameOvers, by the time a game ends.
            var index = i;
            board.GameOver += (_, _) => gameOvers[index]++;
            board.PropertyChanged += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
            board.Changed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
            board.StartGame();
            board.ArrangeThirtySixLeft();
            boards[i] = board;
        }

        // The test's thread is the frame loop: it makes the moves that start the finishes, then between
        // frames reads every board and the award lists and saves the global state, whose running game
        // is the first board's.
        Globals.EventLog = boards[0].GameLog;
        foreach (var board in boards)
        {
            board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        }

        // The cap of 600 frames ends the loop when a finish gets stuck; the state assertions below
        // then fail instead of the test hanging.
        for (var frame = 0; frame < 600 && !boards.All(board => board.AutoEndGameTask!.IsCompleted); frame++)
        {
            pump.Frame(0.05);
            foreach (var board in boards)
            {
                BoardRules.AssertSound(board, $"frame {frame}: ");
                _ = board.Points;
            }

            _ = AwardsManager.AwardsEarned.ToArray();
            _ = Globals.Scores.Sum(score => score.Wins);
            Globals.Save();
        }

        DiagnosticLog.MessageLogged -= Listen;

        Assert.Empty(problems);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        Assert.All(boards, board =>
        {
            Assert.Equal(GameStates.GameOverWin, board.GameState);
            Assert.Equal(["sg", "cm", "ae", "wi"], board.GameLog.Items.Select(r => r.Event));
            Assert.Equal(1, Globals.Scores.GetScore(board.LevelName).Wins);
        });
        Assert.All(gameOvers, count => Assert.Equal(1, count));
        Assert.Equal(appWins + BoardCount, EventLog.App.Items.Count(r => r.Event == "wi"));

        // Saves once more after the last win, so that the files read back below hold the final
        // state.
        Globals.Save();
        var saved = host.LoadFile<Scores>(Globals.ScoresFile);
        Assert.Equal(BoardCount, saved.Count(score => score.Wins == 1));
        Assert.Equal(["sg", "cm", "ae", "wi"], host.LoadFile<EventLog>(Globals.EventLogFile).Items.Select(r => r.Event));
    }

    [Fact]
    public async Task SubscriberOfAFinishStepMayCallIntoThisBoardAndAnother()
    {
        var board = TestBoards.New();
        var other = TestBoards.New(7);
        board.StartGame();
        board.ArrangeThirtySixLeft();
        var pointsSeen = -1;
        board.Changed += (_, _) =>
        {
            // The starting value of -1 lets the body run once, at the finish's first step, when
            // 0400 reaches its foundation.
            if (pointsSeen < 0 && board.Card("0400").cardList == board.pileLake1)
            {
                other.Pause();
                pointsSeen = board.Points;
            }
        };

        board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
        // The time limit turns a finish that never completes into a TimeoutException.
        await board.AutoEndGameTask!.WaitAsync(TimeSpan.FromSeconds(10));

        // 52 - 36 = 16 cards lay on the foundations and the first step adds one: 17 cards at 5
        // points each are 85.
        Assert.Equal(85, pointsSeen);
        Assert.Equal(GameStates.Pause, other.GameState);
        Assert.Equal(GameStates.GameOverWin, board.GameState);
    }
}
