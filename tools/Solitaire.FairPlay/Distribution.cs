using System.Globalization;

namespace Solitaire.FairPlay;

/// <summary>Values gathered from many threads, summarised by their percentiles.</summary>
internal sealed class Distribution(string name)
{
    private readonly List<double> values = [];

    public string Name { get; } = name;

    public int Count
    {
        get
        {
            lock (values)
            {
                return values.Count;
            }
        }
    }

    public double Min => Sorted() is { Count: > 0 } sorted ? sorted[0] : double.NaN;

    public double Max => Sorted() is { Count: > 0 } sorted ? sorted[^1] : double.NaN;

    public void Add(double value)
    {
        lock (values)
        {
            values.Add(value);
        }
    }

    /// <summary>How many values are at least <paramref name="threshold"/>.</summary>
    public int CountAtLeast(double threshold) => Sorted().Count(value => value >= threshold);

    /// <summary>The value below which the share <paramref name="quantile"/> of the values lie (nearest rank).</summary>
    public double Percentile(double quantile)
    {
        var sorted = Sorted();
        if (sorted.Count == 0)
        {
            return double.NaN;
        }

        var rank = (int)Math.Ceiling(quantile * sorted.Count);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }

    /// <summary>How many values are below <paramref name="floor"/>.</summary>
    public int CountBelow(double floor) => Sorted().Count(value => value < floor);

    /// <summary>A table row with the count of values at or above the threshold, or below it when <paramref name="below"/>.</summary>
    public string Row(double threshold, bool below = false) => string.Create(
        CultureInfo.InvariantCulture,
        $"| {Name,-44} | {Count,6} | {Min,5:0.000} | {Percentile(0.5),5:0.000} | {Percentile(0.9),5:0.000} | {Percentile(0.99),5:0.000} | {Percentile(0.999),5:0.000} | {Max,5:0.000} | {(below ? CountBelow(threshold) : CountAtLeast(threshold)),6} |");

    private List<double> Sorted()
    {
        lock (values)
        {
            return [.. values.Order()];
        }
    }
}
