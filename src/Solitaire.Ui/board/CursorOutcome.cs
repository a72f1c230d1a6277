namespace Solitaire.Ui.Board;

/// <summary>What one key did to the board cursor and the board.</summary>
public enum CursorOutcome
{
    /// <summary>Nothing happened (Escape with nothing held: the screen may take it).</summary>
    None,

    Moved,

    /// <summary>The stock was tapped: a draw or a turn-over of the waste.</summary>
    Drew,

    PickedUp,

    /// <summary>The held card went to a pile.</summary>
    Dropped,

    /// <summary>The card cannot be picked up, or the pile does not take the held card.</summary>
    Refused,

    /// <summary>The held card was put back.</summary>
    Cancelled,
}
