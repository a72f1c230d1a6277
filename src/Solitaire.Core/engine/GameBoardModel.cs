using System.ComponentModel;
using System.Globalization;
using System.Runtime.CompilerServices;
using Solitaire.Core.Data;

namespace Solitaire.Core.Engine;

/// <summary>
/// One game of Klondike: the 52 cards, the thirteen piles, the game's event log, the game state and
/// the rules of the moves. The board knows no screen: it announces every change by name through
/// <see cref="PropertyChanged"/> and writes every action of the player into <see cref="GameLog"/>,
/// which drives undo, resume, replay, the automatic finish and the streak awards.
/// </summary>
/// <remarks>
/// <para>
/// Threads. In the app a board belongs to the frame loop's thread: the player's input and the automatic
/// finish (a frame task, see <see cref="GameBoardServices"/>) both change it there; without a frame loop
/// the finish runs on the thread of the move that started it. Services whose pauses resume elsewhere
/// would move it to another thread, so every public operation of the board, and each step of the
/// finish, runs while holding the board's <see cref="SyncRoot"/> (re-entrant, so operations may call
/// each other); code on other threads that read boards (a solver, a replay) relies on it. A thread that reads
/// several piles or cards directly and needs them consistent holds <see cref="SyncRoot"/> while it
/// reads; the board's own queries take it themselves.
/// </para>
/// <para>
/// Notifications (<see cref="PropertyChanged"/>, <see cref="PopUpMessage"/>, <see cref="GameOver"/>)
/// are collected while an operation runs and raised, in the order the changes happened, on the
/// operation's thread right after it releases <see cref="SyncRoot"/> and before the operation
/// returns. Subscribers therefore never run under the board's lock and may call into this or
/// another board without risk of a deadlock; they hear the finish's steps on the thread the finish
/// runs on. Subscribers of <see cref="GameLog"/>'s own events run inside the lock.
/// </para>
/// <para>
/// Lock order: a board's <see cref="SyncRoot"/> first, then the global lock around the score records
/// and award lists; never the other way round. The finish also writes its records ("ae", "wi") and
/// the application log's records under the global lock, because saving the global state writes this
/// board's log as the running game's.
/// </para>
/// </remarks>
public partial class GameBoardModel : IModel, IGameBoard, IDisposable
{
    /// <summary>The pile names in the order a tap offers a card to them: foundations, then cascades.</summary>
    private readonly CardPile[] tapOrder;

    private readonly CardPile_Cascade[] cascades;

    private readonly CardPile_Lake[] foundations;

    private readonly Dictionary<string, Card> cardsByCode = new(Dealer.DeckSize, StringComparer.Ordinal);

    // How many cards each draw ("dc") or turn-over ("fd") record of this board moved. A draw of three
    // from a stock of two moves two, and the record itself carries no count: its text form is fixed.
    // The table is keyed by the record object, so it holds only for records this board wrote (played
    // or performed again by a resume) and forgets records that leave the log. An undo of a record it
    // does not know falls back to the draw count, capped by the cards on the waste.
    private readonly ConditionalWeakTable<LogEvent, StrongBox<int>> cardsMovedByRecord = [];

    private readonly GameBoardServices services;

    private bool isShowAd = true;

    private List<string> newAwards = [];

    private Score score;

    private string gameState = GameStates.SetUp;

    private string message = "";

    private int operationDepth;

    private List<object> pendingNotices = [];

    private Globals.SaveDeferral saveScope;

    /// <summary>Makes a board of a level and draw count and deals it; see the four-argument form.</summary>
    public GameBoardModel(int levelName, int drawCount)
        : this(levelName, drawCount, false)
    {
    }

    /// <summary>Makes a board of a level and draw count and deals it; see the four-argument form.</summary>
    public GameBoardModel(int levelName, int drawCount, bool isSimulation)
        : this(levelName, drawCount, isSimulation, GameBoardServices.Default)
    {
    }

