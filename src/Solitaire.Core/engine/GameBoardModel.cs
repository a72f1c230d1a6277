using System.ComponentModel;
using System.Globalization;
using System.Runtime.CompilerServices;
using Solitaire.Core.Data;
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Engine;

/// <summary>
/// One game of Klondike: the 52 cards, the thirteen piles, the game's event log, the game state and
/// the rules of the moves. The board knows no screen: it announces what each operation changed through
/// <see cref="Changed"/> (typed: the piles, the records added, how the game ended), its properties by
/// name through <see cref="PropertyChanged"/>, and writes every action of the player into
/// <see cref="GameLog"/>, which drives undo, resume, replay, the automatic finish and the streak awards.
/// </summary>
/// <remarks>
/// <para>
/// Threads. A board belongs to the thread that made it (<see cref="Owner"/>); in the app that is the
/// frame loop, where the player's input and the automatic finish (a frame task, see
/// <see cref="GameBoardServices"/>) both change it. It takes no lock: work on other threads (a solve,
/// the lost-game verdict) reads a copy taken on the board's thread (a solver position) and hands its
/// result back through the frame task runner. Every operation checks the thread and throws
/// <see cref="InvalidOperationException"/> on any other.
/// </para>
/// <para>
/// Notifications (<see cref="Changed"/>, <see cref="PropertyChanged"/>, <see cref="PopUpMessage"/>,
/// <see cref="GameOver"/>) are collected while an operation runs and raised, in the order the changes
/// happened (<see cref="Changed"/> last), once the outermost operation has finished its work and before
/// it returns, so subscribers see the board between two operations and may call into this or another
/// board. Subscribers of <see cref="GameLog"/>'s own events run inside the operation.
/// </para>
/// <para>
/// The score records, the award lists and the application log are process-wide and also touched by
/// boards of other threads (tools and the service run many at once), so the board writes them under
/// <see cref="Globals.SyncRoot"/>.
/// </para>
/// </remarks>
public partial class GameBoardModel : IModel, IGameBoard, IDisposable
{
    /// <summary>The piles in the order a tap offers a card to them: foundations, then cascades.</summary>
    private readonly CardPile[] tapOrder;

    /// <summary>The thirteen piles, indexed by <see cref="PileId"/>.</summary>
    private readonly CardPile[] piles;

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

    private BoardChange pendingChange = new();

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
        piles = [.. PileTable.Layout.Select(MakePile)];
        cascades = [.. PileTable.Cascades.Select(id => (CardPile_Cascade)piles[(int)id])];
        foundations = [.. PileTable.Foundations.Select(id => (CardPile_Lake)piles[(int)id])];
        pileDraw = (CardPile_Draw)piles[(int)PileId.Stock];
        pileSteam = (CardPile_Steam)piles[(int)PileId.Waste];
        (pileRiver1, pileRiver2, pileRiver3, pileRiver4, pileRiver5, pileRiver6, pileRiver7) =
            (cascades[0], cascades[1], cascades[2], cascades[3], cascades[4], cascades[5], cascades[6]);
        (pileLake1, pileLake2, pileLake3, pileLake4) = (foundations[0], foundations[1], foundations[2], foundations[3]);
        tapOrder = [.. foundations, .. cascades];
        Piles = Array.AsReadOnly(piles);
        GameLog.PropertyChanged += OnRecordAdded;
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
    /// "IsShowAd", "Points"), or a name given to <see cref="OnPropertyChanged(string)"/>. What happened to
    /// the cards is told by <see cref="Changed"/>.
    /// </summary>
    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>
    /// Raised once at the end of every operation that moved or turned cards, added records to the log
    /// or ended the game, with what it changed; after the operation's other notifications.
    /// </summary>
    public event EventHandler<BoardChange>? Changed;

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
    /// The thirteen piles indexed by <see cref="PileId"/>, the order a view lays them out: <see cref="pileDraw"/>,
    /// <see cref="pileSteam"/>, <see cref="pileRiver1"/> to <see cref="pileRiver7"/>, then
    /// <see cref="pileLake1"/> to <see cref="pileLake4"/>. The same objects as those fields.
    /// </summary>
    public IReadOnlyList<CardPile> Piles { get; }

    /// <summary>The thread the board belongs to; see the remarks on <see cref="GameBoardModel"/>.</summary>
    public ThreadAffinity Owner { get; } = new("A board");

    /// <summary>The board's pile of an id.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is no pile.</exception>
    public CardPile Pile(PileId id) =>
        (uint)id < PileTable.Count ? piles[(int)id] : throw new ArgumentOutOfRangeException(nameof(id), id, "no pile of a board");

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

    /// <summary>
    /// Deals the level into the board's piles with recording off, then announces the whole board
    /// once as changed.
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
        pendingChange.AddWholeBoard();
    }

    // Cards announce nothing; the subscription is part of the model contract.
    private void Card_PropertyChanged(object? sender, PropertyChangedEventArgs e)
    {
    }

    private string LevelNameText => LevelName.ToString(CultureInfo.InvariantCulture);

    private string DrawCountText => DrawCardCount.ToString(CultureInfo.InvariantCulture);

    private LogEvent NewRecord(string eventCode) =>
        new(eventCode, "", "", "", GameLog.GetElaspedTime()) { TimeStamp = services.Clock.Now };

    private static CardPile MakePile(PileId id) => id switch
    {
        PileId.Stock => new CardPile_Draw(id),
        PileId.Waste => new CardPile_Steam(id),
        _ when PileTable.IsCascade(id) => new CardPile_Cascade(id),
        _ => new CardPile_Lake(id),
    };
}
