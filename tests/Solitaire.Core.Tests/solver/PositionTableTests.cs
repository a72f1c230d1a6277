using Solitaire.Core.Solver;

namespace Solitaire.Core.Tests.Solver;

public class PositionTableTests
{
    [Fact]
    public void EveryPositionIsNewOnceThroughGrowthAndFoundAfterwards()
    {
        var table = new PositionTable();
        table.Clear(1_000);
        var startBuckets = table.BucketCount;
        var hashes = Hashes(60_000, seed: 1);

        Assert.All(hashes, h => Assert.True(table.Add(h.A, h.B)));
        Assert.True(table.BucketCount > startBuckets);
        Assert.All(hashes, h => Assert.False(table.Add(h.A, h.B)));
        Assert.Equal(hashes.Length, table.Count);
    }

    // The whole first hash and the top five bits of the second tell positions apart; the rest of
    // the second is not kept. Low bits of the first hash do not choose the bucket, high ones do.
    [Theory]
    [InlineData(0UL, 1UL << 59, true)]
    [InlineData(0UL, 1UL << 63, true)]
    [InlineData(1UL, 0UL, true)]
    [InlineData(1UL << 55, 0UL, true)]
    [InlineData(1UL << 63, 0UL, true)]
    [InlineData(0UL, 1UL, false)]
    [InlineData(0UL, 1UL << 58, false)]
    [InlineData(0UL, 0UL, false)]
    public void TheKeptBitsTellPositionsApart(ulong changeA, ulong changeB, bool distinct)
    {
        var table = new PositionTable();
        table.Clear(100);
        const ulong a = 0x0123_4567_89AB_CDEF;
        const ulong b = 0xFEDC_BA98_7654_3210;

        Assert.True(table.Add(a, b));
        Assert.Equal(distinct, table.Add(a ^ changeA, b ^ changeB));
        Assert.False(table.Add(a, b));
    }

    // Positions whose first hashes share the high half all land in one bucket: once it is full they
    // go on into the next, the last bucket's into the first, and every one is still found, also where
    // they go on past the end of a block of buckets that share the top bits of their index.
    [Theory]
    [InlineData(0x0000_0000UL)]
    [InlineData(0x00FF_FFFFUL)]
    [InlineData(0x8000_0000UL)]
    [InlineData(0xFFFF_FFFFUL)]
    public void AFullBucketOverflowsIntoTheNextAndWrapsAround(ulong highHalf)
    {
        var table = new PositionTable();
        table.Clear(100);
        var hashes = Enumerable.Range(1, (PositionTable.BucketSize * 3) + 2)
            .Select(i => (A: (highHalf << 32) | (uint)i, B: (ulong)i * 77))
            .ToArray();

        Assert.False(table.Contains(hashes[0].A, hashes[0].B ^ (1UL << 63)));
        Assert.All(hashes, h => Assert.True(table.Add(h.A, h.B)));
        Assert.All(hashes, h => Assert.True(table.Contains(h.A, h.B)));
        Assert.All(hashes, h => Assert.False(table.Add(h.A, h.B)));
        Assert.False(table.Contains(hashes[0].A, hashes[0].B ^ (1UL << 63)));

        // Growing places each entry anew from the buckets in use, the overflowed ones too.
        var buckets = table.BucketCount;
        Assert.All(Hashes(buckets * PositionTable.BucketSize, seed: highHalf), h => table.Add(h.A, h.B));
        Assert.True(table.BucketCount > buckets);
        Assert.All(hashes, h => Assert.False(table.Add(h.A, h.B)));
        Assert.True(table.Add(hashes[0].A, hashes[0].B ^ (1UL << 63)));
    }

    // A position at a level stands for its cards at every higher level; a lower level replaces it,
    // counts once, and keeps its level when the table grows.
    [Fact]
    public void ALowerLevelStandsForTheHigherOnes()
    {
        var table = new PositionTable();
        table.Clear(100);
        const ulong a = 0x0123_4567_89AB_CDEF;
        const ulong b = 0xFEDC_BA98_7654_3210;

        Assert.True(table.Add(a, b, 3));
        Assert.False(table.Add(a, b, 3));
        Assert.False(table.Add(a, b, 7));
        Assert.True(table.Contains(a, b, 5));
        Assert.False(table.Contains(a, b, 2));
        Assert.True(table.Add(a, b, 1));
        Assert.True(table.Contains(a, b, 2));
        Assert.False(table.Contains(a, b, 0));
        Assert.Equal(1, table.Count);

        var buckets = table.BucketCount;
        Assert.All(Hashes(buckets * PositionTable.BucketSize, seed: 5), h => table.Add(h.A, h.B));
        Assert.True(table.BucketCount > buckets);
        Assert.False(table.Add(a, b, 1));
        Assert.True(table.Add(a, b, 0));
    }

    // More positions in one bucket than the buckets within an entry's reach can hold grow the table,
    // far below its usual load, and each is still found as the table keeps growing.
    [Fact]
    public void PositionsPastTheirBucketsReachGrowTheTable()
    {
        var table = new PositionTable();
        table.Clear(100);
        var startBuckets = table.BucketCount;
        var crowded = Enumerable.Range(1, 400).Select(i => (A: (0x1234_5678UL << 32) | (uint)i, B: (ulong)i)).ToArray();

        Assert.All(crowded, h => Assert.True(table.Add(h.A, h.B)));
        Assert.True(table.BucketCount > startBuckets);
        Assert.All(crowded, h => Assert.True(table.Contains(h.A, h.B)));
        var others = Hashes(table.BucketCount * PositionTable.BucketSize, seed: 4);
        Assert.All(others, h => Assert.True(table.Add(h.A, h.B)));
        Assert.All(crowded, h => Assert.False(table.Add(h.A, h.B)));
        Assert.All(others, h => Assert.True(table.Contains(h.A, h.B)));
        Assert.Equal(crowded.Length + others.Length, table.Count);
    }

    // A solve after a larger one uses only the front of the memory, where the larger one's entries
    // still lie; they must count as gone, also when the smaller solve grows within that memory.
    [Fact]
    public void ASolveAfterALargerOneSeesNoneOfItsPositions()
    {
        var table = new PositionTable();
        table.Clear(2_000_000);
        var earlier = Hashes(100_000, seed: 2);
        Assert.All(earlier, h => Assert.True(table.Add(h.A, h.B)));

        table.Clear(100);
        Assert.Equal(0, table.Count);
        Assert.DoesNotContain(earlier, h => table.Contains(h.A, h.B));
        var later = Hashes(30_000, seed: 3);
        Assert.All(later, h => Assert.True(table.Add(h.A, h.B)));
        Assert.All(earlier.Take(30_000), h => Assert.True(table.Add(h.A, h.B)));
        Assert.All(later, h => Assert.False(table.Add(h.A, h.B)));
        Assert.Equal(60_000, table.Count);
    }

    private static (ulong A, ulong B)[] Hashes(int count, ulong seed)
    {
        var state = seed;
        return [.. Enumerable.Range(0, count).Select(_ => (Next(ref state), Next(ref state)))];

        static ulong Next(ref ulong state)
        {
            var z = state += 0x9E37_79B9_7F4A_7C15;
            z = (z ^ (z >> 30)) * 0xBF58_476D_1CE4_E5B9;
            z = (z ^ (z >> 27)) * 0x94D0_49BB_1331_11EB;
            return z ^ (z >> 31);
        }
    }
}
