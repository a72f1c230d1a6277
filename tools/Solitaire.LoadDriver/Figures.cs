using System.Globalization;

namespace Solitaire.LoadDriver;

/// <summary>Latencies before, during and after a fault, refusals by reason, and the time until all answers were right again.</summary>
internal sealed class Figures(IReadOnlyList<RequestRecord> records, double faultFrom, double faultUntil, double playEnded)
{
    private bool HasFault => !double.IsNaN(faultFrom) && !double.IsNaN(faultUntil);

    public double PerSecond(string operation, double from, double until) =>
        until - from <= 0 ? 0 : records.Count(record => record.Operation == operation && record.StartedAt >= from && record.StartedAt < until) / (until - from);

    public double Percentile(string operation, double from, double until, double share)
    {
        var times = records.Where(record => record.Operation == operation && record.Outcome == "ok" && record.StartedAt >= from && record.StartedAt < until)
            .Select(record => record.Milliseconds).Order().ToList();
        return times.Count == 0 ? double.NaN : times[Math.Min(times.Count - 1, (int)Math.Ceiling(share * times.Count) - 1)];
    }

    /// <summary>Failed answers by kind ("503 Service Unavailable", "time-out", …), most first.</summary>
    public string Refusals()
    {
        var failed = records.Where(record => record.Outcome != "ok").GroupBy(record => record.Outcome).OrderByDescending(group => group.Count())
            .Select(group => string.Create(CultureInfo.InvariantCulture, $"{group.Key} ×{group.Count()}")).ToList();
        return failed.Count == 0 ? "none" : string.Join(", ", failed);
    }

    /// <summary>p50/p99 of all requests (ms) before, during and after the fault.</summary>
    public string Phases()
    {
        if (!HasFault)
        {
            return Both(0, playEnded) + " | – | –";
        }

        return Both(0, faultFrom) + " | " + Both(faultFrom, faultUntil) + " | " + Both(faultUntil, playEnded);
    }

    /// <summary>Seconds from the fault's end until the last failed answer of the run (a 4xx is an answer, not a failure).</summary>
    public string Recovery()
    {
        if (!HasFault)
        {
            return "–";
        }

        var lastFailure = records.Where(record => record.Outcome != "ok" && !record.Outcome.StartsWith('4')).Select(record => record.StartedAt + (record.Milliseconds / 1000)).DefaultIfEmpty(double.NaN).Max();
        return double.IsNaN(lastFailure) ? "0 s (no request failed)" : string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, lastFailure - faultUntil):0.0} s");
    }

    private string Both(double from, double until)
    {
        var times = records.Where(record => record.Outcome == "ok" && record.StartedAt >= from && record.StartedAt < until).Select(record => record.Milliseconds).Order().ToList();
        if (times.Count == 0)
        {
            return "none succeeded";
        }

        double At(double share) => times[Math.Min(times.Count - 1, (int)Math.Ceiling(share * times.Count) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{At(0.5):0} / {At(0.99):0}");
    }
}
