using Solitaire.Core.Engine;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The player's actions an undo took back, newest last, so Redo can make them again in turn. Any other
/// change of the game's log (a new move, a draw, another game) forgets them: the position they were made
/// from is gone. A redone action is the player's own again, under the rules, counted and scored as such.
/// </summary>
public sealed class UndoneActions
{
    private readonly List<LogEvent> undone = [];
    private EventLog? log;
    private int expectedRecords = -1;

    /// <summary>Whether an undone action of this board's game can be made again now.</summary>
    public bool CanRedo(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Forget(board);
        return undone.Count > 0;
    }

    /// <summary>Runs the player's undo and keeps the action it took back.</summary>
    public void Undo(GameBoardModel board, Action undo)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(undo);
        Forget(board);
        var before = new HashSet<LogEvent>(board.GameLog.Items.Where(record => record is not null), ReferenceEqualityComparer.Instance);
        undo();
        var after = board.GameLog.Items;
        foreach (var record in after)
        {
            if (record is not null)
            {
                before.Remove(record);
            }
        }

        // The records that went are the action and the turn-up it caused; the action is what comes back.
        if (before.FirstOrDefault(record => record.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile) is { } action)
        {
            undone.Add(action);
        }

        expectedRecords = after.Count;
    }

    /// <summary>Makes the last undone action again; false when there is none or the board refuses it (nothing is kept then).</summary>
    public bool Redo(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Forget(board);
        if (undone.Count == 0 || board.isAutoEnding || board.GameState != GameStates.Game)
        {
            return false;
        }

        var action = undone[^1];
        var done = action.Event switch
        {
            SolitaireEvent.CardMoveTo => board.OnDrop(board.GetCardPileByName(action.Parameter2), board.GetCardByCode(action.Parameter1)),
            SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile => Draw(board, action.Event),
            _ => false,
        };
        if (!done)
        {
            undone.Clear();
            return false;
        }

        undone.RemoveAt(undone.Count - 1);
        expectedRecords = board.GameLog.Items.Count;
        return true;
    }

    // A draw comes back as a draw and a turn-over of the waste as one, or not at all.
    private static bool Draw(GameBoardModel board, string kind)
    {
        if ((kind == SolitaireEvent.DrawCardToSteamPile) != (board.pileDraw.Count > 0))
        {
            return false;
        }

        board.DrawCardToSteamPile();
        return true;
    }

    private void Forget(GameBoardModel board)
    {
        if (!ReferenceEquals(log, board.GameLog) || board.GameLog.Items.Count != expectedRecords)
        {
            undone.Clear();
            log = board.GameLog;
            expectedRecords = board.GameLog.Items.Count;
        }
    }
}
