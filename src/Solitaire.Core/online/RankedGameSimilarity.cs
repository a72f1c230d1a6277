using System.Globalization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Online;

/// <summary>
/// How far a posted game repeats the recording it was played against, in two measures. The moves:
/// the longest common subsequence of the two games' card moves (each move is its card and the pile
/// it went to), as a share of the shorter game's moves but of no fewer than
/// <see cref="MinMovesCompared"/>; times play no part. The rhythm: the share of the posted game's
/// actions that come at the recording's gaps, at one speed; a shift in time or an even speed-up
/// changes nothing, a move dropped or added changes one gap or two.
/// </summary>
/// <remarks>
/// <para>Both thresholds are calibrated on the computer player at every skill (tools/Solitaire.FairPlay,
/// figures in the README): 36,000 independent pairs of games of the same 1,000 deals are all below
/// them, and every copy of a recording (shifted, sped up, with a move dropped or added, played on
/// past its end, or its first half or more copied before the player's own play) reaches one.</para>
/// <para>Why both. The computer players follow the same rules of thumb, so two independent games
/// of a deal often make the very same moves: up to 79 moves long the calibration holds independent
/// pairs whose moves are identical. The moves alone therefore decide only long games, where no
/// independent pair comes as close; for the rest, what tells a copy from a game that happens to
/// make the same moves is that the copy keeps the recording's time between them.</para>
/// <para>Draws and turn-overs of the waste are left out of the moves: every game of a deal taps the
/// same stock, so they would make independent games look alike.</para>
/// </remarks>
public static class RankedGameSimilarity
{
    /// <summary>The share of common moves from which a game is a copy of the recording (independent games reach 0.989 at most).</summary>
    public const double CopyThreshold = 0.99;

    /// <summary>The fewest moves a share is taken of, so a short game's few obvious moves (the aces) never make it a copy.</summary>
    public const int MinMovesCompared = 70;

