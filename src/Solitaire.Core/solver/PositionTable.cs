using System.Runtime.Intrinsics.X86;

namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's set of visited positions: open addressing over two 64-bit hashes of a position,
/// both compared, so two positions are taken for one only if 128 bits agree. Both hashes lie side by
/// side in one 16-byte entry, so a probe reads one cache line. A solve first says how many positions
/// it may visit, and the table probes only as large a part of its entries as that needs, so a short
/// search stays in the processor's caches. Starting a solve empties only the entries the last one
/// wrote. The entries are kept for the next solve; the table grows when three quarters full.
/// </summary>
internal sealed class PositionTable
{
    private const int SmallestCapacity = 1 << 12;

    // The most a solve's expected count sizes the table for at its start; past it the table grows.
    private const int LargestStartCapacity = 1 << 22;

    // A free entry holds two zeros; a position whose hashes are both zero is kept aside.
    private Entry[] entries = new Entry[SmallestCapacity];
    private int[] written = new int[SmallestCapacity];
    private int mask = SmallestCapacity - 1;
    private int count;
    private bool holdsZero;

    public int Count => count + (holdsZero ? 1 : 0);

    /// <summary>Forgets every position, ready for a solve that adds at most about <paramref name="expected"/>.</summary>
    public void Clear(long expected)
    {
        for (var i = 0; i < count; i++)
        {
            entries[written[i]] = default;
        }

        count = 0;
        holdsZero = false;
        var capacity = SmallestCapacity;
        while (capacity < LargestStartCapacity && capacity / 4 * 3 < expected)
        {
            capacity *= 2;
        }

        if (capacity > entries.Length)
        {
            entries = new Entry[capacity];
        }

        if (written.Length <= capacity / 4 * 3)
        {
            written = new int[capacity / 4 * 3 + 1];
        }

        mask = capacity - 1;
    }

    /// <summary>
    /// Asks the processor to fetch the entry a position's lookup starts at, so that the lookup soon
    /// after finds it in the caches; the fetches of several positions wait for memory together.
    /// </summary>
    public unsafe void Prefetch(ulong hashA)
    {
        if (Sse.IsSupported)
        {
            fixed (Entry* entry = &entries[(int)(hashA ^ (hashA >> 32)) & mask])
            {
                Sse.Prefetch0(entry);
            }
        }
    }

    /// <summary>Whether a position is in the table.</summary>
    public bool Contains(ulong hashA, ulong hashB)
    {
        if ((hashA | hashB) == 0)
        {
            return holdsZero;
        }

        var index = (int)(hashA ^ (hashA >> 32)) & mask;
        while (true)
        {
            ref var entry = ref entries[index];
            if ((entry.A | entry.B) == 0)
            {
                return false;
            }

            if (entry.A == hashA && entry.B == hashB)
            {
                return true;
            }

            index = (index + 1) & mask;
        }
    }

    /// <summary>Adds a position; false when it was there already.</summary>
    public bool Add(ulong hashA, ulong hashB)
    {
        if ((hashA | hashB) == 0)
        {
            var added = !holdsZero;
            holdsZero = true;
            return added;
        }

        var table = entries;
        var index = (int)(hashA ^ (hashA >> 32)) & mask;
        while (true)
        {
            ref var entry = ref table[index];
            if ((entry.A | entry.B) == 0)
            {
                entry.A = hashA;
                entry.B = hashB;
                break;
            }

            if (entry.A == hashA && entry.B == hashB)
            {
                return false;
            }

            index = (index + 1) & mask;
        }

        written[count++] = index;
        if (count > (mask >> 2) * 3)
        {
            Grow();
        }

        return true;
    }

    private void Grow()
    {
        var moving = new Entry[count];
        for (var i = 0; i < count; i++)
        {
            moving[i] = entries[written[i]];
            entries[written[i]] = default;
        }

        var capacity = (mask + 1) * 2;
        if (capacity > entries.Length)
        {
            entries = new Entry[capacity];
        }

        if (written.Length <= capacity / 4 * 3)
        {
            written = new int[capacity / 4 * 3 + 1];
        }

        mask = capacity - 1;
        count = 0;
        foreach (var entry in moving)
        {
            var index = (int)(entry.A ^ (entry.A >> 32)) & mask;
            while ((entries[index].A | entries[index].B) != 0)
            {
                index = (index + 1) & mask;
            }

            entries[index] = entry;
            written[count++] = index;
        }
    }

    private struct Entry
    {
        public ulong A;
        public ulong B;
    }
}
