using System.Globalization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Online;

/// <summary>
/// Plays a recorded game back on a board against the wall clock: each record is performed once more
/// seconds have passed since construction than its elapsed time says, so the opponent's board moves
/// at the pace the game was first played. Records are performed with the board's recording off and
/// removed from <see cref="ReplayLog"/> as they go.
/// </summary>
/// <remarks>
/// <para>
/// The recording comes from another device, so every record is checked against the board before it
/// is performed: a "cm" must pick up a card the player could pick up (a face-up cascade card, the
/// waste's or a foundation's top card) and drop it where the rules allow; an "sf" may only turn up a
/// cascade's top card; an "fd" needs an empty stock. The first record that fails ends the replay and
/// marks the recording as broken (<see cref="IsBroken"/>, logged); it is never forced through.
/// </para>
/// <para>
/// Once the board's automatic finish has begun (or the board is won), the replay stops: the finish
/// moves the remaining cards itself, and a replayed record must never move a card under it.
/// </para>
/// <para>Only <see cref="replayTimerThread_Tick"/> touches the replay log; it runs on the frame loop.</para>
/// </remarks>
public sealed class Player_Replay : IPlayer
{
    /// <summary>The player's name, whatever is set.</summary>
    public const string PlayerName = "Player_Replay";

    private readonly IClock clock;

    /// <summary>Starts the replay now, by the board's clock. The log is the player's own from here on.</summary>
    public Player_Replay(GameBoardModel gameboard, EventLog replayLog)
    {
        ArgumentNullException.ThrowIfNull(gameboard);
        ArgumentNullException.ThrowIfNull(replayLog);
        Gameboard = gameboard;
        ReplayLog = replayLog;
        clock = gameboard.Clock;
        startTime = clock.Now;
    }

    /// <summary>The board on which the recording is performed; not owned.</summary>
    public GameBoardModel Gameboard { get; }

    /// <summary>The records still to be performed; it shrinks to empty as the replay proceeds.</summary>
    public EventLog ReplayLog { get; }

    /// <summary>When the replay began; never moved, so a pause is caught up at the next tick.</summary>
    public DateTime startTime { get; }

    /// <summary>
    /// True once a record was found that breaks the rules at its point; the replay has then ended.
    /// A broken recording never counts as a win for anyone.
    /// </summary>
    public bool IsBroken { get; private set; }

    /// <summary>Why the recording is broken (the record and what was wrong); empty while it is not.</summary>
    public string BrokenReason { get; private set; } = "";

    /// <summary>True when no record is left to perform (played out, broken, or handed to the automatic finish).</summary>
    public bool IsFinished => ReplayLog.Items.Count == 0;

    /// <inheritdoc/>
    public string Name
    {
        get => PlayerName;
        set
        {
        }
    }

    /// <summary>
    /// Performs every record that is due: in time-stamp order (equal stamps in log order), each whose
    /// elapsed time is less than the seconds since the replay began; a record not yet due stays for a
    /// later tick while later records of the snapshot are still looked at.
    /// </summary>
    public void replayTimerThread_Tick(object? sender)
    {
        var items = ReplayLog.Items;
        if (items.Count == 0)
        {
            return;
        }

        var replayTime = (clock.Now - startTime).TotalSeconds;

        // OrderBy is stable: records with equal stamps keep their log order.
        var snapshot = items.OrderBy(record => record.TimeStamp).ToList();
        foreach (var record in snapshot)
        {
            if (HandedToAutomaticFinish())
            {
                items.Clear();
                return;
            }

            if (record.TimeElapsed >= replayTime)
            {
                continue;
            }

            var fault = Check(record);
            if (fault is not null)
            {
                MarkBroken(record, fault);
                return;
            }

            Gameboard.ReDo(record, false);
            items.Remove(record);
        }
    }

    /// <inheritdoc/>
    public void Start()
    {
    }

    /// <inheritdoc/>
    public void GameEvent(string eventName, string gamepiece, string parameter)
    {
    }

    /// <inheritdoc/>
    public void Pause()
    {
    }

    /// <inheritdoc/>
    public void Continue()
    {
    }

    /// <inheritdoc/>
    public void TryPlayCard(string cardPile, string card)
    {
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }

    private bool HandedToAutomaticFinish() => Gameboard.isAutoEnding || Gameboard.GameState == GameStates.GameOverWin;

    private void MarkBroken(LogEvent record, string fault)
    {
        IsBroken = true;
        BrokenReason = string.Create(CultureInfo.InvariantCulture, $"record \"{record.Event};{record.TimeElapsed};{record.Parameter1};{record.Parameter2};{record.Parameter3}\": {fault}");
        ReplayLog.Items.Clear();
        DiagnosticLog.Warning("Replay stopped, the recorded game breaks the rules: " + BrokenReason);
    }

    /// <summary>What is wrong with performing the record now; none when it keeps to the rules.</summary>
    private string? Check(LogEvent record)
    {
        var board = Gameboard;
        board.Owner.Check();
        switch (record.Event)
        {
            case SolitaireEvent.CardMoveTo:
                {
                    var card = board.GetCardByCode(record.Parameter1);
                    var pile = board.GetCardPileByName(record.Parameter2);
                    if (card is null || pile is null)
                    {
                        return "it names a card or pile that does not exist";
                    }

                    if (!CanBePickedUp(card))
                    {
                        return "the card cannot be picked up there";
                    }

                    if (card.cardList == pile || !pile.IsLegalDrop(card))
                    {
                        return "the pile does not take the card";
                    }

                    return null;
                }

            case SolitaireEvent.ShowFront:
                {
                    var card = board.GetCardByCode(record.Parameter1);
                    if (card is null)
                    {
                        return "it names a card that does not exist";
                    }

                    return card.showFront || (card.cardList is CardPile_Cascade cascade && cascade.TopCard == card)
                        ? null
                        : "only a cascade's top card can be turned up";
                }

            case SolitaireEvent.FillDrawPile:
                return board.pileDraw.Count == 0 ? null : "the waste is turned over while the stock holds cards";
            default:
                return null;
        }
    }

    private static bool CanBePickedUp(Card card) => card.cardList switch
    {
        CardPile_Cascade => card.showFront,
        CardPile_Steam or CardPile_Lake => card.cardList.TopCard == card,
        _ => false,
    };
}
