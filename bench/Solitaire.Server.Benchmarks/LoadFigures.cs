/*
 * Condenses the latencies of one load run into a printable line; From sorts them first, because
 * Percentile reads by position.
 */
using System.Globalization;

namespace Solitaire.Server.Benchmarks;

/// <summary>What one load run measured: answered requests per second and the latency percentiles.</summary>
internal sealed record LoadFigures(string Name, int Requests, int Failures, double Seconds, double MedianMilliseconds, double P99Milliseconds)
{
    /// <summary>
    /// Failed requests are not part of the rate.
    /// </summary>
    public double PerSecond => Requests / Seconds;

    public static LoadFigures From(string name, List<double> latencies, int failures, double seconds)
    {
        // Sorts the caller's own list in place.
        latencies.Sort();
        return new LoadFigures(name, latencies.Count, failures, seconds, Percentile(latencies, 0.5), Percentile(latencies, 0.99));
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Name,-40} {PerSecond,9:0} req/s   p50 {MedianMilliseconds,7:0.00} ms   p99 {P99Milliseconds,7:0.00} ms   ({Requests} answered, {Failures} failed, {Seconds:0.0} s)");

    /// <summary>
    /// Nearest rank: of 10 values, 0.5 takes index 4 and 0.99 index 9. An empty list gives NaN.
    /// </summary>
    private static double Percentile(List<double> sorted, double share) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];
}
