using System.Collections.Concurrent;
using System.Diagnostics;
using Solitaire.Core;

namespace Solitaire.LoadDriver;

/// <summary>
/// Every request the players' clients make, timed and classified from the client's own log lines: the
/// client logs before it sends a post and after each answer, on the player's own flow of work, so an
/// async-local tells whose request each line is.
/// </summary>
internal sealed class RequestLog : IDisposable
{
    private static readonly AsyncLocal<PlayerRequests?> Current = new();
    private readonly ConcurrentQueue<RequestRecord> records = new();
    private readonly Stopwatch clock;

    public RequestLog(Stopwatch clock)
    {
        this.clock = clock;
        DiagnosticLog.MessageLogged += Record;
    }

    public IReadOnlyCollection<RequestRecord> Records => records;

    public int DroppedResults { get; private set; }

    public int RefusedResults { get; private set; }

    /// <summary>Marks the calling flow of work as one player's, with the operation it is about to run.</summary>
    public static void Begin(PlayerRequests player, string operation, double at)
    {
        Current.Value = player;
        player.Operation = operation;
        player.StartedAt = at;
    }

    public double Now => clock.Elapsed.TotalSeconds;

    public void Dispose() => DiagnosticLog.MessageLogged -= Record;

    private void Record(string text, string stackTrace, LogSeverity severity)
    {
        if (text.Contains("refused by the service for good", StringComparison.Ordinal))
        {
            lock (records)
            {
                RefusedResults++;
            }
        }
        else if (text.Contains("dropped: more than", StringComparison.Ordinal))
        {
            lock (records)
            {
                DroppedResults++;
            }
        }

        if (Current.Value is not { } player)
        {
            return;
        }

        if (text.StartsWith("WWW : InsertRankedGame url:", StringComparison.Ordinal))
        {
            player.Operation = "InsertRankedGame2";
            player.StartedAt = Now;
            return;
        }

        var outcome = text.StartsWith("InsertRankedGame WWW Ok!", StringComparison.Ordinal) || text.StartsWith("WWW Ok!", StringComparison.Ordinal) ? "ok"
            : text.StartsWith("InsertRankedGame WWW Error: ", StringComparison.Ordinal) ? Kind(text["InsertRankedGame WWW Error: ".Length..])
            : text.StartsWith("WWW Error: ", StringComparison.Ordinal) ? Kind(text["WWW Error: ".Length..])
            : null;
        if (outcome is null || double.IsNaN(player.StartedAt))
        {
            return;
        }

        var now = Now;
        records.Enqueue(new RequestRecord(player.Operation, player.StartedAt, (now - player.StartedAt) * 1000, outcome));
        player.StartedAt = double.NaN;
    }

    // "503 Service Unavailable: …" keeps its status; a failure without an answer keeps its kind.
    private static string Kind(string error)
    {
        if (error.Length >= 3 && char.IsAsciiDigit(error[0]))
        {
            var end = error.IndexOfAny([':', '\n']);
            var status = end > 0 ? error[..end] : error;
            return status.Length > 40 ? status[..40] : status;
        }

        return error.Contains("timed out", StringComparison.OrdinalIgnoreCase) ? "time-out"
            : error.Contains("refused", StringComparison.OrdinalIgnoreCase) ? "connection refused"
            : error.Contains("reset", StringComparison.OrdinalIgnoreCase) || error.Contains("ended prematurely", StringComparison.OrdinalIgnoreCase) ? "connection reset"
            : "no answer";
    }
}
