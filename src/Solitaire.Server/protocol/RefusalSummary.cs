using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;

namespace Solitaire.Server.Protocol;

/// <summary>
/// Counts refused requests by status and reason, and writes them as one Information line per period:
/// each refusal alone is logged at Debug only, so a flood of bad or excess requests cannot fill the
/// disk with log lines.
/// </summary>
public sealed partial class RefusalSummary(IOptions<GameServiceOptions> options, ILogger<RefusalSummary> logger, TimeProvider time) : BackgroundService
{
    // Reasons carry parts of the request (a key's name); past this many different ones they count together.
    private const int MostReasons = 64;

    private ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);

    /// <summary>Counts one refused request.</summary>
    public void Add(int status, string reason)
    {
        var current = counts;
        var key = status.ToString(CultureInfo.InvariantCulture) + " " + Generalize(reason);
        if (current.Count >= MostReasons && !current.ContainsKey(key))
        {
            key = status.ToString(CultureInfo.InvariantCulture) + " (other reasons)";
        }

        current.AddOrUpdate(key, 1, static (_, count) => count + 1);
    }

    /// <summary>Writes the counts since the last summary, if there were any, and starts counting afresh.</summary>
    public void Flush()
    {
        var taken = Interlocked.Exchange(ref counts, new ConcurrentDictionary<string, int>(StringComparer.Ordinal));
        if (taken.IsEmpty || !logger.IsEnabled(LogLevel.Information))
        {
            return;
        }

        var text = new StringBuilder();
        foreach (var (reason, count) in taken.OrderByDescending(pair => pair.Value).ThenBy(pair => pair.Key, StringComparer.Ordinal))
        {
            text.Append(text.Length > 0 ? "; " : "").Append(count.ToString(CultureInfo.InvariantCulture)).Append(" × ").Append(reason);
        }

        var total = taken.Values.Sum();
        var reasons = text.ToString();
        LogSummary(logger, total, options.Value.RefusalSummarySeconds, reasons);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(options.Value.RefusalSummarySeconds), time);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
            {
                Flush();
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
            // Stopping: what was counted since the last period still gets its line.
            Flush();
        }
    }

    // Quoted parts name what the sender sent; the summary keeps the kind of reason, not the sender's words.
    private static string Generalize(string reason)
    {
        var text = new StringBuilder(Math.Min(reason.Length, 120));
        var quoted = false;
        foreach (var character in reason.AsSpan(0, Math.Min(reason.Length, 120)))
        {
            if (character == '"')
            {
                text.Append(quoted ? "\"" : "\"…");
                quoted = !quoted;
            }
            else if (!quoted && !char.IsControl(character))
            {
                text.Append(character);
            }
        }

        return text.ToString();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Refused {Count} requests in the last {Seconds} s: {Reasons}")]
    private static partial void LogSummary(ILogger logger, int count, int seconds, string reasons);
}
