/*
 * Checks Level and Levels: how a win rate decides the difficulty class, and how the catalogue
 * picks a random level from a class or from its whole range. Levels takes a seed or a clock, and
 * the tests use fixed seeds so that the random picks repeat from run to run. Tests of a pick draw
 * many times and compare the set of results, so too few draws could miss a valid level.
 */
using Solitaire.Core.Data;

namespace Solitaire.Core.Tests.Data;

public class LevelsTests
{
    /// <summary>
    /// The classes run UnSolved below 0.006, then CrazyNinja, Hard from 0.0175 at the latest,
    /// Medium from 0.05, and Easy above 0.2. Exactly 0.2 is neither below nor above that bound, and
    /// NaN fails every comparison, so both end as UnKnown.
    /// </summary>
    [Theory]
    [InlineData(0.0, "UnSolved")]
    [InlineData(-0.5, "UnSolved")]
    [InlineData(0.0059999, "UnSolved")]
    [InlineData(0.006, "CrazyNinja")]
    [InlineData(0.01, "CrazyNinja")]
    [InlineData(0.0175, "Hard")]
    [InlineData(0.0499999, "Hard")]
    [InlineData(0.05, "Medium")]
    [InlineData(0.1999999, "Medium")]
    [InlineData(0.2, "UnKnown")]
    [InlineData(double.NaN, "UnKnown")]
    [InlineData(0.2000001, "Easy")]
    [InlineData(1.0, "Easy")]
    public void WinRateDecidesTheDifficultyWithStrictBounds(double winRate, string expected)
    {
        Assert.Equal(expected, new Level { WinRate = winRate }.Difficulty);
    }

