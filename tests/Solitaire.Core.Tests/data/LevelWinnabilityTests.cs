/*
 * Checks LevelWinnability, which keeps solver verdicts as two strings of letters, one for one-card
 * draws and one for three-card draws, where the letter at index i belongs to level FirstLevel + i.
 * The tests look verdicts up, carry them from one draw count to the other, lay a newer run over a
 * stored one, and pass the record through its XML form. Sample is shared by several tests and is
 * only read, so its three levels must keep their verdicts.
 */
using System.Text;
using Solitaire.Core.Data;
using Solitaire.Core.Solver;

namespace Solitaire.Core.Tests.Data;

public class LevelWinnabilityTests
{
    /// <summary>
    /// Each pair holds the one-card verdict, then the three-card verdict, for levels 100, 101 and
    /// 102. Read downwards, the pairs give the lines W?N and NW?.
    /// </summary>
    private static readonly LevelWinnability Sample = LevelWinnability.From(
        100,
        [
            (SolverVerdict.Winnable, SolverVerdict.NotWinnable),
            (SolverVerdict.Unknown, SolverVerdict.Winnable),
            (SolverVerdict.NotWinnable, SolverVerdict.Unknown),
        ]);

    [Theory]
    [InlineData(100, 1, SolverVerdict.Winnable)]
    [InlineData(100, 3, SolverVerdict.NotWinnable)]
    [InlineData(101, 1, SolverVerdict.Unknown)]
    [InlineData(101, 3, SolverVerdict.Winnable)]
    [InlineData(102, 1, SolverVerdict.NotWinnable)]
    [InlineData(102, 3, SolverVerdict.Unknown)]
    [InlineData(99, 1, SolverVerdict.Unknown)]
    [InlineData(103, 3, SolverVerdict.Unknown)]
    [InlineData(int.MinValue, 1, SolverVerdict.Unknown)]
    [InlineData(int.MaxValue, 3, SolverVerdict.Unknown)]
    public void EachLevelHasItsVerdictPerDrawCountAndEveryOtherLevelIsUnknown(int level, int drawCount, SolverVerdict expected)
    {
        // The record is also sent through XML, so a lookup must answer the same before and after
        // storage. Level 101 with three cards is index 1 of NW?, a win. Levels 99 and 103 lie just
        // outside the range, and int.MinValue - 100 does not even fit an int, yet the answer must
        // still be Unknown.
        var read = XmlMapping.Read<LevelWinnability>(XmlMapping.ToBytes(Sample))!;

        Assert.Equal(expected, Sample.Of(level, drawCount));
        Assert.Equal(expected, read.Of(level, drawCount));
        Assert.Equal(expected == SolverVerdict.Winnable, read.IsWinnable(level, drawCount));
    }

    // Pairs are one card per draw, then three: a win with three is one with one card, a loss with one card is one with three.
    [Theory]
    [InlineData("W", "W", "W", "W")]
    [InlineData("?", "W", "W", "W")]
    [InlineData("N", "?", "N", "N")]
    [InlineData("N", "N", "N", "N")]
    [InlineData("W", "?", "W", "?")]
    [InlineData("?", "N", "?", "N")]
    [InlineData("W", "N", "W", "N")]
    [InlineData("??W", "NW?", "?WW", "NW?")]
    public void VerdictsCarryAcrossDrawCountsOnlyTheWayTheyProve(string drawOne, string drawThree, string expectedOne, string expectedThree)
    {
        // In the last case, index 1 is unknown with one card but won with three, so it becomes W.
        // Index 0 is lost with three and index 2 is won with one, which prove nothing about the
        // other draw count, so their question marks stay.
        var carried = new LevelWinnability { FirstLevel = 7, DrawOne = drawOne, DrawThree = drawThree }.CarriedAcrossDrawCounts();

        Assert.Equal(7, carried.FirstLevel);
        Assert.Equal(expectedOne, carried.DrawOne);
        Assert.Equal(expectedThree, carried.DrawThree);
    }

