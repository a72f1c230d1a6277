using System.Globalization;

namespace Solitaire.Core.Engine;

/// <summary>Queries over a log's records.</summary>
public static class SolitaireEventLogHelper
{
    /// <summary>
    /// What <see cref="GetLevel"/> and <see cref="DrawCount"/> return for a log that cannot be trusted:
    /// more than one "sg" record, or an "sg" parameter that is not a decimal integer. Logs of other
    /// devices are outside input; a match refuses a log for which <see cref="IsReadable"/> is false.
    /// </summary>
    public const int Unreadable = int.MinValue;

    /// <summary>The level of the log's only "sg" record; -1 when there is none; <see cref="Unreadable"/> otherwise.</summary>
    public static int GetLevel(EventLog log) => ReadStartParameter(log, record => record.Parameter1, -1);

    /// <summary>The draw count of the log's only "sg" record; 3 when there is none; <see cref="Unreadable"/> otherwise.</summary>
    public static int DrawCount(EventLog log) => ReadStartParameter(log, record => record.Parameter2, 3);

    /// <summary>The number of "cm" records.</summary>
    public static int CardMoves(EventLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return log.Items.Count(record => record.Event == SolitaireEvent.CardMoveTo);
    }

    /// <summary>True when the log has exactly one "sg" record whose level is a decimal integer and whose draw count is 1 or 3.</summary>
    public static bool IsReadable(EventLog log) =>
        HasSingleStart(log) && GetLevel(log) != Unreadable && DrawCount(log) is 1 or 3;

    private static bool HasSingleStart(EventLog log) =>
        log.Items.Count(record => record.Event == SolitaireEvent.StartGame) == 1;

    private static int ReadStartParameter(EventLog log, Func<LogEvent, string> parameter, int whenMissing)
    {
        ArgumentNullException.ThrowIfNull(log);
        LogEvent? start = null;
        foreach (var record in log.Items)
        {
            if (record.Event != SolitaireEvent.StartGame)
            {
                continue;
            }

            if (start is not null)
            {
                return Unreadable;
            }

            start = record;
        }

        if (start is null)
        {
            return whenMissing;
        }

        return int.TryParse(parameter(start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
            ? value
            : Unreadable;
    }
}
