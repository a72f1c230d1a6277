using System.Collections.Concurrent;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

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
    public async Task ManyBoardsFinishOnWorkersWhileAnotherThreadReadsAndSaves()
    {
        const int BoardCount = 24;
        var host = new PlatformHost(folder.Path);
        Globals.Load(host);
        var problems = new ConcurrentQueue<string>();
        void Listen(string message, string stackTrace, LogSeverity severity)
        {
            if (severity >= LogSeverity.Error)
            {
                problems.Enqueue(message);
            }
        }

        DiagnosticLog.MessageLogged += Listen;
        var appWins = EventLog.App.Items.Count(r => r.Event == "wi");
        var boards = new GameBoardModel[BoardCount];
        var gameOvers = new int[BoardCount];
        for (var i = 0; i < BoardCount; i++)
        {
            var clock = new ManualClock();
            var services = TestBoards.Services(clock) with
            {
                Sleep = span =>
                {
                    clock.Advance(span);
                    Thread.Yield();
                },
            };
            var board = new GameBoardModel(5000 + i, 1 + (2 * (i % 2)), false, services);
            var index = i;
            board.GameOver += (_, _) => Interlocked.Increment(ref gameOvers[index]);
            board.StartGame();
            board.ArrangeThirtySixLeft();
            boards[i] = board;
        }

        // One thread plays the frame loop: it makes the moves that start the finishes, then reads every
        // board and the award lists and saves the global state, whose running game is the first board's.
        Globals.EventLog = boards[0].GameLog;
        using var stop = new CancellationTokenSource();
        using var started = new ManualResetEventSlim();
        var frameLoop = Task.Run(() =>
        {
            foreach (var board in boards)
            {
                board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
            }

            started.Set();
            var rounds = 0;
            while (!stop.IsCancellationRequested || rounds < 3)
            {
                rounds++;
                foreach (var board in boards)
                {
                    lock (board.SyncRoot)
                    {
                        var piles = BoardText.PileNames.Select(board.GetCardPileByName).ToArray();
                        if (piles.Sum(pile => pile!.Count) != 52
                            || piles.Any(pile => !pile!.Cards.Select(c => c.Z).SequenceEqual(Enumerable.Range(0, pile.Count))))
                        {
                            problems.Enqueue("torn piles: " + BoardText.Of(board));
                        }
                    }

                    _ = board.Points;
                }

                lock (Globals.SyncRoot)
                {
                    _ = AwardsManager.AwardsEarned.ToArray();
                    _ = AwardsManager.NewAwards.ToArray();
                    _ = Globals.Scores.Sum(score => score.Wins);
                }

                Globals.Save();
            }
        });

        started.Wait();
        await Task.WhenAll(boards.Select(board => board.AutoEndGameTask!));
        await stop.CancelAsync();
        await frameLoop;
        DiagnosticLog.MessageLogged -= Listen;

        Assert.Empty(problems);
        Assert.All(boards, board =>
        {
            Assert.Equal(GameStates.GameOverWin, board.GameState);
            Assert.Equal(["sg", "cm", "ae", "wi"], board.GameLog.Items.Select(r => r.Event));
            Assert.Equal(1, Globals.Scores.GetScore(board.LevelName).Wins);
        });
        Assert.All(gameOvers, count => Assert.Equal(1, count));
        Assert.Equal(appWins + BoardCount, EventLog.App.Items.Count(r => r.Event == "wi"));

        Globals.Save();
        var saved = host.LoadFile<Scores>(Globals.ScoresFile);
        Assert.Equal(BoardCount, saved.Count(score => score.Wins == 1));
        Assert.Equal(["sg", "cm", "ae", "wi"], host.LoadFile<EventLog>(Globals.EventLogFile).Items.Select(r => r.Event));
    }

    [Fact]
    public async Task SubscriberOnTheWorkerMayCallABoardThatTheFrameLoopHolds()
    {
        var board = TestBoards.New();
        var other = TestBoards.New(7);
        board.StartGame();
        board.ArrangeThirtySixLeft();
        using var inHandler = new ManualResetEventSlim();
        board.PropertyChanged += (_, e) =>
        {
            if (e.PropertyName == "40")
            {
                inHandler.Set();
                other.Pause();
            }
        };

        // The frame loop holds the other board while the worker's subscriber waits for it, and then
        // reads this board: a subscriber that ran under this board's lock would deadlock here.
        var frameLoop = Task.Run(() =>
        {
            lock (other.SyncRoot)
            {
                board.TryToPlayCardOnPile(board.pileRiver4, board.Card("0403"));
                Assert.True(inHandler.Wait(TimeSpan.FromSeconds(10)));
                return board.Points;
            }
        });

        Assert.Equal(85, await frameLoop.WaitAsync(TimeSpan.FromSeconds(10)));
        await board.AutoEndGameTask!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(GameStates.Pause, other.GameState);
        Assert.Equal(GameStates.GameOverWin, board.GameState);
    }
}
