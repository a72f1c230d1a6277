namespace Solitaire.Core.Engine;

/// <summary>
/// One of the thirteen piles of a board, in the order a view lays them out: the stock, the waste,
/// the cascades "pr1" to "pr7", then the foundations "pl1" to "pl4" (one per suit, clubs first).
/// The value is what the engine, the rule check, the solver's position, the state file and the view
/// pass between them; the log's text form of a pile is <see cref="PileTable.NameOf"/>.
/// </summary>
public enum PileId
{
    /// <summary>The stock, "pd".</summary>
    Stock,

    /// <summary>The waste, "ps".</summary>
    Waste,

    /// <summary>The first cascade, "pr1".</summary>
    Cascade1,

    /// <summary>"pr2".</summary>
    Cascade2,

    /// <summary>"pr3".</summary>
    Cascade3,

    /// <summary>"pr4".</summary>
    Cascade4,

    /// <summary>"pr5".</summary>
    Cascade5,

    /// <summary>"pr6".</summary>
    Cascade6,

    /// <summary>"pr7".</summary>
    Cascade7,

    /// <summary>The clubs' foundation, "pl1".</summary>
    Foundation1,

    /// <summary>The spades' foundation, "pl2".</summary>
    Foundation2,

    /// <summary>The hearts' foundation, "pl3".</summary>
    Foundation3,

    /// <summary>The diamonds' foundation, "pl4".</summary>
    Foundation4,
}
