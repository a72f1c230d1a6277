namespace Solitaire.Core.Solver;

/// <summary>
/// The keys of the search's two Zobrist hashes: a face-up card by the card it lies on, a face-down
/// card, a card of the stock and waste, the waste's count modulo three and the card the next move
/// must use.
/// </summary>
internal static class PositionKeys
{
    internal static readonly ulong[] BelowKeysA = Keys(52 * 53, 0x5EED_0001);
    internal static readonly ulong[] BelowKeysB = Keys(52 * 53, 0x5EED_0002);
    internal static readonly ulong[] HiddenKeysA = Keys(52, 0x5EED_0003);
    internal static readonly ulong[] HiddenKeysB = Keys(52, 0x5EED_0004);
    internal static readonly ulong[] TalonKeysA = Keys(52, 0x5EED_0005);
    internal static readonly ulong[] TalonKeysB = Keys(52, 0x5EED_0006);
    // With three cards per draw, the keys of the waste's count of cards modulo three (see WasteCount).
    internal static readonly ulong[] WasteKeysA = Keys(3, 0x5EED_0007);
    internal static readonly ulong[] WasteKeysB = Keys(3, 0x5EED_0008);
    // The key of the card the next move must use (see CreatedObligation), for the positions under that
    // rule that are kept in the table; none (Empty) adds nothing.
    internal static readonly ulong[] ObligedKeysA = [.. Keys(52, 0x5EED_000B), 0];
    internal static readonly ulong[] ObligedKeysB = [.. Keys(52, 0x5EED_000C), 0];

    internal static ulong[] Keys(int count, ulong seed)
    {
        // SplitMix64: fixed keys, so the same position hashes alike in every process.
        var keys = new ulong[count];
        var state = seed;
        for (var i = 0; i < count; i++)
        {
            state += 0x9E3779B97F4A7C15;
            var z = state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            keys[i] = z ^ (z >> 31);
        }

        return keys;
    }
}
