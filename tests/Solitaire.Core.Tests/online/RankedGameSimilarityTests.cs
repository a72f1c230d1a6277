/*
 * Checks that RankedGameSimilarity.IsCopy still recognises a recording after its times were
 * shifted or halved, or its records dropped, added or padded, and that it lets separately played
 * games of one deal pass. The copy test cuts one won recording into lines, alters them and writes
 * them back through Restamp. The other tests compare six generated games pair by pair, and two
 * tiny hand-written logs.
 */
using System.Globalization;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class RankedGameSimilarityTests
{
    private static readonly HumanPace Pace = new(3, 1.2, 0.6, 1.0);

    // A won recording of level 6 (the game worth copying) and a long unfinished one of level 42.
    private static readonly Lazy<string> Won = new(() =>
        Enumerable.Range(0, 200).Select(seed => ComputerRecording.Record(6, 1, seed, 1.0, Pace)).First(recording => recording.IsWon).GameData);

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name without an arm of its own
    /// falls into the default arm, as "first-half-then-other-moves" does.
    /// </summary>
    public static TheoryData<string> Copies() => new()
    {
        "itself",
        "shifted-a-second-earlier",
        "shifted-0.01-s-earlier",
        "shifted-0.6-s-earlier",
        "double-speed-one-foundation-move-dropped",
        "one-move-added",
        "one-draw-dropped",
        "first-half-then-other-moves",
        "padded-with-as-many-draws-as-a-log-holds",
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void ACopyOfTheRecordingAndItsVariantsAreCopies(string variant)
    {
        // The last newline goes first, or Split would leave an empty line at the end that has no
        // time field for Restamp to parse.
        var lines = Won.Value.TrimEnd('\n').Split('\n').ToList();
        var moves = lines.Select((line, index) => (line, index)).Where(entry => entry.line.StartsWith("cm;", StringComparison.Ordinal)).Select(entry => entry.index).ToList();
        var lastHome = moves.Last(index => lines[index].Split(';')[3].StartsWith("pl", StringComparison.Ordinal));
        // Shifted times stop at 0, so no stamp turns negative. The added move takes the time of
        // the line before it, and the padding draws all take the time of the tenth line, so time
        // never runs backwards there. Padding adds MaxRecords minus the line count, which brings
        // the log to exactly MaxRecords lines.
        var copy = variant switch
        {
            "itself" => Won.Value,
            "shifted-a-second-earlier" => Restamp(lines, (_, at) => Math.Max(0, at - 1)),
            "shifted-0.01-s-earlier" => Restamp(lines, (_, at) => Math.Max(0, at - 0.01)),
            "shifted-0.6-s-earlier" => Restamp(lines, (_, at) => Math.Max(0, at - 0.6)),
            "double-speed-one-foundation-move-dropped" => Restamp([.. lines.Where((_, index) => index != lastHome)], (_, at) => at / 2),
            "one-move-added" => Restamp([.. lines.Take(moves[10]), "cm;" + lines[moves[10] - 1].Split(';')[1] + ";0105;pr1;pr2", .. lines.Skip(moves[10])], (_, at) => at),
            "one-draw-dropped" => Restamp([.. lines.Where((_, index) => index != lines.FindIndex(line => line.StartsWith("dc;", StringComparison.Ordinal)))], (_, at) => at),
            "padded-with-as-many-draws-as-a-log-holds" => Restamp([.. lines.Take(10), .. Enumerable.Repeat("dc;" + lines[9].Split(';')[1] + ";;;", RankedGameVerifier.MaxRecords - lines.Count), .. lines.Skip(10)], (_, at) => at),
            _ => Restamp([.. lines.Take(lines.Count / 2), .. ComputerRecording.Record(6, 1, 77, 0.5, Pace).GameData.TrimEnd('\n').Split('\n').Skip(lines.Count / 2)], (index, at) => at),
        };

        Assert.True(RankedGameSimilarity.IsCopy(copy, Won.Value), $"moves {RankedGameSimilarity.Of(copy, Won.Value):0.###}, rhythm {RankedGameSimilarity.RhythmOf(copy, Won.Value):0.###}");
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(42, 1)]
    [InlineData(1102, 3)]
    public void IndependentGamesOfOneDealByPlayersOfEverySkillAreNoCopies(int level, int drawCount)
    {
        double[] attentions = [0.35, 0.55, 0.7, 0.85, 0.95, 1.0];
        // Six games with seeds 100 to 105 and 1.0 to 2.0 seconds per card move, so they differ in
        // skill, seed and tempo. Both orders of each pair are compared, which makes 30 checks per
        // deal.
        var games = attentions.Select((attention, index) => ComputerRecording.Record(level, drawCount, 100 + index, attention, Pace with { SecondsPerCardMove = 1.0 + (0.2 * index) }).GameData).ToList();

        foreach (var posted in games)
        {
            foreach (var recording in games.Where(other => !ReferenceEquals(other, posted)))
            {
                Assert.False(RankedGameSimilarity.IsCopy(posted, recording));
            }
        }
    }

    [Fact]
    public void ShortGamesAreNeverCopiesByTheirFewMovesAlone()
    {
        // Two games that both play the same three obvious moves: all of the shorter one's moves, but far from the floor.
        const string First = "sg;0;6;1;\ncm;2;0100;pl1;pr1\ncm;4;0200;pl1;pr3\ncm;7;0300;pl1;pr5\n";
        const string Second = "sg;0;6;1;\ncm;3.5;0100;pl1;pr1\ncm;4.1;0200;pl1;pr3\ndc;6;;;\ncm;9.3;0300;pl1;pr5\n";

        // All three moves match, yet the share is taken of MinMovesCompared and not of the three
        // moves played; the extra draw in the second log changes nothing.
        Assert.Equal(3.0 / RankedGameSimilarity.MinMovesCompared, RankedGameSimilarity.Of(First, Second), 6);
        Assert.False(RankedGameSimilarity.IsCopy(First, Second));
        Assert.Equal(0, RankedGameSimilarity.Of("", null));
    }

    /// <summary>
    /// Rebuilds each record from exactly five fields, with its time passed through the function and
    /// rounded to hundredths. The pattern "is var" matches everything and only names the split
    /// fields.
    /// </summary>
    private static string Restamp(List<string> lines, Func<int, double, double> time) =>
        string.Concat(lines.Select((line, index) => line.Split(';') is var fields
            ? string.Join(';', fields[0], Math.Round(time(index, double.Parse(fields[1], CultureInfo.InvariantCulture)), 2).ToString("G15", CultureInfo.InvariantCulture), fields[2], fields[3], fields[4]) + "\n"
            : line));
}
