using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's set of visited positions, keyed by two 64-bit hashes of a position and a level from 0
/// to 7: a position at some level stands for the same cards at every higher level, whose moves are
/// among its own. An entry is one 64-bit word: the first hash without its top eight bits, the top five
/// bits of the second, then the level. The top bits of the first hash choose the bucket, and the
/// entry's place tells its top eight bits, so two positions are taken for one only if 69 bits agree. Entries lie in buckets of one 64-byte cache line
/// each (seven entries and a tag), aligned to the line, so a lookup reads one line unless its bucket is
/// full and it goes on to the next ones.
/// </summary>
/// <remarks>
/// <para>An entry lies at most a few buckets past the one its hash chooses (its home): fewer than one
/// block of buckets that share their top eight bits of index. Its home is then told by its place and
/// the index bits it keeps, which lets the table grow by placing every entry anew from its home and
/// the next bit of its hash. An entry that would lie further grows the table first.</para>
/// <para>A bucket's tag holds the number of the solve (or growth) that wrote it and how many of its
/// entries are used; a bucket whose number is not the current one counts as empty. Starting a solve
/// thus forgets every position at once, without touching memory. A solve first says how many positions
/// it may visit, and the table uses only as many of its buckets as that needs, so a short search stays
/// in the processor's caches; the buckets are kept for the next solve, and the table doubles when six of
/// a bucket's seven entries are used on average.</para>
/// </remarks>
internal sealed unsafe partial class PositionTable
{
    /// <summary>Entries of one bucket.</summary>
    public const int BucketSize = 7;

    // Positions per bucket on average before the table grows: six sevenths of the entries.
    private const int FillPerBucket = 6;

    // The top bits of the first hash that no entry keeps, as its place tells them.
    private const int ImpliedBits = 8;
    private const int SmallestShift = 10;

    // The most buckets (as a power of two) a solve's expected count sizes the table for at its start;
    // past it the table grows.
    private const int LargestStartShift = 20;

    private const int LevelBits = 3;
    private const ulong LevelMask = (1UL << LevelBits) - 1;
    private const int UsedBits = 3;
    private const ulong UsedMask = (1UL << UsedBits) - 1;
    private const nuint PageSize = 2 << 20;
    private const int AdviseHugePage = 14;

    // The buckets' memory, outside the managed heap, aligned to a large page (so to a line too).
    private Bucket* buckets;
    private int capacity;
    private int shift;
    private int count;
    private ulong generation;

    public PositionTable() => Clear(0);

    ~PositionTable() => Free(buckets, capacity);

    public int Count => count;

    /// <summary>How many buckets the table uses now.</summary>
    public int BucketCount => 1 << shift;

    /// <summary>Forgets every position, ready for a solve that adds at most about <paramref name="expected"/>.</summary>
    public void Clear(long expected)
    {
        var wanted = SmallestShift;
        while (wanted < LargestStartShift && (1L << wanted) * FillPerBucket < expected)
        {
            wanted++;
        }

        StartAfresh(wanted);
        count = 0;
    }

    /// <summary>
    /// Asks the processor to fetch the bucket a position's lookup starts at, so that the lookup soon
    /// after finds it in the caches; the fetches of several positions wait for memory together.
    /// </summary>
    public void Prefetch(ulong hashA)
    {
        if (Sse.IsSupported)
        {
            Sse.Prefetch0(buckets + IndexOf(hashA));
        }
    }

    /// <summary>Whether a position is in the table at <paramref name="level"/> or a lower one.</summary>
    public bool Contains(ulong hashA, ulong hashB, int level = 0)
        => Find(IndexOf(hashA), KeyOf(hashA, hashB, level), out var bucket, out var lane) && (bucket->Keys[lane] & LevelMask) <= (ulong)level;

