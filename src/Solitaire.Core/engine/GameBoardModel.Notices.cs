using System.ComponentModel;
using Solitaire.Core.Data;

namespace Solitaire.Core.Engine;

// The board's notifications: collected while an operation runs and raised once the outermost
// operation has finished (see the remarks on the class).
public partial class GameBoardModel
{
    /// <summary>Announces a name to the board's subscribers.</summary>
    public void OnPropertyChanged(string name)
    {
        using var operation = BeginOperation();
        Notify(name);
    }

    /// <summary>Announces an item by its text form (a card's "123").</summary>
    public void OnPropertyChanged(object item)
    {
        ArgumentNullException.ThrowIfNull(item);
        OnPropertyChanged(item.ToString() ?? "");
    }

    private void Notify(string name) => pendingNotices.Add(name);

    private void Notify(EventArgs notice) => pendingNotices.Add(notice);

    private void Notify(CardPile pile)
    {
        if (pile.Id is { } id && ReferenceEquals(piles[(int)id], pile))
        {
            pendingChange.AddPile(id);
        }
    }

    // A card turned or moved: its pile changed.
    private void Notify(Card card)
    {
        if (card.cardList is { } pile)
        {
            Notify(pile);
        }
    }

    private void NotifyEnding(GameEnding ending) => pendingChange.End(ending);

    private void OnRecordAdded(object? sender, PropertyChangedEventArgs e)
    {
        if (operationDepth > 0 && GameLog.Items.Count > 0)
        {
            pendingChange.AddRecord(GameLog.Items[^1]);
        }
    }

    private Operation BeginOperation()
    {
        Owner.Check();
        if (operationDepth++ == 0)
        {
            // Progress made by the operation (a won game, awards) is saved once, when it ends.
            saveScope = Globals.DeferSaves();
        }

        return new Operation(this);
    }

    private void EndOperation()
    {
        if (--operationDepth != 0)
        {
            return;
        }

        List<object>? notices = null;
        var scope = saveScope;
        if (pendingNotices.Count > 0)
        {
            notices = pendingNotices;
            pendingNotices = [];
        }

        BoardChange? change = null;
        if (!pendingChange.IsEmpty)
        {
            change = pendingChange;
            pendingChange = new BoardChange();
        }

        var finish = finishToStart;
        finishToStart = null;
        try
        {
            if (notices is not null)
            {
                Deliver(notices);
            }

            if (change is not null)
            {
                Changed?.Invoke(this, change);
            }
        }
        finally
        {
            scope.Dispose();
            if (finish is not null)
            {
                StartFinish(finish);
            }
        }
    }

    private void Deliver(List<object> notices)
    {
        foreach (var notice in notices)
        {
            switch (notice)
            {
                case string name:
                    PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
                    break;
                case PopUpMessageArgs popUp:
                    PopUpMessage?.Invoke(this, popUp);
                    break;
                case GameOverEventArgs gameOver:
                    GameOver?.Invoke(this, gameOver);
                    break;
            }
        }
    }

    /// <summary>One board operation: checks the thread; at the outermost end, raises the collected notifications.</summary>
    private readonly struct Operation(GameBoardModel board) : IDisposable
    {
        public void Dispose() => board.EndOperation();
    }
}
