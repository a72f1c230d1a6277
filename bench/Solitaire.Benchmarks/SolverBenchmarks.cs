using System.Diagnostics;
using System.Globalization;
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
    private readonly List<double> milliseconds = [];
    private readonly Dictionary<SolverVerdict, int> verdicts = [];

    [Params(1, 3)]
    public int DrawCount { get; set; }

    [Benchmark(OperationsPerInvoke = SampleSize)]
    public long SolveSample()
    {
        var positions = 0L;
        for (var i = 0; i < SampleSize; i++)
        {
            var clock = Stopwatch.StartNew();
            var result = solver.SolveLevel(i * LevelStep, DrawCount, SolverLimits.Catalogue);
            milliseconds.Add(clock.Elapsed.TotalMilliseconds);
            verdicts[result.Verdict] = verdicts.GetValueOrDefault(result.Verdict) + 1;
            positions += result.Positions;
        }

        return positions;
    }

    [GlobalCleanup]
    public void WriteSpread()
    {
        var sorted = milliseconds.Order().ToArray();
        if (sorted.Length == 0)
        {
            return;
        }

        var text = string.Create(
            CultureInfo.InvariantCulture,
            $"solver, draw {DrawCount}, {sorted.Length} deals: median {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]:F0} ms, max {sorted[^1]:F0} ms; "
            + $"winnable {verdicts.GetValueOrDefault(SolverVerdict.Winnable)}, not winnable {verdicts.GetValueOrDefault(SolverVerdict.NotWinnable)}, unknown {verdicts.GetValueOrDefault(SolverVerdict.Unknown)}");
        Console.WriteLine(text);
    }
}
