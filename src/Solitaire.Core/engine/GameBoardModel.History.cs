namespace Solitaire.Core.Engine;

// Undo, redo and resume: the operations that work from the log instead of the player's input.
// Records are outside input here (saved games, other players' games from the game service): a record
// naming an unknown card or pile, or a move the board cannot make, changes nothing and never throws.
public partial class GameBoardModel
{
    /// <summary>
    /// One undo for the player: counts it in <see cref="UndoCount"/> (also when there is nothing to
    /// undo) and takes back the last action with recording off. Recording is on afterwards. While
    /// the automatic finish runs, the undo is refused and not counted.
    /// </summary>
    public void Undo()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning || RefusesRankedUndo())
        {
            return;
        }

        GameLog.IsLogging = false;
        UndoCount++;
        UndoStep();
        GameLog.IsLogging = true;
    }

    /// <summary>
    /// Takes the last action back off the log and the board, with no bookkeeping: a move together
    /// with the card it turned up ("cm" then "sf"), a draw, a turn-over of the waste, or one record
    /// that changes nothing ("ae", "wi", "ud"). A log of fewer than two records is left alone, and a
    /// start record ("sg") is never taken back: after a resume it stands behind the resumed records,
    /// and the step takes back the last record before it instead. Refused while the automatic finish runs.
    /// </summary>
    public void UndoStep()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning)
        {
            return;
        }

        var items = GameLog.Items;
        while (items.Count >= 2)
        {
            var index = items.FindLastIndex(record => record?.Event != SolitaireEvent.StartGame);
            if (index < 0)
            {
                return;
            }

            var record = items[index];
            GameLog.RemoveRecordAt(index);
            if (record is null)
            {
                continue;
            }

            TakeBack(record);
            if (record.Event != SolitaireEvent.ShowFront)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Performs one recorded action. <paramref name="keepLogging"/> is the value recording takes
    /// while the record is performed: true keeps recording on, false turns it off (a replayed game
    /// adds nothing to its board's log). Recording is put back as it was afterwards.
    /// "cm" moves the card with the cards on it to the named pile, overriding the rules; "sf" turns the
    /// card face up; "dc" draws; "fd" turns the waste over; "ud" is one undo; anything else does nothing.
    /// While the automatic finish runs, nothing is performed.
    /// </summary>
    public void ReDo(LogEvent record, bool keepLogging)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var operation = BeginOperation();
        var wasLogging = GameLog.IsLogging;
        GameLog.IsLogging = keepLogging;
        try
        {
            Perform(record, asPlayer: false);
        }
        finally
        {
            GameLog.IsLogging = wasLogging;
        }
    }

    /// <summary>
    /// Rebuilds a saved, unfinished game on this freshly dealt board (state "SetUp"): performs the
    /// log's moves (within the rules, and only of cards the player could pick up; any other move is
    /// skipped), draws, turn-overs and undos in log order (never by time stamp: the clock may have been
    /// set back during the game), recording them anew in this board's log with the turn-ups they
    /// cause. Start, turn-up, finish and win records are skipped. The log may be this board's own.
    /// </summary>
    public void Resume(EventLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        using var operation = BeginOperation();
        // The log's own order is the order of play; time stamps follow the wall clock, which may be set back.
        var records = log.Items.Where(record => record is not null).ToList();

        // The game's clock goes on from the time already played: the records performed again, and the
        // ones the player adds, carry on from the saved log's elapsed seconds, and so does StartGame's clock.
        ResumedElapsed = PlayedTime(records);
        GameLog.StartTime = services.Clock.Now - ResumedElapsed;
        foreach (var record in records)
        {
            Perform(record, asPlayer: true);
        }
    }

    /// <summary>
    /// Performs one record for <see cref="ReDo"/> (<paramref name="asPlayer"/> false: a move overrides
    /// the rules and a turn-up is performed) or for <see cref="Resume"/> (true: a move must be one the
    /// player could make, and turn-ups are left to the moves that cause them). Draws, turn-overs of the
    /// waste and undos are the same for both; other records do nothing.
    /// </summary>
    private void Perform(LogEvent record, bool asPlayer)
    {
        switch (record.Event)
        {
            case SolitaireEvent.ShowFront when !asPlayer:
                if (!isAutoEndRunning && GetCardByCode(record.Parameter1) is { } shown)
                {
                    shown.showFront = true;
                }

                break;
            case SolitaireEvent.CardMoveTo when asPlayer:
                // The player can only have moved a card that could be picked up; a record of any
                // other card (face down, in the stock, buried in the waste) comes from a log out of order.
                if (GetCardByCode(record.Parameter1) is { okToDrag: true } card && CanPickUp(card))
                {
                    OnDrop(GetCardPileByName(record.Parameter2), card, true, false, false);
                }

                break;
            case SolitaireEvent.CardMoveTo:
                OnDrop(GetCardPileByName(record.Parameter2), GetCardByCode(record.Parameter1), false, true, false);
                break;
            case SolitaireEvent.DrawCardToSteamPile:
                DrawCardToSteamPileStep();
                break;
            case SolitaireEvent.FillDrawPile:
                FillDrawPile();
                break;
            case SolitaireEvent.Undo:
                Undo();
                break;
        }
    }

    /// <summary>
    /// The time already played by the game a <see cref="Resume"/> rebuilt: the largest elapsed time of
    /// the saved log's records; zero before a resume. <see cref="StartGame"/> starts the clock that far back.
    /// </summary>
    public TimeSpan ResumedElapsed { get; private set; }

    /// <summary>The longest time a saved game can claim to have been played; a larger elapsed time is corrupt.</summary>
    public static readonly TimeSpan LongestPlayedTime = TimeSpan.FromDays(30);

    // Elapsed times come from a saved file: a negative one counts as none, and one beyond any real game is
    // logged and ignored rather than allowed to overflow the clock.
    private static TimeSpan PlayedTime(List<LogEvent> records)
    {
        var longest = 0.0;
        foreach (var record in records)
        {
            var seconds = record.TimeElapsed;
            if (!double.IsFinite(seconds) || seconds > LongestPlayedTime.TotalSeconds)
            {
                DiagnosticLog.Warning($"A saved record claims {seconds} s of play; its time is ignored");
                continue;
            }

            longest = Math.Max(longest, seconds);
        }

        return TimeSpan.FromSeconds(longest);
    }

    private void TakeBack(LogEvent record)
    {
        switch (record.Event)
        {
            case SolitaireEvent.ShowFront:
                if (GetCardByCode(record.Parameter1) is { } card)
                {
                    card.showFront = false;
                    Notify(card);
                }

                break;
            case SolitaireEvent.CardMoveTo:
                OnDrop(GetCardPileByName(record.Parameter3), GetCardByCode(record.Parameter1), false, true, false);
                break;
            case SolitaireEvent.DrawCardToSteamPile:
                MoveTopCards(pileSteam, pileDraw, CardsMoved(record) ?? Math.Min(DrawCardCount, pileSteam.Count));
                Notify(pileSteam);
                Notify(pileDraw);
                break;
            case SolitaireEvent.FillDrawPile:
                MoveTopCards(pileDraw, pileSteam, CardsMoved(record) ?? int.MaxValue);
                Notify(pileSteam);
                Notify(pileDraw);
                break;
        }
    }

    private int? CardsMoved(LogEvent record) =>
        cardsMovedByRecord.TryGetValue(record, out var moved) ? moved.Value : null;

    private static void MoveTopCards(CardPile from, CardPile to, int count)
    {
        for (var i = 0; i < count && from.TopCard is { } top; i++)
        {
            to.Add(top);
        }
    }
}
