using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Solitaire.Core.Solver;

namespace Solitaire.Benchmarks;

/// <summary>
/// The solver on a fixed sample of levels (every 50th of the catalogue, 200 deals) at the catalogue's
/// budget, one thread. The benchmark's own figure is the mean time per deal; the time of each deal is
/// kept as well, and its median and 99th percentile are written to the log at the end of each draw
/// count's run (the line "solver, draw N, …"), since the spread of a solver's times matters more than
/// their mean.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class SolverBenchmarks
{
    private const int SampleSize = 200;
    private const int LevelStep = 50;

    private readonly KlondikeSolver solver = new();
    private readonly SolveSpread spread = new();

    [Params(1, 3)]
    public int DrawCount { get; set; }

    [Benchmark(OperationsPerInvoke = SampleSize)]
    public long SolveSample()
    {
        var positions = 0L;
        for (var i = 0; i < SampleSize; i++)
        {
            var result = spread.Time(() => solver.SolveLevel(i * LevelStep, DrawCount, SolverLimits.Catalogue));
            positions += result.Positions;
        }

        return positions;
    }

    [GlobalCleanup]
    public void WriteSpread() => spread.Write($"solver, draw {DrawCount}", "deals");
}