    /// <summary>The card moves of a log, in order, as "card&gt;pile"; lines that are not card moves are skipped. Never throws for any text.</summary>
    public static IReadOnlyList<string> MovesOf(string? gameData)
    {
        var moves = new List<string>();
        if (string.IsNullOrEmpty(gameData))
        {
            return moves;
        }

        foreach (var line in gameData.Split(["\r\n", "\r", "\n"], StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(';');
            if (fields.Length == 5 && fields[0].Trim() == SolitaireEvent.CardMoveTo)
            {
                moves.Add(fields[2].Trim() + ">" + fields[3].Trim());
            }
        }

        return moves;
    }

    /// <summary>The similarity of two logs' card moves, from 0 (nothing in common) to 1.</summary>
    public static double Of(string? gameData, string? recording) => Of(MovesOf(gameData), MovesOf(recording));

    /// <summary>The similarity of two sequences: their longest common subsequence over the shorter one's length, taken as no less than <see cref="MinMovesCompared"/>.</summary>
    public static double Of(IReadOnlyList<string> first, IReadOnlyList<string> second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        var shorter = Math.Max(Math.Min(first.Count, second.Count), MinMovesCompared);
        return (double)CommonSubsequenceLength(first, second) / shorter;
    }

    /// <summary>The share of the shorter game's actions in the recording's rhythm from which a game is a copy (independent games reach 0.37 at most, half a copy 0.45).</summary>
    public const double RhythmThreshold = 0.4;

    /// <summary>The fewest gaps a rhythm share is taken of, so a short game's few gaps never make it a copy.</summary>
    public const int MinRhythmGaps = 15;

    // Times are written to two decimals: a copy's gap, scaled, lies within two roundings of the recording's.
    private const double StepTolerance = 0.03;

    // Gaps shorter than this say little about the speed (their rounding is a large part of them).
    private const double MinGapForSpeed = 0.1;

    // The alignment's table is kept whole to trace it back. The pace floor admits about 1,220 actions
    // in a match (and older recordings at most 1,800), so every game a verified pair can hold fits;
    // a pair beyond it is judged on its moves alone.
    private const int MaxAlignmentCells = 2_500_000;

    /// <summary>
    /// True when the posted game repeats the recording it was played against: its card moves are the
    /// recording's (<see cref="Of(string?, string?)"/> reaches <see cref="CopyThreshold"/>), or a good part of
    /// its actions keep the recording's rhythm (<see cref="RhythmOf"/> reaches <see cref="RhythmThreshold"/>),
    /// as a copy shifted in time or sped up does.
    /// </summary>
    public static bool IsCopy(string? gameData, string? recording) =>
        Of(gameData, recording) >= CopyThreshold || RhythmOf(gameData, recording) >= RhythmThreshold;

    /// <summary>
    /// How much of the posted game keeps the recording's rhythm: the two games' actions (card moves,
    /// draws, turn-overs, undos) are aligned on their longest common subsequence, the posted game's
    /// speed relative to the recording is the median ratio of their gaps, and an aligned action is in
    /// step when its gap is the recording's at that speed, to the log's rounding. A copy shifted in
    /// time or sped up evenly is in step throughout; independent games take their own time over each
    /// action. Games too long to align give 0.
    /// </summary>
    /// <returns>The share of the shorter game's gaps (of no fewer than <see cref="MinRhythmGaps"/>) that are in step, from 0 to 1.</returns>
    public static double RhythmOf(string? gameData, string? recording) => Rhythm(TimedActionsOf(gameData), TimedActionsOf(recording));

    private static double Rhythm(List<(string Move, double At)> first, List<(string Move, double At)> second)
    {
        if (first.Count == 0 || second.Count == 0 || (long)(first.Count + 1) * (second.Count + 1) > MaxAlignmentCells)
        {
            return 0;
        }

        // The table of common suffixes, traced from the start: of the alignments as long as the
        // longest, the one that matches each action as early as it can, so a copy that plays on past
        // the recording's end is aligned on its copied part.
        var table = new ushort[first.Count + 1, second.Count + 1];
        for (var i = first.Count - 1; i >= 0; i--)
        {
            for (var j = second.Count - 1; j >= 0; j--)
            {
                table[i, j] = string.Equals(first[i].Move, second[j].Move, StringComparison.Ordinal)
                    ? (ushort)(table[i + 1, j + 1] + 1)
                    : Math.Max(table[i + 1, j], table[i, j + 1]);
            }
        }

        var pairs = new List<(double First, double Second)>();
        for (int i = 0, j = 0; i < first.Count && j < second.Count;)
        {
            if (string.Equals(first[i].Move, second[j].Move, StringComparison.Ordinal) && table[i, j] == table[i + 1, j + 1] + 1)
            {
                pairs.Add((first[i].At, second[j].At));
                i++;
                j++;
            }
            else if (table[i + 1, j] >= table[i, j + 1])
            {
                i++;
            }
            else
            {
                j++;
            }
        }

        // The speed of the copy: the median ratio of its gaps to the recording's, which the copied
        // part fixes exactly however much of the rest is the player's own.
        var gaps = Enumerable.Range(1, Math.Max(0, pairs.Count - 1)).Select(k => (First: pairs[k].First - pairs[k - 1].First, Second: pairs[k].Second - pairs[k - 1].Second)).ToList();
        var ratios = gaps.Where(gap => gap.Second >= MinGapForSpeed).Select(gap => gap.First / gap.Second).Order().ToList();
        var shorterGaps = Math.Max(Math.Min(first.Count, second.Count) - 1, MinRhythmGaps);
        if (ratios.Count == 0)
        {
            return 0;
        }

        var speed = ratios[ratios.Count / 2];
        var inStep = gaps.Count(gap => Math.Abs(gap.First - (speed * gap.Second)) <= StepTolerance);
        return (double)inStep / shorterGaps;
    }

    private static List<(string Move, double At)> TimedActionsOf(string? gameData)
    {
        var moves = new List<(string Move, double At)>();
        if (string.IsNullOrEmpty(gameData))
        {
            return moves;
        }

        foreach (var line in gameData.Split(["\r\n", "\r", "\n"], StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(';');
            if (fields.Length != 5 || !double.TryParse(fields[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var at))
            {
                continue;
            }

            var code = fields[0].Trim();
            if (code == SolitaireEvent.CardMoveTo)
            {
                moves.Add((fields[2].Trim() + ">" + fields[3].Trim(), at));
            }
            else if (code is SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile or SolitaireEvent.Undo)
            {
                moves.Add((code, at));
            }
        }

        return moves;
    }

    private static int CommonSubsequenceLength(IReadOnlyList<string> first, IReadOnlyList<string> second)
    {
        // Two rows of the table are enough for the length.
        var previous = new int[second.Count + 1];
        var current = new int[second.Count + 1];
        for (var i = 1; i <= first.Count; i++)
        {
            for (var j = 1; j <= second.Count; j++)
            {
                current[j] = string.Equals(first[i - 1], second[j - 1], StringComparison.Ordinal)
                    ? previous[j - 1] + 1
                    : Math.Max(previous[j], current[j - 1]);
            }

            (previous, current) = (current, previous);
        }

        return previous[second.Count];
    }
}
