namespace Solitaire.Core.Engine;

// The ranked-play rule of undo (RankedUndoRule, which the service's verification applies too). In a
// ranked match a card that has been seen must stay seen: an undo that would turn a card back face down
// (a move that turned a cascade card up, "cm" then "sf") or put drawn cards back on the stock ("dc") is refused.
public partial class GameBoardModel
{
    /// <summary>The message of an undo refused by <see cref="UndoKeepsShownCards"/>.</summary>
    public const string RankedUndoRefusedMessage = "In a ranked match, undo can't hide a card you have seen.";

    /// <summary>
    /// True on the player's board of a ranked match: <see cref="Undo"/> refuses a step that would hide
    /// a card that was shown (a move that turned a card up, or a draw). A refused undo changes nothing,
    /// is not counted in <see cref="UndoCount"/>, and sets <see cref="Message"/> to
    /// <see cref="RankedUndoRefusedMessage"/>. Other undos work as usual.
    /// </summary>
    public bool UndoKeepsShownCards { get; set; }

    /// <summary>True when the next undo step would take back a record that showed a card (<see cref="RankedUndoRule"/>).</summary>
    public bool NextUndoHidesShownCard()
    {
        using var operation = BeginOperation();
        return RankedUndoRule.UndoWouldHideShownCard(GameLog.Items);
    }

    private bool RefusesRankedUndo()
    {
        if (!UndoKeepsShownCards || !NextUndoHidesShownCard())
        {
            return false;
        }

        Message = RankedUndoRefusedMessage;
        return true;
    }
}
