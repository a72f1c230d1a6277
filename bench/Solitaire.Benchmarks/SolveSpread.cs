using System.Diagnostics;
using System.Globalization;
using Solitaire.Core.Solver;

namespace Solitaire.Benchmarks;

/// <summary>The time each solve took and the verdicts, for the solver benchmarks' closing line.</summary>
internal sealed class SolveSpread
{
    private readonly List<double> milliseconds = [];
    private readonly Dictionary<SolverVerdict, int> verdicts = [];

    /// <summary>Runs one solve, noting its time and verdict.</summary>
    public SolverResult Time(Func<SolverResult> solve)
    {
        var clock = Stopwatch.StartNew();
        var result = solve();
        milliseconds.Add(clock.Elapsed.TotalMilliseconds);
        verdicts[result.Verdict] = verdicts.GetValueOrDefault(result.Verdict) + 1;
        return result;
    }

    /// <summary>Writes "what, N units: median, p99, max; verdicts" to the log; nothing before the first solve.</summary>
    public void Write(string what, string units)
    {
        var sorted = milliseconds.Order().ToArray();
        if (sorted.Length == 0)
        {
            return;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{what}, {sorted.Length} {units}: median {sorted[sorted.Length / 2]:F2} ms, p99 {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))]:F0} ms, max {sorted[^1]:F0} ms; "
            + $"winnable {verdicts.GetValueOrDefault(SolverVerdict.Winnable)}, not winnable {verdicts.GetValueOrDefault(SolverVerdict.NotWinnable)}, unknown {verdicts.GetValueOrDefault(SolverVerdict.Unknown)}"));
    }
}
