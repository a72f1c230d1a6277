namespace Solitaire.Core.Engine;

/// <summary>
/// The one table of a board's thirteen piles: their order, their groups and their text form in the
/// log ("pr1", "pl4", "pd", "ps"), which other copies of the game read and so never changes.
/// </summary>
public static class PileTable
{
    /// <summary>The number of piles of a board.</summary>
    public const int Count = 13;

    /// <summary>The number of cascades.</summary>
    public const int CascadeCount = 7;

    /// <summary>The number of foundations, one per suit.</summary>
    public const int FoundationCount = 4;

    // The log's names, indexed by PileId.
    private static readonly string[] Names = ["pd", "ps", "pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "pl3", "pl4"];

    /// <summary>Every pile in layout order: the stock, the waste, the cascades, the foundations.</summary>
    public static IReadOnlyList<PileId> Layout { get; } = Array.AsReadOnly(Enum.GetValues<PileId>());

    /// <summary>"pr1" to "pr7".</summary>
    public static IReadOnlyList<PileId> Cascades { get; } = Array.AsReadOnly(Layout.Where(IsCascade).ToArray());

    /// <summary>"pl1" to "pl4", indexed by suit (clubs, spades, hearts, diamonds).</summary>
    public static IReadOnlyList<PileId> Foundations { get; } = Array.AsReadOnly(Layout.Where(IsFoundation).ToArray());

    /// <summary>
    /// The order in which texts of a whole board list the piles (the state file, the rule check's
    /// faults): the cascades, the foundations, the stock, then the waste.
    /// </summary>
    public static IReadOnlyList<PileId> TextOrder { get; } = Array.AsReadOnly<PileId>([.. Cascades, .. Foundations, PileId.Stock, PileId.Waste]);

    /// <summary>The pile's text form in the log: "pd", "ps", "pr1" to "pr7", "pl1" to "pl4".</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no pile.</exception>
    public static string NameOf(PileId pile) =>
        (uint)pile < Count ? Names[(int)pile] : throw new ArgumentOutOfRangeException(nameof(pile), pile, "no pile of a board");

    /// <summary>The pile of a text form; false, with the stock as value, for any other text (including none).</summary>
    public static bool TryParse(string? name, out PileId pile)
    {
        var index = name is null ? -1 : Array.IndexOf(Names, name);
        pile = index < 0 ? PileId.Stock : (PileId)index;
        return index >= 0;
    }

    /// <summary>True for "pr1" to "pr7".</summary>
    public static bool IsCascade(PileId pile) => pile is >= PileId.Cascade1 and <= PileId.Cascade7;

    /// <summary>True for "pl1" to "pl4".</summary>
    public static bool IsFoundation(PileId pile) => pile is >= PileId.Foundation1 and <= PileId.Foundation4;

    /// <summary>The cascade of a column, 0 ("pr1") to 6 ("pr7").</summary>
    /// <exception cref="ArgumentOutOfRangeException">The column is outside 0 to 6.</exception>
    public static PileId Cascade(int column) =>
        (uint)column < CascadeCount ? PileId.Cascade1 + column : throw new ArgumentOutOfRangeException(nameof(column), column, "a board has seven cascades");

    /// <summary>The foundation of a suit, 0 (clubs, "pl1") to 3 (diamonds, "pl4").</summary>
    /// <exception cref="ArgumentOutOfRangeException">The suit is outside 0 to 3.</exception>
    public static PileId Foundation(int suit) =>
        (uint)suit < FoundationCount ? PileId.Foundation1 + suit : throw new ArgumentOutOfRangeException(nameof(suit), suit, "a board has four foundations");

    /// <summary>The column of a cascade (0 for "pr1"); -1 for any other pile.</summary>
    public static int ColumnOf(PileId pile) => IsCascade(pile) ? pile - PileId.Cascade1 : -1;

    /// <summary>The suit of a foundation (0 for "pl1"); -1 for any other pile.</summary>
    public static int SuitOf(PileId pile) => IsFoundation(pile) ? pile - PileId.Foundation1 : -1;
}
