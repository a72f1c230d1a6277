using BenchmarkDotNet.Attributes;
using Solitaire.Core.Engine;

namespace Solitaire.Benchmarks;

/// <summary>
/// Whole games of the computer player on unstarted simulation boards, as the level tool plays them:
/// one time per game, on one core and spread over every core (games per second = 1 / mean).
/// </summary>
[MemoryDiagnoser]
[GcServer(true)]
public class ComputerPlayerBenchmarks
{
    private const int GamesPerCore = 100;

    [Params(1, 3)]
    public int DrawCount { get; set; }

    [Benchmark(OperationsPerInvoke = GamesPerCore)]
    public int GamesOnOneCore()
    {
        var actions = 0;
        for (var level = 0; level < GamesPerCore; level++)
        {
            actions += PlayGame(level);
        }

        return actions;
    }

    [Benchmark(OperationsPerInvoke = GamesPerCore * 15)]
    public int GamesOnEveryCore()
    {
        var actions = 0;
        Parallel.For(0, GamesPerCore * 15, level => Interlocked.Add(ref actions, PlayGame(level)));
        return actions;
    }

    private int PlayGame(int level)
    {
        var board = new GameBoardModel(level, DrawCount, true);
        var player = new ComputerPlayer(board, level) { Attention = 0.8 };
        player.Play();
        return player.Actions;
    }
}