    /// <summary>
    /// Makes a board and deals the level at once. The state is "SetUp" and the log holds no record.
    /// A board made for level -1 (a random deal) picks its level with
    /// <see cref="GameBoardServices.PickRandomLevel"/> before dealing, so <see cref="LevelName"/>,
    /// the deal and the "sg" record always agree. Boards that must share a random deal (the two
    /// boards of a match) pick the level once and are both made for that level.
    /// </summary>
    /// <param name="levelName">The level number: the deal's seed and the key of its score record.</param>
    /// <param name="drawCount">Cards turned from the stock per draw: 1 or 3.</param>
    /// <param name="isSimulation">A board that plays without touching score records and awards.</param>
    /// <param name="services">Clock, the automatic finish's pace and runner, random level pick and error report.</param>
    public GameBoardModel(int levelName, int drawCount, bool isSimulation, GameBoardServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        this.services = services;
        GameLog = new EventLog(services.Clock);
        lastPlacedCardTimeStamp = services.Clock.Now;
        pileRiver1 = new CardPile_Cascade("pr1");
        pileRiver2 = new CardPile_Cascade("pr2");
        pileRiver3 = new CardPile_Cascade("pr3");
        pileRiver4 = new CardPile_Cascade("pr4");
        pileRiver5 = new CardPile_Cascade("pr5");
        pileRiver6 = new CardPile_Cascade("pr6");
        pileRiver7 = new CardPile_Cascade("pr7");
        pileLake1 = new CardPile_Lake("pl1", 0);
        pileLake2 = new CardPile_Lake("pl2", 1);
        pileLake3 = new CardPile_Lake("pl3", 2);
        pileLake4 = new CardPile_Lake("pl4", 3);
        pileDraw = new CardPile_Draw("pd");
        pileSteam = new CardPile_Steam("ps");
        cascades = [pileRiver1, pileRiver2, pileRiver3, pileRiver4, pileRiver5, pileRiver6, pileRiver7];
        foundations = [pileLake1, pileLake2, pileLake3, pileLake4];
        tapOrder = [.. foundations, .. cascades];
        Piles = Array.AsReadOnly<CardPile>([pileDraw, pileSteam, .. cascades, .. foundations]);
        score = new Score(services.Clock.Now);

        LevelName = levelName == -1 ? services.PickRandomLevel() : levelName;
        IsSimulation = isSimulation;
        DrawCardCount = drawCount;
        SetUpGame(LevelName);
    }

    /// <summary>Raised by the end of a won game, with every field empty.</summary>
    public event EventHandler<GameOverEventArgs>? GameOver;

    /// <summary>Raised with the name of a streak award when it is granted.</summary>
    public event EventHandler<PopUpMessageArgs>? PopUpMessage;

    // Part of the board's contract for views; no operation raises it.
#pragma warning disable CS0067
    /// <summary>Never raised.</summary>
    public event EventHandler<PropertyChangeArgs>? UpdateUI;
#pragma warning restore CS0067

    /// <summary>
    /// Raised with a changed property's name ("GameState", "Message", "Score", "NewAwards",
    /// "IsShowAd", "Points"), a changed pile's name ("pr3"), a card's text form ("123") or, once at
    /// the end of the deal, the board's type name. Observers treat the name as a hint.
    /// </summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The level number: the seed of the deal and the key of the level's score record.</summary>
    public int LevelName = -1;

    /// <summary>Stored by <see cref="Points"/>' setter; nothing reads it.</summary>
    public int points;

    /// <summary>The game's record of actions, owned by the board.</summary>
    public readonly EventLog GameLog;

    /// <summary>Cards turned from the stock per draw: 1 or 3.</summary>
    public int DrawCardCount = 3;

    /// <summary>Undo steps taken in this game; only grows.</summary>
    public int UndoCount;

    /// <summary>The 52 cards in fill order (rank, then suit), shared by every pile. The order never changes after the deal.</summary>
    public readonly List<Card> AllCards = new(Dealer.DeckSize);

    /// <summary>When the game was started; the zero date until then.</summary>
    public DateTime StartTime;

    private DateTime? clockStoppedAt;

    /// <summary>A board that plays without touching score records and awards.</summary>
    public readonly bool IsSimulation;

    /// <summary>Not read by any operation.</summary>
    public int pullCount;

