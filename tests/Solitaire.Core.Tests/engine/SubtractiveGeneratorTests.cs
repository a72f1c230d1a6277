/*
 * Pins the number sequence of SubtractiveGenerator three ways: against fixed values, against
 * System.Random with the same seed, and through range and argument checks. Each draw advances the
 * generator's state, so two generators are comparable only while they receive the same calls in
 * the same order. A small derived class replaces the sample to show how results are scaled.
 */
using Solitaire.Core.Engine;
namespace Solitaire.Core.Tests.Engine;

public class SubtractiveGeneratorTests
{
    [Theory]
    [InlineData(0, 1559595546)]
    [InlineData(42, 1434747710)]
    [InlineData(int.MaxValue, 1559595546)]
    [InlineData(int.MinValue, 1559595546)]
    public void FirstNextMatchesTheFixedSequence(int seed, int expected)
    {
        Assert.Equal(expected, new SubtractiveGenerator(seed).Next());
    }

    [Fact]
    public void FirstFiveNextOfHundredForSeedZero()
    {
        // The first raw value for seed 0 is 1559595546, about 0.726 of int.MaxValue, which scaled
        // to 100 gives the leading 72.
        var random = new SubtractiveGenerator(0);
        var values = Enumerable.Range(0, 5).Select(_ => random.Next(100)).ToArray();
        Assert.Equal([72, 81, 76, 55, 20], values);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1102)]
    [InlineData(161803398)]
    [InlineData(161803399)]
    [InlineData(int.MaxValue)]
    public void NegatedSeedGivesTheSameSequence(int seed)
    {
        var a = new SubtractiveGenerator(seed);
        var b = new SubtractiveGenerator(-seed);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(a.Next(), b.Next());
        }
    }

    public static TheoryData<int> OracleSeeds()
    {
        var seeds = new TheoryData<int> { 0, 1, -1, 42, 1102, 161803398, -161803398, 161803399, int.MaxValue, int.MinValue, int.MinValue + 1 };
        // The fixed seed makes the 300 extra cases the same in every run. The upper bound is
        // exclusive, so int.MaxValue comes only from the list above.
        var pick = new System.Random(12345);
        for (var i = 0; i < 300; i++)
        {
            seeds.Add(pick.Next(int.MinValue, int.MaxValue));
        }

        return seeds;
    }

    // The runtime's seeded generator happens to follow the same published algorithm today; it serves
    // only as an independent oracle here. The product never uses it.
    [Theory]
    [MemberData(nameof(OracleSeeds))]
    public void AgreesWithIndependentOracle(int seed)
    {
        var ours = new SubtractiveGenerator(seed);
        var oracle = new System.Random(seed);
        for (var i = 0; i < 1000; i++)
        {
            // The bound cycles from 1 to 97: i = 96 gives 97 and i = 97 gives 1 again.
            var max = (i % 97) + 1;
            Assert.Equal(oracle.Next(max), ours.Next(max));
        }

        Assert.Equal(oracle.Next(), ours.Next());
        Assert.Equal(oracle.NextDouble(), ours.NextDouble());
        Assert.Equal(oracle.Next(-50, 50), ours.Next(-50, 50));
        // This range and the next are wider than int.MaxValue (the next by just 2), so their width
        // does not fit in an int.
        Assert.Equal(oracle.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
        Assert.Equal(oracle.Next(-2, int.MaxValue), ours.Next(-2, int.MaxValue));
        var expectedBytes = new byte[17];
        var actualBytes = new byte[17];
        oracle.NextBytes(expectedBytes);
        ours.NextBytes(actualBytes);
        Assert.Equal(expectedBytes, actualBytes);
    }

    [Fact]
    public void ValuesStayInTheirRanges()
    {
        var random = new SubtractiveGenerator(7);
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(random.Next(), 0, int.MaxValue - 1);
            Assert.InRange(random.Next(10), 0, 9);
            Assert.InRange(random.Next(-3, 3), -3, 2);
            var d = random.NextDouble();
            Assert.True(d is >= 0.0 and < 1.0);
        }

        // An empty range is allowed and yields its lower bound.
        Assert.Equal(0, random.Next(0));
        Assert.Equal(5, random.Next(5, 5));
    }

    [Fact]
    public void ArgumentErrorsNameTheirParameters()
    {
        var random = new SubtractiveGenerator(0);
        Assert.Equal("maxValue", Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1)).ParamName);
        Assert.Equal("minValue", Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(2, 1)).ParamName);
        Assert.Equal("buffer", Assert.Throws<ArgumentNullException>(() => random.NextBytes(null!)).ParamName);
    }

    /// <summary>
    /// With the sample fixed at one half, results follow by arithmetic: 0.5 * 100 = 50, and -10 +
    /// 0.5 * 20 = 0.
    /// </summary>
    private sealed class HalfSample : SubtractiveGenerator
    {
        public HalfSample()
            : base(0)
        {
        }

        public override double Sample() => 0.5;
    }

    [Fact]
    public void DerivedValuesGoThroughTheOverridableSample()
    {
        var random = new HalfSample();
        Assert.Equal(50, random.Next(100));
        Assert.Equal(0, random.Next(-10, 10));
        Assert.Equal(0.5, random.NextDouble());
    }
}
