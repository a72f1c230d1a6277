using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's set of visited positions, keyed by two 64-bit hashes of a position: the whole first
/// hash and the low 32 bits of the second are kept and compared, so two positions are taken for one
/// only if 96 bits agree. Entries lie in buckets of one 64-byte cache line each (five entries of 12
/// bytes and a tag), aligned to the line, so a lookup reads one line unless its bucket is full and it
/// goes on to the next one. The bucket comes from the first hash, which is kept whole, so the table can
/// grow by placing every entry anew.
/// </summary>
/// <remarks>
/// A bucket's tag holds the number of the solve (or growth) that wrote it and how many of its entries
/// are used; a bucket whose number is not the current one counts as empty. Starting a solve thus forgets
/// every position at once, without touching memory. A solve first says how many positions it may visit,
/// and the table uses only as many of its buckets as that needs, so a short search stays in the
/// processor's caches; the buckets are kept for the next solve, and the table grows when four of a
/// bucket's five entries are used on average.
/// </remarks>
internal sealed unsafe partial class PositionTable
{
    /// <summary>Entries of one bucket.</summary>
    public const int BucketSize = 5;

    // Positions per bucket on average before the table grows: four fifths of the entries.
    private const int FillPerBucket = 4;
    private const int SmallestBuckets = 1 << 10;

    // The most buckets a solve's expected count sizes the table for at its start; past it the table grows.
    private const int LargestStartBuckets = 1 << 20;

    private const int UsedBits = 3;
    private const uint LastGeneration = (1u << (32 - UsedBits)) - 1;
    private const nuint PageSize = 2 << 20;
    private const int AdviseHugePage = 14;

    // The buckets' memory, outside the managed heap, aligned to a large page (so to a line too).
    private Bucket* buckets;
    private int capacity;
    private int bucketCount;
    private int count;
    private uint generation;

    public PositionTable() => Clear(0);

    ~PositionTable() => Free(buckets, capacity);

    public int Count => count;

    /// <summary>How many buckets the table uses now.</summary>
    public int BucketCount => bucketCount;

    /// <summary>Forgets every position, ready for a solve that adds at most about <paramref name="expected"/>.</summary>
    public void Clear(long expected)
    {
        var wanted = Math.Clamp((expected / FillPerBucket) + 1, SmallestBuckets, LargestStartBuckets);
        if (wanted > capacity)
        {
            Free(buckets, capacity);
            Allocate((int)wanted);
        }
        else
        {
            NextGeneration();
        }

        bucketCount = (int)wanted;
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

    /// <summary>Whether a position is in the table.</summary>
    public bool Contains(ulong hashA, ulong hashB) => Find(hashA, (uint)hashB, out _, out _);

    /// <summary>Adds a position; false when it was there already.</summary>
    public bool Add(ulong hashA, ulong hashB)
    {
        var check = (uint)hashB;
        if (Find(hashA, check, out var bucket, out var used))
        {
            return false;
        }

        bucket->A[used] = hashA;
        bucket->B[used] = check;
        bucket->Tag = (generation << UsedBits) | (uint)(used + 1);
        if (++count > bucketCount * FillPerBucket)
        {
            Grow();
        }

        return true;
    }

    // Whether the position is in the table; else the first bucket along its probe with a free entry,
    // and how many of that bucket's entries are used.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Find(ulong hashA, uint check, out Bucket* bucket, out int used)
    {
        bucket = buckets + IndexOf(hashA);
        var last = buckets + bucketCount - 1;
        while (true)
        {
            var tag = bucket->Tag;
            used = tag >> UsedBits == generation ? (int)(tag & ((1u << UsedBits) - 1)) : 0;
            if (Holds(bucket, used, hashA, check))
            {
                return true;
            }

            if (used < BucketSize)
            {
                return false;
            }

            bucket = bucket == last ? buckets : bucket + 1;
        }
    }

    // Whether the first used entries of a bucket hold the position: with one compare of the whole
    // line where the processor has 64-byte vectors, lanes past the used entries masked off.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Holds(Bucket* bucket, int used, ulong hashA, uint check)
    {
        if (Vector512.IsHardwareAccelerated)
        {
            var firsts = Vector512.Equals(Vector512.Load((ulong*)bucket), Vector512.Create(hashA)).ExtractMostSignificantBits();
            var seconds = Vector512.Equals(Vector512.Load((uint*)bucket), Vector512.Create(check)).ExtractMostSignificantBits() >> (2 * BucketSize);
            return (firsts & seconds & ((1UL << used) - 1)) != 0;
        }

        for (var i = 0; i < used; i++)
        {
            if (bucket->A[i] == hashA && bucket->B[i] == check)
            {
                return true;
            }
        }

        return false;
    }

    // The bucket of a first hash: its high half scaled to the bucket count, so any count works.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int IndexOf(ulong hashA) => (int)(((hashA >> 32) * (ulong)(uint)bucketCount) >> 32);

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

    private void NextGeneration()
    {
        if (generation == LastGeneration)
        {
            NativeMemory.Clear(buckets, (nuint)capacity * (nuint)sizeof(Bucket));
            generation = 0;
        }

        generation++;
    }

    // Doubles the buckets and places every entry anew from its first hash: from the old memory when
    // the table moves to a larger one, else from a copy of the buckets in use.
    private void Grow()
    {
        var oldCount = bucketCount;
        var oldGeneration = generation;
        var newCount = oldCount * 2;
        var oldCapacity = capacity;
        Bucket* source;
        Bucket[]? copy = null;
        if (newCount > capacity)
        {
            source = buckets;
            Allocate(newCount);
        }
        else
        {
            copy = GC.AllocateUninitializedArray<Bucket>(oldCount, pinned: true);
            new Span<Bucket>(buckets, oldCount).CopyTo(copy);
            source = (Bucket*)Unsafe.AsPointer(ref copy[0]);
            NextGeneration();
        }

        bucketCount = newCount;
        var last = buckets + bucketCount - 1;
        for (var b = 0; b < oldCount; b++)
        {
            var old = source + b;
            if (old->Tag >> UsedBits != oldGeneration)
            {
                continue;
            }

            var used = (int)(old->Tag & ((1u << UsedBits) - 1));
            for (var i = 0; i < used; i++)
            {
                var hashA = old->A[i];
                var bucket = buckets + IndexOf(hashA);
                while (true)
                {
                    var tag = bucket->Tag;
                    var taken = tag >> UsedBits == generation ? (int)(tag & ((1u << UsedBits) - 1)) : 0;
                    if (taken < BucketSize)
                    {
                        bucket->A[taken] = hashA;
                        bucket->B[taken] = old->B[i];
                        bucket->Tag = (generation << UsedBits) | (uint)(taken + 1);
                        break;
                    }

                    bucket = bucket == last ? buckets : bucket + 1;
                }
            }
        }

        if (copy == null)
        {
            Free(source, oldCapacity);
        }

        GC.KeepAlive(copy);
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(void* address, nuint length, int advice);

    // One cache line: the first hashes, the low halves of the second hashes, and the tag.
    [StructLayout(LayoutKind.Sequential, Size = 64)]
    private struct Bucket
    {
        public fixed ulong A[BucketSize];
        public fixed uint B[BucketSize];
        public uint Tag;
    }
}