    [Theory]
    [InlineData(10, "WWWW", 12, "N?", 10, "WWN?")] // inside: the newer letters, even an unknown
    [InlineData(10, "WW", 14, "N", 10, "WW??N")] // after, with a gap of unknowns
    [InlineData(10, "WW", 8, "NN", 8, "NNWW")] // before
    [InlineData(10, "W", 9, "NNN", 9, "NNN")] // over the whole
    [InlineData(10, "", 3, "W", 3, "W")] // nothing stored
    public void ARunOverPartOfTheLevelsKeepsTheOthers(int first, string line, int newerFirst, string newerLine, int expectedFirst, string expected)
    {
        // Both lines carry the same letters, so one case checks the overlay for both draw counts.
        // In the first case the newer run starts at index 12 - 10 = 2 and replaces the last two
        // letters.
        var stored = new LevelWinnability { FirstLevel = first, DrawOne = line, DrawThree = line };
        var newer = new LevelWinnability { FirstLevel = newerFirst, DrawOne = newerLine, DrawThree = newerLine };

        var overlaid = stored.OverlaidWith(newer);

        Assert.Equal(expectedFirst, overlaid.FirstLevel);
        Assert.Equal(expected, overlaid.DrawOne);
        Assert.Equal(expected, overlaid.DrawThree);
    }

    /// <summary>
    /// The second level has N with one card and W with three. A win with three proves a win with
    /// one, so the verdicts contradict each other, and the method throws instead of choosing one.
    /// </summary>
    [Fact]
    public void ALevelLostWithOneCardButWonWithThreeIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => new LevelWinnability { DrawOne = "WN", DrawThree = "WW" }.CarriedAcrossDrawCounts());

    [Fact]
    public void TheFileIsOneLineOfLettersPerDrawCount()
    {
        var text = Encoding.UTF8.GetString(XmlMapping.ToBytes(Sample));

        Assert.Contains("FirstLevel=\"100\"", text, StringComparison.Ordinal);
        Assert.Contains("<DrawOne>W?N</DrawOne>", text, StringComparison.Ordinal);
        Assert.Contains("<DrawThree>NW?</DrawThree>", text, StringComparison.Ordinal);
        Assert.Equal(1, Sample.Count(1, SolverVerdict.Winnable));
        Assert.Equal(1, Sample.Count(3, SolverVerdict.Unknown));
    }

    [Fact]
    public void AFileWrittenByTheToolReadsBackOutsideTheGame()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "winnability.xml");
        File.WriteAllBytes(path, XmlMapping.ToBytes(Sample));

        // The method group fits a plain Func of level and draw count, so a caller can take it as a
        // preference without knowing the type. ReadFile needs just a path, with no PlatformHost
        // and no Globals.
        Func<int, int, bool> prefer = LevelWinnability.ReadFile(path).IsWinnable;

        Assert.True(prefer(100, 1));
        Assert.False(prefer(100, 3));
        Assert.Throws<FileNotFoundException>(() => LevelWinnability.ReadFile(Path.Combine(folder.Path, "none.xml")));
    }

    [Fact]
    public void AStrangeLetterOrAMissingLineIsUnknown()
    {
        // The letter x and the absent DrawThree element both read as Unknown. Count goes by the
        // same reading, so x is the one unknown among the one-card letters.
        var edited = XmlMapping.Read<LevelWinnability>(Encoding.UTF8.GetBytes("<LevelWinnability FirstLevel=\"0\"><DrawOne>Wx</DrawOne></LevelWinnability>"))!;

        Assert.Equal(SolverVerdict.Winnable, edited.Of(0, 1));
        Assert.Equal(SolverVerdict.Unknown, edited.Of(1, 1));
        Assert.Equal(SolverVerdict.Unknown, edited.Of(0, 3));
        Assert.Equal(1, edited.Count(1, SolverVerdict.Unknown));
    }
}
