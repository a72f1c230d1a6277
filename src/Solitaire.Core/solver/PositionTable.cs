namespace Solitaire.Core.Solver;

/// <summary>
/// The solver's set of visited positions: open addressing over two 64-bit hashes of a position,
/// both compared, so two positions are taken for one only if 128 bits agree. Each entry carries the
/// number of the solve that wrote it, so starting a solve clears nothing. The table doubles when it
/// is three quarters full and keeps its size for the next solve.
/// </summary>
internal sealed class PositionTable
{
    private const int InitialCapacity = 1 << 16;

    private ulong[] keysA = new ulong[InitialCapacity];
    private ulong[] keysB = new ulong[InitialCapacity];
    private uint[] stamps = new uint[InitialCapacity];
    private int mask = InitialCapacity - 1;
    private uint stamp;
    private int count;

    public int Count => count;

    public void Clear()
    {
        count = 0;
        stamp++;
        if (stamp == 0)
        {
            // After four thousand million solves the numbers come round: forget every entry once.
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    /// <summary>Adds a position; false when it was there already.</summary>
    public bool Add(ulong hashA, ulong hashB)
    {
        var index = (int)(hashA ^ (hashA >> 32)) & mask;
        while (stamps[index] == stamp)
        {
            if (keysA[index] == hashA && keysB[index] == hashB)
            {
                return false;
            }

            index = (index + 1) & mask;
        }

        keysA[index] = hashA;
        keysB[index] = hashB;
        stamps[index] = stamp;
        count++;
        if (count > (mask >> 2) * 3)
        {
            Grow();
        }

        return true;
    }

    private void Grow()
    {
        var oldA = keysA;
        var oldB = keysB;
        var oldStamps = stamps;
        var capacity = oldA.Length * 2;
        keysA = new ulong[capacity];
        keysB = new ulong[capacity];
        stamps = new uint[capacity];
        mask = capacity - 1;
        for (var i = 0; i < oldA.Length; i++)
        {
            if (oldStamps[i] != stamp)
            {
                continue;
            }

            var index = (int)(oldA[i] ^ (oldA[i] >> 32)) & mask;
            while (stamps[index] == stamp)
            {
                index = (index + 1) & mask;
            }

            keysA[index] = oldA[i];
            keysB[index] = oldB[i];
            stamps[index] = stamp;
        }
    }
}