    /// <summary>Not read by any operation.</summary>
    public int totalBlocks;

    /// <summary>Not read by any operation.</summary>
    public int consecutiveBlocks;

    /// <summary>The player of this board, if any; not read by any operation.</summary>
    public IPlayer? Player;

    /// <summary>The board's construction time; not read by any operation.</summary>
    public DateTime lastPlacedCardTimeStamp;

    /// <summary>Not read by any operation.</summary>
    public bool canAutoComplete;

    /// <summary>
    /// Whether a game that can no longer be lost finishes by itself; the player's choice, on by default.
    /// When off, the player plays the last cards up as any others.
    /// </summary>
    public bool AutomaticFinish { get; set; } = true;

    public readonly CardPile_Cascade pileRiver1;

    public readonly CardPile_Cascade pileRiver2;

    public readonly CardPile_Cascade pileRiver3;

    public readonly CardPile_Cascade pileRiver4;

    public readonly CardPile_Cascade pileRiver5;

    public readonly CardPile_Cascade pileRiver6;

    public readonly CardPile_Cascade pileRiver7;

    public readonly CardPile_Lake pileLake1;

    public readonly CardPile_Lake pileLake2;

    public readonly CardPile_Lake pileLake3;

    public readonly CardPile_Lake pileLake4;

    /// <summary>The stock.</summary>
    public readonly CardPile_Draw pileDraw;

    /// <summary>The waste.</summary>
    public readonly CardPile_Steam pileSteam;

    /// <summary>
    /// The thirteen piles in the order a view lays them out: <see cref="pileDraw"/>,
    /// <see cref="pileSteam"/>, <see cref="pileRiver1"/> to <see cref="pileRiver7"/>, then
    /// <see cref="pileLake1"/> to <see cref="pileLake4"/>. The same objects as those fields.
    /// </summary>
    public IReadOnlyList<CardPile> Piles { get; }

    /// <summary>The board's lock; see the remarks on <see cref="GameBoardModel"/>.</summary>
    public Lock SyncRoot { get; } = new();

    /// <summary>Whether the player may be shown an advertisement; recomputed after every card move and announced as "IsShowAd".</summary>
    public bool IsShowAd
    {
        get => isShowAd;
        set
        {
            using var operation = BeginOperation();
            isShowAd = value;
            Notify(nameof(IsShowAd));
        }
    }

    /// <summary>At the end of a game, the list of every award first earned since the process started.</summary>
    public List<string> NewAwards
    {
        get => newAwards;
        set
        {
            using var operation = BeginOperation();
            newAwards = value;
            Notify(nameof(NewAwards));
        }
    }

