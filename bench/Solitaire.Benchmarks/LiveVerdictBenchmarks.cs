using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;

namespace Solitaire.Benchmarks;

/// <summary>
/// The game bar's verdict as the game screen asks for it: positions of games under way (levels 0 to
/// 299 after 0, 10, 30 and 60 steps of the computer player), each copied and solved by a fresh solver
/// with the short budget, one thread. The time of each solve is kept; the median, the 99th percentile,
/// the slowest and the verdicts are written to the log at the end (the line "live verdict, draw N, …"):
/// what a player waits for after a move.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class LiveVerdictBenchmarks
{
    private const int Levels = 300;
    private static readonly int[] Steps = [0, 10, 30, 60];

    private readonly List<SolverPosition> positions = [];
    private readonly SolveSpread spread = new();

    [Params(1, 3)]
    public int DrawCount { get; set; }

    [GlobalSetup]
    public void DealPositions()
    {
        for (var level = 0; level < Levels; level++)
        {
            foreach (var steps in Steps)
            {
                using var board = new GameBoardModel(level, DrawCount, isSimulation: true, SolutionReplay.ImmediateServices);
                board.StartGame();
                var player = new ComputerPlayer(board, level);
                for (var step = 0; step < steps && board.GameState == GameStates.Game; step++)
                {
                    player.Step();
                }

                if (board.GameState == GameStates.Game)
                {
                    positions.Add(SolverPosition.Of(board));
                }
            }
        }
    }

    [Benchmark]
    public long SolvePositions()
    {
        var visited = 0L;
        foreach (var position in positions)
        {
            var result = spread.Time(() => new KlondikeSolver().Solve(position, SolverLimits.Quick));
            visited += result.Positions;
        }

        return visited;
    }

    [GlobalCleanup]
    public void WriteSpread() => spread.Write($"live verdict, draw {DrawCount}", "positions");
}