    /// <summary>
    /// Adds a position; false when it was there already at <paramref name="level"/> or a lower one. The
    /// same cards at a higher level are replaced, and count once.
    /// </summary>
    public bool Add(ulong hashA, ulong hashB, int level = 0)
    {
        Debug.Assert((ulong)level <= LevelMask, "A level past the table's bits.");
        var key = KeyOf(hashA, hashB, level);
        while (true)
        {
            if (Find(IndexOf(hashA), key, out var bucket, out var used))
            {
                if ((bucket->Keys[used] & LevelMask) <= (ulong)level)
                {
                    return false;
                }

                bucket->Keys[used] = key;
                return true;
            }

            if (bucket == null)
            {
                // Every bucket within the entry's reach is full.
                Grow();
                continue;
            }

            bucket->Keys[used] = key;
            bucket->Tag = (generation << UsedBits) | (uint)(used + 1);
            if (++count > (1L << shift) * FillPerBucket)
            {
                Grow();
            }

            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong KeyOf(ulong hashA, ulong hashB, int level)
        => (hashA << ImpliedBits) | ((hashB >> (64 - ImpliedBits + LevelBits)) << LevelBits) | (uint)level;

    // The bucket of a first hash: its top bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexOf(ulong hashA) => (int)(hashA >> (64 - shift));

    // How many entries of a bucket the current solve uses.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int UsedOf(Bucket* bucket)
    {
        var tag = bucket->Tag;
        return tag >> UsedBits == generation ? (int)(tag & UsedMask) : 0;
    }

    // Whether the position's cards are in the table at some level: the bucket and the entry that holds
    // them; else the first bucket within its reach with a free entry (null when there is none), and how
    // many of that bucket's entries are used.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Find(int home, ulong key, out Bucket* bucket, out int used)
    {
        var mask = (1 << shift) - 1;
        var reach = 1 << (shift - ImpliedBits);
        for (var step = 0; step < reach; step++)
        {
            bucket = buckets + ((home + step) & mask);
            used = UsedOf(bucket);
            var lane = LaneOf(bucket, used, key);
            if (lane >= 0)
            {
                used = lane;
                return true;
            }

            if (used < BucketSize)
            {
                return false;
            }
        }

        bucket = null;
        used = 0;
        return false;
    }

    // The entry among the first used ones of a bucket that holds the key at any level, -1 for none:
    // with one compare of the whole line where the processor has 64-byte vectors (the tag's lane is
    // past every used entry), lanes past the used entries masked off.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int LaneOf(Bucket* bucket, int used, ulong key)
    {
        var cards = key & ~LevelMask;
        uint equal;
        if (Vector512.IsHardwareAccelerated)
        {
            var keys = Vector512.Load((ulong*)bucket) & Vector512.Create(~LevelMask);
            equal = (uint)Vector512.Equals(keys, Vector512.Create(cards)).ExtractMostSignificantBits();
        }
        else if (Vector256.IsHardwareAccelerated)
        {
            var wanted = Vector256.Create(cards);
            var levels = Vector256.Create(~LevelMask);
            var low = Vector256.Equals(Vector256.Load((ulong*)bucket) & levels, wanted).ExtractMostSignificantBits();
            var high = Vector256.Equals(Vector256.Load((ulong*)bucket + 4) & levels, wanted).ExtractMostSignificantBits();
            equal = low | (high << 4);
        }
        else
        {
            equal = 0;
            for (var i = 0; i < used; i++)
            {
                equal |= (bucket->Keys[i] & ~LevelMask) == cards ? 1u << i : 0;
            }
        }

        equal &= (1u << used) - 1;
        return equal == 0 ? -1 : BitOperations.TrailingZeroCount(equal);
    }

    // The home of an entry that lies in bucket `place` of a table of 2^`bits` buckets: its top index
    // bits are the place's, or the block's before when the entry went on past its block's end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int HomeOf(int place, ulong key, int bits)
    {
        var kept = bits - ImpliedBits;
        var blockMask = (1 << kept) - 1;
        var home = (place & ~blockMask) | (int)(key >> (64 - kept));
        if (home > place)
        {
            home -= 1 << kept;
        }

        return home & ((1 << bits) - 1);
    }

    // Uses 2^bits buckets, none of them holding an entry: new memory when the old is too small (the
    // old is freed), else the old under a new generation.
    private void StartAfresh(int bits)
    {
        if (1 << bits > capacity)
        {
            Free(buckets, capacity);
            Allocate(1 << bits);
        }
        else
        {
            generation++;
        }

        shift = bits;
    }

    private void Allocate(int size)
    {
        var bytes = ((nuint)size * (nuint)sizeof(Bucket) + PageSize - 1) & ~(PageSize - 1);
        var memory = NativeMemory.AlignedAlloc(bytes, PageSize);
        AdviseLargePages(memory, bytes);
        NativeMemory.Clear(memory, bytes);
        GC.AddMemoryPressure((long)bytes);
        buckets = (Bucket*)memory;
        capacity = (int)(bytes / (nuint)sizeof(Bucket));
        generation = 1;
    }

    private static void Free(Bucket* memory, int size)
    {
        if (memory != null)
        {
            NativeMemory.AlignedFree(memory);
            GC.RemoveMemoryPressure((long)size * sizeof(Bucket));
        }
    }

    // Large pages: a lookup's address then rarely misses the processor's cache of page addresses,
    // which with small pages it does on almost every lookup of a large table. Only advice, where the
    // system takes it; without it the table works the same.
    private static void AdviseLargePages(void* memory, nuint bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Madvise(memory, bytes, AdviseHugePage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to ask: small pages.
        }
    }

    // Doubles the buckets and places every entry anew from its home and the next bit of its hash:
    // from the old memory when the table moves to a larger one, else from a copy of the buckets in use.
    private void Grow()
    {
        var oldShift = shift;
        var oldGeneration = generation;
        var oldCapacity = capacity;
        Bucket* oldMemory = null;
        Bucket* source;
        Bucket[]? copy = null;
        if (2 << oldShift > capacity)
        {
            oldMemory = buckets;
            source = buckets;
            Allocate(2 << oldShift);
        }
        else
        {
            copy = GC.AllocateUninitializedArray<Bucket>(1 << oldShift, pinned: true);
            new Span<Bucket>(buckets, 1 << oldShift).CopyTo(copy);
            source = (Bucket*)Unsafe.AsPointer(ref copy[0]);
            generation++;
        }

        shift = oldShift + 1;
        while (!PlaceAnew(source, oldShift, oldGeneration))
        {
            // Some entry found every bucket within its reach full, which the table at half its load all
            // but never meets: double once more. The memory written so far is never the source.
            StartAfresh(shift + 1);
        }

        if (oldMemory != null)
        {
            Free(oldMemory, oldCapacity);
        }

        GC.KeepAlive(copy);
    }

    // Places the entries of the old buckets (2^oldShift of them, written in oldGeneration) into the
    // current ones; false when one found no free entry within its reach.
    private bool PlaceAnew(Bucket* source, int oldShift, ulong oldGeneration)
    {
        var grownBy = shift - oldShift;
        var kept = oldShift - ImpliedBits;
        for (var place = 0; place < 1 << oldShift; place++)
        {
            var old = source + place;
            if (old->Tag >> UsedBits != oldGeneration)
            {
                continue;
            }

            var used = (int)(old->Tag & UsedMask);
            for (var i = 0; i < used; i++)
            {
                var key = old->Keys[i];
                var home = (HomeOf(place, key, oldShift) << grownBy) | (int)((key << kept) >> (64 - grownBy));
                if (Find(home, key, out var bucket, out var taken))
                {
                    continue;
                }

                if (bucket == null)
                {
                    return false;
                }

                bucket->Keys[taken] = key;
                bucket->Tag = (generation << UsedBits) | (uint)(taken + 1);
            }
        }

        return true;
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(void* address, nuint length, int advice);

    // One cache line: the entries, then the tag.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct Bucket
    {
        public fixed ulong Keys[BucketSize];
        public ulong Tag;
    }
}
