namespace Solitaire.Ui.Board;

/// <summary>The keyboard's commands to the board cursor.</summary>
public enum CursorKey
{
    Left,
    Right,
    Up,
    Down,

    /// <summary>Tab: the next pile in the order stock, waste, foundations, cascades.</summary>
    Next,

    /// <summary>Enter or Space: pick up the card under the cursor, or drop the held card (a draw on the stock).</summary>
    Select,

    /// <summary>Escape: put the held card back.</summary>
    Cancel,
}
