using System.ComponentModel;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Engine;

// The streak watcher: follows the game log from the start of the game and grants streak awards.
public partial class GameBoardModel
{
    /// <summary>
    /// The streak watcher, run after every record added to the game log while the game is followed
    /// (from <see cref="StartGame"/> to <see cref="Dispose"/>): after a card move it recomputes
    /// <see cref="IsShowAd"/>; when the newest record completes a streak mark it grants the award
    /// (not on a simulation, and not once the game is a tester's: <see cref="MarkAsTesterGame"/>), shows its name as <see cref="Message"/> and raises
    /// <see cref="PopUpMessage"/>. An error inside is logged and reported
    /// (<see cref="GameBoardServices.ReportError"/>); the record stays and the game goes on.
    /// </summary>
    public void eventLog_CollectionChanged(object? sender, PropertyChangedEventArgs e)
    {
        using var operation = BeginOperation();
        try
        {
            var records = GameLog.Items;
            if (records.Count == 0)
            {
                return;
            }

            if (records[^1].Event == SolitaireEvent.CardMoveTo)
            {
                IsShowAd = FewFaceUpCardsOnTheMiddleCascades();
            }

            // A game the Demo or a tester's control took over earns nothing from then on.
            var award = isTesterGame ? null : InGameStreaks.AwardFor(records);
            if (award is null)
            {
                return;
            }

            if (!IsSimulation)
            {
                AwardsManager.AddAward(award);
            }

            Message = award;
            Notify(new PopUpMessageArgs { Message = award });
        }
        catch (Exception error)
        {
            ReportWatcherError(error);
        }
    }

    private void WatchLog()
    {
        GameLog.CollectionChanged -= eventLog_CollectionChanged;
        GameLog.CollectionChanged += eventLog_CollectionChanged;
    }

    private void StopWatchingLog() => GameLog.CollectionChanged -= eventLog_CollectionChanged;

    // "pr1" and "pr7" are not looked at.
    private bool FewFaceUpCardsOnTheMiddleCascades()
    {
        for (var i = 1; i <= 5; i++)
        {
            var faceUp = 0;
            foreach (var card in AllCards)
            {
                if (card.cardList == cascades[i] && card.showFront)
                {
                    faceUp++;
                }
            }

            if (faceUp >= 6)
            {
                return false;
            }
        }

        return true;
    }

    private void ReportWatcherError(Exception error)
    {
        DiagnosticLog.Exception("The streak watcher failed; the game goes on", error);
        try
        {
            services.ReportError?.Invoke(error);
        }
        catch (Exception reportError)
        {
            DiagnosticLog.Exception("Reporting a streak watcher error failed", reportError);
        }
    }
}