    [Fact]
    public void NewLevelHasEveryFigureZero()
    {
        var level = new Level();
        Assert.Equal(
            [0, 0, 0, 0, 0, 0, 0],
            [level.Name, level.Attempts, level.Wins, level.MinMoves, level.AvgMoves, level.MinSeconds, level.AvgSeconds]);
        Assert.Equal(0.0, level.WinRate);
        Assert.Equal("UnSolved", level.Difficulty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SingleHardLevelIsAlwaysPickedAndEmptyClassesFallBackBelowTheCatalogueSize(int seed)
    {
        // With one level in the catalogue, the fallback for an empty class draws a number below 1,
        // which can only be 0. That number need not be the name of a level here, since the only
        // name is 4711.
        var levels = new Levels(seed) { new Level { Name = 4711, WinRate = 0.03 } };
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(4711, levels.GetHardLevel());
            Assert.Equal(0, levels.GetEasyLevel());
            Assert.Equal(0, levels.GetMediumLevel());
            Assert.Equal(0, levels.GetCrazyNinjaLevel());
        }
    }

    [Fact]
    public void EmptyCatalogueFallsBackToLevelZero()
    {
        var levels = new Levels(5);
        Assert.Equal(0, levels.GetEasyLevel());
        Assert.Equal(0, levels.GetHardLevel());
    }

    [Fact]
    public void EmptyClassFallbackCoversTheWholeCatalogueSizeWithoutLookup()
    {
        var levels = new Levels(11);
        for (var i = 0; i < 5; i++)
        {
            levels.Add(new Level { Name = 9000 + i, WinRate = 0.5 });
        }

        // The five levels are all Easy, so a Hard pick falls back to a number below the count of
        // 5. The results are 0 to 4 and not 9000 to 9004, which shows that the number is returned
        // as drawn. With 400 draws, missing one of five values is practically impossible.
        var picks = Enumerable.Range(0, 400).Select(_ => levels.GetHardLevel()).ToHashSet();
        Assert.Equal([0, 1, 2, 3, 4], picks.Order());
    }

    [Fact]
    public void PickDrawsEveryLevelOfTheClassAndNoOther()
    {
        var levels = new Levels(7)
        {
            new Level { Name = 30, WinRate = 0.1 },
            new Level { Name = 10, WinRate = 0.1 },
            new Level { Name = 20, WinRate = 0.9 },
            new Level { Name = 40, WinRate = 0.06 },
        };

        // The rates 0.1, 0.1 and 0.06 are Medium, while 0.9 is Easy, so level 20 must never
        // appear.
        var picks = Enumerable.Range(0, 300).Select(_ => levels.GetMediumLevel()).ToHashSet();
        Assert.Equal([10, 30, 40], picks.Order());
    }

    [Fact]
    public void ClassListsAreOrderedByLevelNumber()
    {
        var levels = new Levels(1)
        {
            new Level { Name = 9, WinRate = 0.5 },
            new Level { Name = 3, WinRate = 0.7 },
            new Level { Name = 5, WinRate = 0.01 },
            new Level { Name = 7, WinRate = 0.3 },
        };

        Assert.Equal([3, 7, 9], levels.GetEasyLevels().Select(l => l.Name));
        Assert.Equal([5], levels.GetCrazyNinjaLevels().Select(l => l.Name));
        Assert.Empty(levels.GetHardLevels());
        // The class lists are sorted by name, but the catalogue itself must keep the order in
        // which the levels were added.
        Assert.Equal([9, 3, 5, 7], levels.Select(l => l.Name));
    }

    [Fact]
    public void UnsolvedAndUnknownLevelsBelongToNoClass()
    {
        var levels = new Levels(1)
        {
            new Level { Name = 1, WinRate = 0 },
            new Level { Name = 2, WinRate = 0.2 },
        };

        // Rates 0 and 0.2 give UnSolved and UnKnown, which have no list of their own, so such
        // levels can never be picked by class.
        Assert.Empty(levels.GetEasyLevels());
        Assert.Empty(levels.GetMediumLevels());
        Assert.Empty(levels.GetHardLevels());
        Assert.Empty(levels.GetCrazyNinjaLevels());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(12345)]
    public void BuiltInCatalogueListsLevelsZeroTo999WithWinRatesInThousandthsBelowOne(int seed)
    {
        var levels = Levels.Default(seed);

        Assert.Equal(Enumerable.Range(0, 1000), levels.Select(l => l.Name));
        Assert.All(levels, level =>
        {
            Assert.InRange(level.WinRate, 0.0, 0.999);
            // A rate such as 0.007 has no exact binary form, so its product with 1000 may miss the
            // whole number slightly. The comparison therefore allows for nine decimal places.
            var thousandths = level.WinRate * 1000;
            Assert.Equal(Math.Round(thousandths), thousandths, 9);
            Assert.Equal(0, level.Attempts + level.Wins + level.MinMoves + level.AvgMoves + level.MinSeconds + level.AvgSeconds);
        });

        // A uniform draw of thousandths fills every playable class of a thousand levels.
        Assert.NotEmpty(levels.GetEasyLevels());
        Assert.NotEmpty(levels.GetMediumLevels());
        Assert.NotEmpty(levels.GetHardLevels());
        Assert.NotEmpty(levels.GetCrazyNinjaLevels());
    }

    [Fact]
    public void BuiltInCatalogueOfTheSameSeedIsTheSame()
    {
        // Comparing the win rates is enough, because the names are 0 to 999 whatever the seed.
        Assert.Equal(
            Levels.Default(99).Select(l => l.WinRate),
            Levels.Default(99).Select(l => l.WinRate));
    }

    [Fact]
    public void RandomLevelStaysBelow10000EvenForALargerCatalogue()
    {
        var levels = new Levels(3);
        for (var name = 0; name < 20000; name++)
        {
            levels.Add(new Level { Name = name, WinRate = 0.5 });
        }

        var draws = Enumerable.Range(0, 20000).Select(_ => levels.GetRandomLevel()).ToList();
        Assert.All(draws, level => Assert.InRange(level, 0, 9999));
        // The range check alone would also pass if the draws stayed far too low. With 20000
        // uniform draws below 10000, about 200 should land in the top hundred.
        Assert.True(draws.Max() > 9900, "the draws should reach the top of the range");
    }

    [Fact]
    public void CataloguesOfTheSameSeedPickTheSameLevels()
    {
        static List<int> Picks(Levels levels) => [.. Enumerable.Range(0, 20).Select(_ => levels.GetRandomLevel())];

        // These catalogues are empty, yet different seeds give different picks. A random level
        // therefore does not depend on the entries, unlike a class pick, which gives 0 on an empty
        // catalogue.
        Assert.Equal(Picks(new Levels(8)), Picks(new Levels(8)));
        Assert.NotEqual(Picks(new Levels(8)), Picks(new Levels(9)));
    }

    [Fact]
    public void CatalogueSeedsItsPicksFromTheClock()
    {
        var clock = new ManualClock();
        static List<int> Picks(Levels levels) => [.. Enumerable.Range(0, 20).Select(_ => levels.GetRandomLevel())];

        // The clock stands still until it is advanced, so two catalogues made at the same moment
        // pick alike, and one second is enough to change the seed.
        var first = Picks(new Levels(clock));
        Assert.Equal(first, Picks(new Levels(clock)));
        clock.AdvanceSeconds(1);
        Assert.NotEqual(first, Picks(new Levels(clock)));
    }
}