    /// <summary>The level's score record, bound at the end of a game; a fresh record until then. Every assignment notifies "Score".</summary>
    public Score Score
    {
        get => score;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            using var operation = BeginOperation();
            score = value;
            Notify(nameof(Score));
        }
    }

    /// <summary>"SetUp", "Game", "Pause", "Restart" or "GameOverWin" (<see cref="GameStates"/>). Every assignment notifies "GameState".</summary>
    public string GameState
    {
        get => gameState;
        set
        {
            using var operation = BeginOperation();
            gameState = value;
            Notify(nameof(GameState));
        }
    }

    /// <summary>The last message for the player: "You win!" or a streak award's name. Every assignment notifies "Message".</summary>
    public string Message
    {
        get => message;
        set
        {
            using var operation = BeginOperation();
            message = value;
            Notify(nameof(Message));
        }
    }

    /// <summary>Five points per card on the foundations (0 to 260). Setting it only stores the value and notifies "Points".</summary>
    public int Points
    {
        get
        {
            using var operation = BeginOperation();
            var onFoundations = 0;
            foreach (var card in AllCards)
            {
                if (card.cardList is CardPile_Lake)
                {
                    onFoundations++;
                }
            }

            return 5 * onFoundations;
        }

        set
        {
            using var operation = BeginOperation();
            points = value;
            Notify(nameof(Points));
        }
    }

    /// <summary>The time played since <see cref="StartTime"/>: while the clock is stopped, up to the moment it stopped.</summary>
    public TimeSpan ElapsedTime => (clockStoppedAt ?? services.Clock.Now) - StartTime;

    /// <summary>True between <see cref="StopClock"/> and <see cref="RunClock"/>.</summary>
    public bool IsClockStopped => clockStoppedAt is not null;

    /// <summary>
    /// Stops the game's clock (the window is hidden, the game paused): <see cref="ElapsedTime"/> stays
    /// where it is until <see cref="RunClock"/>. Calling it again while stopped changes nothing.
    /// </summary>
    public void StopClock() => clockStoppedAt ??= services.Clock.Now;

    /// <summary>
    /// Runs the stopped clock again from where it stopped: <see cref="StartTime"/> and the log's start
    /// move on by the time it was stopped, so the records written from now on count only time played.
    /// </summary>
    public void RunClock()
    {
        if (clockStoppedAt is not { } stopped)
        {
            return;
        }

        clockStoppedAt = null;
        var gap = services.Clock.Now - stopped;
        if (gap > TimeSpan.Zero)
        {
            StartTime += gap;
            GameLog.StartTime += gap;
        }
    }

    /// <summary>True once the automatic finish has been started; never cleared, so it runs at most once per board.</summary>
    public bool isAutoEnding { get; private set; }

    /// <summary>The clock behind this board's times.</summary>
    public IClock Clock => services.Clock;

    /// <inheritdoc cref="StartGame"/>
    public virtual void Start() => StartGame();

    /// <summary>Sets the state to "Game".</summary>
    public virtual void Continue() => GameState = GameStates.Game;

    /// <summary>Sets the state to "Pause". The board still accepts moves.</summary>
    public virtual void Pause() => GameState = GameStates.Pause;

    /// <summary>Sets the state to "Restart"; nothing acts on it.</summary>
    public void Restart() => GameState = GameStates.Restart;

    /// <summary>
    /// Begins play: the state becomes "Game"; unless the board is a simulation, the level's start is
    /// counted in its score record, the "sg" record (level, draw count) is written to the application
    /// log and then to the game log, the streak watcher starts following the log and the clock starts (after a
    /// <see cref="Resume"/>, <see cref="ResumedElapsed"/> back, so a resumed game keeps its time).
    /// </summary>
    public void StartGame()
    {
        using var operation = BeginOperation();
        GameState = GameStates.Game;
        if (IsSimulation)
        {
            return;
        }

        GameLog.Name = LevelName;

        // The application log and the score records are shared with other boards and with saving.
        lock (Globals.SyncRoot)
        {
            Globals.Scores.GetScore(LevelName).Attempts++;
            EventLog.App.Add(SolitaireEvent.StartGame, LevelNameText, DrawCountText, "");
            GameLog.Add(SolitaireEvent.StartGame, LevelNameText, DrawCountText, "");
        }

        WatchLog();
        StartTime = services.Clock.Now - ResumedElapsed;
    }

    /// <summary>Stops the streak watcher from following the log. The board stays usable, and a running automatic finish ends the game.</summary>
    public void Dispose()
    {
        using (BeginOperation())
        {
            StopWatchingLog();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The end-of-game checks after every top-level move, in state "Game" only: a full set of
    /// foundations ends the game; otherwise a game that can no longer be lost starts the automatic
    /// finish, once. Draws do not run these checks.
    /// </summary>
    public void DoGameEvents()
    {
        using var operation = BeginOperation();
        if (gameState != GameStates.Game)
        {
            return;
        }

        if (CheckIfGameOver())
        {
            EndGame();
        }
        else if (AutomaticFinish && CheckForAutoComplete() && !isAutoEnding)
        {
            AutoEndGameAsync();
        }
    }

    /// <summary>
    /// A drop of a card (with the cards lying on it) on a pile, or a tap on the card when the pile is
    /// the card's own or none: the card goes to the pile if the rules allow, otherwise to the first of
    /// "pl1" to "pl4", then "pr1" to "pr7", that accepts it. A card never goes back to its own pile.
    /// </summary>
    /// <returns>True when the card moved.</returns>
    public bool TryToPlayCardOnPile(CardPile? pile, Card? card)
    {
        using var operation = BeginOperation();
        if (card is null)
        {
            return false;
        }

        if (pile != card.cardList && OnDrop(pile, card, true, false, false))
        {
            return true;
        }

        foreach (var target in tapOrder)
        {
            if (OnDrop(target, card, true, false, false))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The same as <see cref="OnDrop(CardPile?, Card?, bool, bool, bool)"/> as a move of the player, within the rules.</summary>
    public bool TryToPlayCardOnPile1(CardPile? pile, Card? card) => OnDrop(pile, card, true, false, false);

    /// <summary>A move within the rules that writes no record; refused for a card already in the pile.</summary>
    public bool TryToPlayCardOnPileAuto(CardPile? pile, Card? card)
    {
        using var operation = BeginOperation();
        return card is not null && card.cardList != pile && OnDrop(pile, card, false, false, false);
    }

    /// <summary>A move of the player, within the rules.</summary>
    public bool OnDrop(CardPile? pile, Card? card) => OnDrop(pile, card, true, false, false);

    /// <summary>
    /// The one operation that moves cards between piles: the card and, one by one, the cards lying
    /// on it go to the pile. Only the outermost call records and tidies up: a move of the player writes
    /// "cm" (the card's code, destination, source), then the destination is tidied, uncovered cascade
    /// cards are turned up ("sf"), the draggable marks are refreshed and the end-of-game checks run;
    /// the destination's name and then the source's are announced.
    /// </summary>
    /// <param name="pile">The destination; none refuses.</param>
    /// <param name="card">The lowest card of the run; none refuses.</param>
    /// <param name="isUserInitiated">Write a "cm" record.</param>
    /// <param name="isOverRide">Skip the rule check of the destination.</param>
    /// <param name="isInnerRecursion">A card following the run's lowest card: no bookkeeping.</param>
    /// <returns>False, with nothing changed, while the automatic finish runs, for a missing pile or card, a card already in the pile, or a drop the rules refuse.</returns>
    public bool OnDrop(CardPile? pile, Card? card, bool isUserInitiated, bool isOverRide, bool isInnerRecursion)
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning || pile is null || card is null || (!isOverRide && !(pile.IsLegalDrop(card) && CanPickUp(card))) || card.cardList == pile)
        {
            return false;
        }

        var source = card.cardList;
        var next = card.ChildCard;
        pile.Add(card);
        card.isSelected = false;
        if (next is not null)
        {
            OnDrop(pile, next, false, isOverRide, true);
        }

        if (isInnerRecursion)
        {
            return true;
        }

        var sourceName = source?.Name ?? "";
        if (isUserInitiated)
        {
            GameLog.Add(SolitaireEvent.CardMoveTo, card.Name, pile.Name, sourceName);
        }

        pile.Update();
        FlipLastCard();
        SmartDragUpdate();
        DoGameEvents();
        Notify(pile.Name);
        Notify(sourceName);
        return true;
    }

    /// <summary>The tap on the stock: a draw when the stock holds cards, otherwise the waste turned over. No limit on passes.</summary>
    public void DrawCardToSteamPile()
    {
        using var operation = BeginOperation();
        if (pileDraw.Count > 0)
        {
            DrawCardToSteamPileStep();
        }
        else
        {
            FillDrawPile();
        }
    }

    /// <summary>
    /// One draw: writes "dc", then turns up to <see cref="DrawCardCount"/> cards from the stock onto
    /// the waste (fewer when the stock runs out), and announces "ps", then "pd". Draws run no end-of-game
    /// check. Refused while the automatic finish runs, as is <see cref="FillDrawPile"/>.
    /// </summary>
    public void DrawCardToSteamPileStep()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning)
        {
            return;
        }

        var record = NewRecord(SolitaireEvent.DrawCardToSteamPile);
        GameLog.Add(record);
        var moved = 0;
        for (var i = 0; i < DrawCardCount; i++)
        {
            var top = pileDraw.TopCard;
            if (top is null)
            {
                break;
            }

            pileSteam.Add(top);
            moved++;
        }

        cardsMovedByRecord.AddOrUpdate(record, new StrongBox<int>(moved));
        Notify(pileSteam.Name);
        Notify(pileDraw.Name);
    }

    /// <summary>
    /// Turns the waste over into the stock: writes "fd", moves the waste's cards one by one from the
    /// top (so its bottom card ends on top of the stock, face down) and announces "pd".
    /// </summary>
    public void FillDrawPile()
    {
        using var operation = BeginOperation();
        if (isAutoEndRunning)
        {
            return;
        }

        var record = NewRecord(SolitaireEvent.FillDrawPile);
        GameLog.Add(record);
        var moved = 0;
        while (pileSteam.TopCard is { } top)
        {
            pileDraw.Add(top);
            moved++;
        }

        cardsMovedByRecord.AddOrUpdate(record, new StrongBox<int>(moved));
        Notify(pileDraw.Name);
    }

    /// <summary>Turns up every face-down top card of the cascades, "pr1" to "pr7", writing "sf" and announcing the card for each.</summary>
    public void FlipLastCard()
    {
        using var operation = BeginOperation();
        foreach (var cascade in cascades)
        {
            var top = cascade.TopCard;
            if (top is null || top.showFront)
            {
                continue;
            }

            top.showFront = true;
            GameLog.Add(SolitaireEvent.ShowFront, top.Name, cascade.Name, cascade.Name);
            Notify(top.ToString());
        }
    }

    /// <summary>
    /// Refreshes the draggable marks of the cascades' and foundations' cards: on a foundation only the
    /// top card can be picked up. Stock and waste cards get theirs from their piles.
    /// </summary>
    public void SmartDragUpdate()
    {
        using var operation = BeginOperation();
        foreach (var cascade in cascades)
        {
            SmartDragUpdateCardPile_Cascade(cascade);
        }

        foreach (var foundation in foundations)
        {
            var top = foundation.TopCard;
            foreach (var card in AllCards)
            {
                if (card.cardList == foundation && card != top)
                {
                    card.okToDrag = false;
                }
            }

            // The top card may be taken back to a cascade; after the card above it was taken back, its
            // old mark from lying under that card would otherwise keep it from being picked up.
            if (top is not null)
            {
                top.okToDrag = true;
            }
        }
    }

    /// <summary>
    /// Whether the player could pick the card up now, whatever its mark says: a face-up cascade card,
    /// the top card of the waste or of a foundation; never a stock card. A move of the player, and a
    /// resumed move, of any other card is refused.
    /// </summary>
    public bool CanPickUp(Card? card) => card?.cardList switch
    {
        CardPile_Cascade => card.showFront,
        CardPile_Lake or CardPile_Steam => card.cardList.TopCard == card,
        _ => false,
    };

    /// <summary>
    /// Marks one cascade's cards: face-down cards are not draggable; a face-up card is when it is the
    /// bottom card, heads the face-up run or is the top card; a face-up card inside the run is when
    /// some foundation or cascade would take it now.
    /// </summary>
    public void SmartDragUpdateCardPile_Cascade(CardPile_Cascade cascade)
    {
        ArgumentNullException.ThrowIfNull(cascade);
        using var operation = BeginOperation();
        var cards = cascade.Cards;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card.showFront)
            {
                card.okToDrag = false;
            }
            else if (i == 0 || !cards[i - 1].showFront || i == cards.Count - 1)
            {
                card.okToDrag = true;
            }
            else
            {
                card.okToDrag = CanPlayCard(card);
            }
        }
    }

    /// <summary>The pile of a name ("pr1" to "pr7", "pl1" to "pl4", "pd", "ps"); none for any other text.</summary>
    public CardPile? GetCardPileByName(string? name) => name switch
    {
        "pr1" => pileRiver1,
        "pr2" => pileRiver2,
        "pr3" => pileRiver3,
        "pr4" => pileRiver4,
        "pr5" => pileRiver5,
        "pr6" => pileRiver6,
        "pr7" => pileRiver7,
        "pl1" => pileLake1,
        "pl2" => pileLake2,
        "pl3" => pileLake3,
        "pl4" => pileLake4,
        "pd" => pileDraw,
        "ps" => pileSteam,
        _ => null,
    };

    /// <summary>The board's cards in a pile, bottom first, read under the board's lock when the walk begins.</summary>
    public IEnumerable<Card> GetCardPile(CardPile pile)
    {
        ArgumentNullException.ThrowIfNull(pile);
        return Walk();

        IEnumerable<Card> Walk()
        {
            List<Card> snapshot;
            using (BeginOperation())
            {
                snapshot = [.. AllCards.Where(card => card.cardList == pile).OrderBy(card => card.Z)];
            }

            foreach (var card in snapshot)
            {
                yield return card;
            }
        }
    }

    /// <summary>The card of a code ("0002"), or none.</summary>
    public Card? GetCardByCode(string? code) =>
        code is not null && cardsByCode.TryGetValue(code, out var card) ? card : null;

    /// <summary>True when some foundation ("pl1" to "pl4" first) or cascade would take the card now; false for no card.</summary>
    public bool CanPlayCard(Card? card)
    {
        if (card is null)
        {
            return false;
        }

        using var operation = BeginOperation();
        foreach (var pile in tapOrder)
        {
            if (pile.IsLegalDrop(card))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the pile would take the card now; false when either is missing.</summary>
    public bool CanPlayCard(CardPile? pile, Card? card)
    {
        if (pile is null || card is null)
        {
            return false;
        }

        using var operation = BeginOperation();
        return pile.IsLegalDrop(card);
    }

    /// <summary>The number of "cm" records in the game log: the moves of the game.</summary>
    public int MoveCount()
    {
        using var operation = BeginOperation();
        var count = 0;
        foreach (var record in GameLog.Items)
        {
            if (record?.Event == SolitaireEvent.CardMoveTo)
            {
                count++;
            }
        }

        return count;
    }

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

    /// <summary>
    /// Deals the level into the board's piles with recording off, then announces the whole board
    /// once by the board's type name.
    /// </summary>
    private void SetUpGame(int level)
    {
        using var operation = BeginOperation();
        GameLog.IsLogging = false;
        Dealer.Deal(
            level,
            AllCards,
            [.. cascades, .. foundations, pileDraw, pileSteam],
            cascades,
            pileDraw,
            Card_PropertyChanged);
        foreach (var card in AllCards)
        {
            cardsByCode[card.Name] = card;
        }

        GameLog.IsLogging = true;
        Notify(nameof(GameBoardModel));
    }

    // Cards announce nothing; the subscription is part of the model contract.
    private void Card_PropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
    }

    private string LevelNameText => LevelName.ToString(CultureInfo.InvariantCulture);

    private string DrawCountText => DrawCardCount.ToString(CultureInfo.InvariantCulture);

    private LogEvent NewRecord(string eventCode) =>
        new(eventCode, "", "", "", GameLog.GetElaspedTime()) { TimeStamp = services.Clock.Now };

    private void Notify(string name) => pendingNotices.Add(name);

    private void Notify(EventArgs notice) => pendingNotices.Add(notice);

    private Operation BeginOperation()
    {
        SyncRoot.Enter();
        if (operationDepth++ == 0)
        {
            // Progress made by the operation (a won game, awards) is saved once, when it ends.
            saveScope = Globals.DeferSaves();
        }

        return new Operation(this);
    }

    private void EndOperation()
    {
        List<object>? notices = null;
        var outermost = --operationDepth == 0;
        var scope = saveScope;
        TaskCompletionSource? finish = null;
        if (outermost && pendingNotices.Count > 0)
        {
            notices = pendingNotices;
            pendingNotices = [];
        }

        if (outermost)
        {
            finish = finishToStart;
            finishToStart = null;
        }

        SyncRoot.Exit();
        if (!outermost)
        {
            return;
        }

        try
        {
            if (notices is not null)
            {
                Deliver(notices);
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

    /// <summary>One board operation: holds the lock; at the outermost end, releases it and raises the collected notifications.</summary>
    private readonly struct Operation(GameBoardModel board) : IDisposable
    {
        public void Dispose() => board.EndOperation();
    }
}
