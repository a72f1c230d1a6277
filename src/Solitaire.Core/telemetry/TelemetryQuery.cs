using System.Globalization;
using System.Text;
using Solitaire.Core.Online;

namespace Solitaire.Core.Telemetry;

/// <summary>
/// The query text of the telemetry requests: literal keys that carry their own "&amp;" and "=", each followed
/// by its value escaped as a URI component, and a random number that keeps caches between the game and the
/// collector from answering a request.
/// </summary>
public static class TelemetryQuery
{
    private static readonly Lock RandomLock = new();

    // Seeded from the clock: the number only defeats caches, so it need not be reproducible.
    private static readonly System.Random rand = new(unchecked((int)SystemClock.Instance.Now.Ticks));

    /// <summary>Joins the pairs in order; each key is written as given and each value escaped.</summary>
    public static string Build(params ReadOnlySpan<(string Key, string? Value)> pairs)
    {
        var query = new StringBuilder();
        foreach (var (key, value) in pairs)
        {
            query.Append(key).Append(UriEscaping.EscapeDataString(value));
        }

        return query.ToString();
    }

    /// <summary>A fresh number from 0 to 9,999,999 in decimal; safe from any thread.</summary>
    public static string CacheBuster()
    {
        lock (RandomLock)
        {
            return rand.Next(0, 10_000_000).ToString(CultureInfo.InvariantCulture);
        }
    }
}
