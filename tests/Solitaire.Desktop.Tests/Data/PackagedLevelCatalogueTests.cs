/*
 * Loads the level catalogue from the program folder through PlatformHost, as one shared copy, and
 * checks its order, the arithmetic within each level and the size of the difficulty classes. The
 * tests only read the catalogue, so they can share it in any order.
 */
using Solitaire.Core.Data;

namespace Solitaire.Desktop.Tests.Data;

public class PackagedLevelCatalogueTests
{
    /// <summary>
    /// Lazy loads the ten thousand levels once, when the first test asks for them.
    /// </summary>
    private static readonly Lazy<Levels> Catalogue = new(() =>
        new PlatformHost(Path.GetTempPath(), AppContext.BaseDirectory).LoadContentFile<Levels>(Globals.LevelsContentFile)!);

    [Fact]
    public void CatalogueBesideTheProgramListsLevels0To9999InOrder()
    {
        Assert.Equal(Enumerable.Range(0, 10000), Catalogue.Value.Select(level => level.Name));
    }

    [Fact]
    public void EveryLevelsFiguresAgreeWithEachOther()
    {
        Assert.All(Catalogue.Value, level =>
        {
            Assert.InRange(level.Wins, 0, level.Attempts);
            Assert.True(level.Attempts >= 100, $"level {level.Name} was played only {level.Attempts} times");
            // Compared without tolerance: 25 wins in 100 attempts must give exactly 0.25.
            Assert.Equal(level.Wins / (double)level.Attempts, level.WinRate);
            // A level without wins has no winning games to measure, so its figures must add up to
            // zero. Otherwise each minimum must be at least 1 and no larger than its average.
            if (level.Wins == 0)
            {
                Assert.Equal(0, level.MinMoves + level.AvgMoves + level.MinSeconds + level.AvgSeconds);
            }
            else
            {
                Assert.InRange(level.MinMoves, 1, level.AvgMoves);
                Assert.InRange(level.MinSeconds, 1, level.AvgSeconds);
            }
        });
    }

    [Fact]
    public void EveryPlayableClassHoldsHundredsOfLevelsAndSomeAreUnsolved()
    {
        var levels = Catalogue.Value;
        Assert.All(
            [levels.GetEasyLevels(), levels.GetMediumLevels(), levels.GetHardLevels(), levels.GetCrazyNinjaLevels()],
            members => Assert.True(members.Count >= 300, $"a class holds only {members.Count} levels"));
        Assert.Contains(levels, level => level.Difficulty == LevelDifficulty.UnSolved);
    }
}
