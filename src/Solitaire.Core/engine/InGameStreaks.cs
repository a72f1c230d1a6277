using System.Globalization;

namespace Solitaire.Core.Engine;

/// <summary>
/// The streak rules of a game in progress: pure functions over the log's records, recomputed from
/// scratch for every new record. Each walk goes from the newest record back, in log order.
/// </summary>
internal static class InGameStreaks
{
    private static readonly TimeSpan SpeedGap = TimeSpan.FromMilliseconds(500);

    private static readonly string[] Foundations = [.. PileTable.Foundations.Select(PileTable.NameOf)];

    private static readonly string[] SuitWords = ["Club", "Spade", "Heart", "Diamond"];

    /// <summary>
    /// The award earned by the newest record of <paramref name="records"/> (log order, oldest first),
    /// or none. Only "sf", "cm" and "dc" can earn one.
    /// </summary>
    public static string? AwardFor(IReadOnlyList<LogEvent> records)
    {
        if (records.Count == 0)
        {
            return null;
        }

        var newestFirst = NewestFirst(records);
        return records[^1].Event switch
        {
            SolitaireEvent.ShowFront => RevealAward(CountReveals(newestFirst)),
            SolitaireEvent.CardMoveTo => MoveAward(newestFirst),
            SolitaireEvent.DrawCardToSteamPile => SearchAward(CountSearches(newestFirst)),
            _ => null,
        };
    }

    /// <summary>
    /// The records newest first by log position. The log's order is the order of play; time stamps
    /// follow the wall clock, which can be set back (the end of summer time) or be coarse, so they
    /// never reorder the walk.
    /// </summary>
    internal static LogEvent[] NewestFirst(IReadOnlyList<LogEvent> records)
    {
        var ordered = new LogEvent[records.Count];
        for (var i = 0; i < records.Count; i++)
        {
            ordered[records.Count - 1 - i] = records[i];
        }

        return ordered;
    }

    internal static int CountReveals(LogEvent[] newestFirst)
    {
        string? previous = null;
        var count = 0;
        foreach (var record in newestFirst)
        {
            if (record.Event == SolitaireEvent.ShowFront && previous == SolitaireEvent.CardMoveTo)
            {
                count++;
            }

            if ((record.Event == SolitaireEvent.CardMoveTo && previous == SolitaireEvent.CardMoveTo)
                || record.Event == SolitaireEvent.DrawCardToSteamPile)
            {
                break;
            }

            previous = record.Event;
        }

        return count;
    }

    internal static int CountSpeed(LogEvent[] newestFirst)
    {
        var newer = DateTime.MinValue;
        var count = 0;
        foreach (var record in newestFirst)
        {
            if (record.Event != SolitaireEvent.CardMoveTo)
            {
                continue;
            }

            // A gap that is negative (the clock was set back between the moves) cannot be measured
            // and ends the streak like a long one.
            var gap = newer - record.TimeStamp;
            if (count > 0 && (gap > SpeedGap || gap < TimeSpan.Zero))
            {
                break;
            }

            newer = record.TimeStamp;
            count++;
        }

        return count;
    }

    /// <summary>Consecutive moves, newest first, whose destination satisfies <paramref name="isTarget"/>.</summary>
    internal static int CountMovesTo(LogEvent[] newestFirst, Func<string, bool> isTarget)
    {
        var count = 0;
        foreach (var record in newestFirst)
        {
            if (record.Event != SolitaireEvent.CardMoveTo)
            {
                continue;
            }

            if (!isTarget(record.Parameter2))
            {
                break;
            }

            count++;
        }

        return count;
    }

    internal static int CountSearches(LogEvent[] newestFirst)
    {
        var count = 0;
        foreach (var record in newestFirst)
        {
            if (record.Event is SolitaireEvent.FillDrawPile or SolitaireEvent.ShowFront)
            {
                continue;
            }

            if (record.Event != SolitaireEvent.DrawCardToSteamPile)
            {
                break;
            }

            count++;
        }

        return count;
    }

    // A suit streak wins over the any-foundation streak, which wins over the speed streak.
    private static string? MoveAward(LogEvent[] newestFirst)
    {
        var award = SpeedAward(CountSpeed(newestFirst));
        award = FoundationAward(null, CountMovesTo(newestFirst, name => Array.IndexOf(Foundations, name) >= 0)) ?? award;
        for (var suit = 0; suit < Foundations.Length; suit++)
        {
            var foundation = Foundations[suit];
            award = FoundationAward(SuitWords[suit], CountMovesTo(newestFirst, name => name == foundation)) ?? award;
        }

        return award;
    }

    private static string? RevealAward(int count) =>
        count is >= 3 and <= 11 ? Invariant($"Reveal Card Streak {count}x") : null;

    private static string? SpeedAward(int count) =>
        count is >= 3 and <= 8 ? Invariant($"Speed Streak {count}x") : null;

    // The stored names of 6x, 7x and 8x have two blanks before the count; earned lists keep them so.
    private static string? FoundationAward(string? suitWord, int count)
    {
        if (count is < 4 or > 8)
        {
            return null;
        }

        var prefix = suitWord is null ? "Foundations Steak" : $"Foundations {suitWord} Steak";
        var gap = count >= 6 ? "  " : " ";
        return Invariant($"{prefix}{gap}{count}x");
    }

    private static string? SearchAward(int count) =>
        count is 10 or 20 or 50 or 100 or 200 ? Invariant($"Search the Deck x{count}") : null;

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
