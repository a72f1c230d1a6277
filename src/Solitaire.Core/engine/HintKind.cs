namespace Solitaire.Core.Engine;

/// <summary>What a <see cref="MoveHint"/> suggests.</summary>
public enum HintKind
{
    /// <summary>No move is left: the stock and the waste are empty and no card move helps.</summary>
    None,

    /// <summary>No card move helps: tap the stock (draw, or turn the waste over).</summary>
    Draw,

    /// <summary>Move a card (with the cards on it) to a pile.</summary>
    Move,
}
