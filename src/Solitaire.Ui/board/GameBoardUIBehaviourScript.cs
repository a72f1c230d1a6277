using System.ComponentModel;
using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

/// <summary>
/// Draws one board as 52 card objects on the stage and turns the pointer into the board's moves. It never
/// moves a card in the model itself: it asks the model to move, draw or undo, queues the names the model
/// announces and lays the cards out again once per frame when any arrived.
/// </summary>
public sealed class GameBoardUIBehaviourScript : Behaviour, IPointerHandler
{
    public const string CardSheetName = "SimpleCardMedium_SpriteSheet_200";
    public const string CardBackSprite = "CardBack";
    public const string PileTag = "Pile";
    public const float DragDepth = -2f;
    public static readonly Vector3 RunOffset = new(0, -0.3f, -0.1f);

    private static readonly string[] RankTexts = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    private static readonly string[] SuitLetters = ["C", "S", "H", "D"];

    // Names the board announces for its own properties; they move no card.
    private static readonly HashSet<string> BoardProperties = new(StringComparer.Ordinal)
    {
        nameof(GameBoardModel.GameState), nameof(GameBoardModel.Message), nameof(GameBoardModel.Score),
        nameof(GameBoardModel.NewAwards), nameof(GameBoardModel.IsShowAd), nameof(GameBoardModel.Points),
    };

    private readonly Dictionary<StageObject, CardPile> pilesByAnchor = [];
    private readonly List<Card> pileCards = new(24);
    private readonly IClock clock;
    private readonly FrameRateSaver saver;
    private Vector3[] cascadePositions = new Vector3[52];
    private readonly bool[] dirtyPiles = new bool[13];
    private readonly Action<string> markDirty;
    private const int FirstFoundationIndex = 9;

    // Pixels the pointer may move between press and release for the release still to be a tap.
    private const float TapDistance = 8f;

    private StageObject? pressedObject;
    private const float DoubleClickDistance = 12f;

    private Vector2 pressPoint;
    private Vector2 lastTapPoint;
    private Card? lastTapCard;
    private DateTime lastTapTime;
    private bool spritesLoaded;
    private float fittedScale;
    private bool hasNotice;

    public GameBoardUIBehaviourScript(IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        saver = new FrameRateSaver(this.clock);
        markDirty = MarkDirty;
    }

    /// <summary>
    /// The board view's piles, one row per anchor, in the order of <see cref="GameBoardModel.Piles"/>
    /// (stock, waste, cascades 1 to 7, foundations 1 to 4): the anchor's object name and the pile's name.
    /// </summary>
    public static IReadOnlyList<(string Anchor, string Pile)> PileTable { get; } =
    [
        ("DrawPile", "pd"),
        ("StreamPile", "ps"),
        ("River1Pile", "pr1"),
        ("River2Pile", "pr2"),
        ("River3Pile", "pr3"),
        ("River4Pile", "pr4"),
        ("River5Pile", "pr5"),
        ("River6Pile", "pr6"),
        ("River7Pile", "pr7"),
        ("Lake1Pile", "pl1"),
        ("Lake2Pile", "pl2"),
        ("Lake3Pile", "pl3"),
        ("Lake4Pile", "pl4"),
    ];

    public StageCamera? Camera;

    /// <summary>The anchor objects, indexed as <see cref="PileTable"/>; a missing anchor leaves its pile undrawn.</summary>
    public StageObject?[] Anchors { get; } = new StageObject?[13];

    public StageObject? DrawPile { get => Anchors[0]; set => Anchors[0] = value; }

    public StageObject? StreamPile { get => Anchors[1]; set => Anchors[1] = value; }

    public StageObject? River1Pile { get => Anchors[2]; set => Anchors[2] = value; }

    public StageObject? River2Pile { get => Anchors[3]; set => Anchors[3] = value; }

    public StageObject? River3Pile { get => Anchors[4]; set => Anchors[4] = value; }

    public StageObject? River4Pile { get => Anchors[5]; set => Anchors[5] = value; }

    public StageObject? River5Pile { get => Anchors[6]; set => Anchors[6] = value; }

    public StageObject? River6Pile { get => Anchors[7]; set => Anchors[7] = value; }

    public StageObject? River7Pile { get => Anchors[8]; set => Anchors[8] = value; }

    public StageObject? Lake1Pile { get => Anchors[9]; set => Anchors[9] = value; }

    public StageObject? Lake2Pile { get => Anchors[10]; set => Anchors[10] = value; }

    public StageObject? Lake3Pile { get => Anchors[11]; set => Anchors[11] = value; }

    public StageObject? Lake4Pile { get => Anchors[12]; set => Anchors[12] = value; }

    /// <summary>A soft shadow shown under a held card and the run on it; optional.</summary>
    public StageObject? DragShadow;

    /// <summary>Makes a fresh card object: a sprite, a collision area and a <see cref="CardUIBehaviourScript"/>.</summary>
    public Func<StageObject>? CardUI;

    /// <summary>Two taps on the same card closer together than this are a double-click.</summary>
    public const double DoubleClickSeconds = 0.45;

    /// <summary>False while the board shows a finished game: the pointer then moves nothing.</summary>
    public bool AcceptsInput = true;

    /// <summary>The pile a held card would land on if released now; none when it would land nowhere.</summary>
    public CardPile? DropTarget { get; private set; }

    /// <summary>The card the pointer holds; none between drags.</summary>
    public Card? HeldCard { get; private set; }

    /// <summary>Raised on the frame loop when a tap finds no legal place for its card (the card shakes).</summary>
    public event Action<Card>? MoveRefused;

    /// <summary>The anchor object of a pile of the board; none for a pile without one.</summary>
    public StageObject? AnchorOf(CardPile? pile)
    {
        if (gameBoard is not { } board || pile is null)
        {
            return null;
        }

        for (var i = 0; i < board.Piles.Count && i < Anchors.Length; i++)
        {
            if (ReferenceEquals(board.Piles[i], pile))
            {
                return Anchors[i];
            }
        }

        return null;
    }

    /// <summary>Shakes a card's object to show that it has no legal move, and tells <see cref="MoveRefused"/>.</summary>
    public void Refuse(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        AllCards.GetValueOrDefault(card.Name)?.GetBehaviour<CardUIBehaviourScript>()?.Shake();
        MoveRefused?.Invoke(card);
        saver.Touch();
    }

    public float RiverYOffSet = 0.3f;
    public float RiverYOffSetBack = 0.06f;
    public bool IsPrimaryBoard = true;

    /// <summary>How far below its anchor a cascade may reach before its steps shrink; set by the screen from its camera.</summary>
    public float CascadeDepthLimit = float.MaxValue;

    public GameBoardModel? gameBoard { get; private set; }

    public Dictionary<string, StageObject> AllCards { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Sprite> cardSprites { get; } = new(StringComparer.Ordinal);

    public NoticeQueue LogEventQueue { get; } = new();

    public DateTime lastAction => saver.LastAction;

    public bool isPowerSaveMode => saver.IsPowerSaveMode;

    /// <summary>How many layout passes ran; a frame runs at most one.</summary>
    public int LayoutPasses { get; private set; }

    public void SetUpGame(GameBoardModel gameBoardModel)
    {
        ArgumentNullException.ThrowIfNull(gameBoardModel);
        if (gameBoard is not null)
        {
            gameBoard.PropertyChanged -= OnModelChanged;
        }

        gameBoard = gameBoardModel;
        MapAnchors();
        gameBoard.PropertyChanged += OnModelChanged;
        UpdateUI();
    }

    /// <summary>The layout pass: gives every card object its sprite, its drag permission and its target.</summary>
    public void UpdateUI()
    {
        Array.Fill(dirtyPiles, true);
        LayOutDirtyPiles();
    }

    /// <summary>
    /// Gives every card object its sprite and drag permission (a move changes the marks of other piles
    /// too) and lays out again only the piles marked dirty, then clears the marks.
    /// </summary>
    private void LayOutDirtyPiles()
    {
        var board = gameBoard;
        if (board is null)
        {
            return;
        }

        LoadSprites();
        LayoutPasses++;

        // The board's operations hold its lock; reading under it sees the board between two of them,
        // whichever thread a board's finish runs on.
        lock (board.SyncRoot)
        {
            foreach (var card in board.AllCards)
            {
                var cardUI = FindCardUC(card);
                SetCardSprite(cardUI, card);
                if (cardUI.GetBehaviour<CardUIBehaviourScript>() is { } script)
                {
                    script.AllowDrag = card.okToDrag;
                }
            }

            var piles = board.Piles;
            for (var i = 0; i < piles.Count && i < Anchors.Length; i++)
            {
                if (dirtyPiles[i])
                {
                    LayOutPile(piles[i], Anchors[i]);
                }
            }
        }

        Array.Clear(dirtyPiles);
    }

    /// <summary>
    /// Marks the piles a notice concerns: a pile's name marks that pile; a card's text form ("123")
    /// marks the pile the card lies in; the board's own properties mark nothing; any other name (the
    /// board's type name at the end of the deal) marks every pile.
    /// </summary>
    private void MarkDirty(string name)
    {
        hasNotice = true;
        if (gameBoard is not { } board || string.IsNullOrEmpty(name))
        {
            return;
        }

        var index = PileIndex(name);
        if (index >= 0)
        {
            dirtyPiles[index] = true;
            return;
        }

        if (BoardProperties.Contains(name))
        {
            return;
        }

        if (CardOfTextForm(board, name)?.cardList is { } pile && PileIndex(pile.Name) is var cardPile and >= 0)
        {
            dirtyPiles[cardPile] = true;
            return;
        }

        Array.Fill(dirtyPiles, true);
    }

    private static int PileIndex(string name)
    {
        for (var i = 0; i < PileTable.Count; i++)
        {
            if (PileTable[i].Pile == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The card whose text form (rank then suit digit, no leading zeros) is <paramref name="name"/>, or none.</summary>
    private static Card? CardOfTextForm(GameBoardModel board, string name)
    {
        if (name.Length is < 2 or > 3 || !int.TryParse(name.AsSpan(0, name.Length - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var rank)
            || name[^1] is < '0' or > '3' || (name.Length == 3 && name[0] == '0'))
        {
            return null;
        }

        return board.GetCardByCode(Card.FormatCode(rank, name[^1] - '0'));
    }

    public void DrawCard()
    {
        if (IsPrimaryBoard && gameBoard is { } board)
        {
            saver.Touch();
            board.DrawCardToSteamPile();
        }
    }

    public void Undo()
    {
        if (gameBoard is { } board)
        {
            saver.Touch();
            board.Undo();
        }
    }

    /// <summary>The card object of a model card, made on first use at a random point near the board's origin.</summary>
    public StageObject FindCardUC(Card? card)
    {
        if (card is null)
        {
            DiagnosticLog.Error("card == null, this should never be null");
            throw new ArgumentNullException(nameof(card), "card == null, this should never be null");
        }

        if (AllCards.TryGetValue(card.Name, out var existing))
        {
            return existing;
        }

        var origin = ((StageObject)Node).LocalPosition;
        var r = (float)(System.Random.Shared.NextDouble() * 3.2 - 1.6);
        var cardUI = CardUI?.Invoke() ?? new StageObject();
        cardUI.Name = card.Name;
        Node.Add(cardUI);
        cardUI.LocalPosition = origin + new Vector3(r, r, r);
        cardUI.LocalScale = Vector3.One;
        if (cardUI.GetBehaviour<CardUIBehaviourScript>() is { } script)
        {
            script.Pos = cardUI.LocalPosition;
            script.Scale = Vector3.One;
        }

        SetCardSprite(cardUI, card);
        AllCards[card.Name] = cardUI;
        return cardUI;
    }

    /// <summary>The board's card of a name (its code, "0002"), looked up by the board; none for any other name.</summary>
    public Card? FindCard(string? name) => gameBoard?.GetCardByCode(name);

    public IEnumerable<Card> GetCardPile(CardPile cardPile) => gameBoard?.GetCardPile(cardPile) ?? [];

    public void SetCardSprite(StageObject cardUI, Card card)
    {
        ArgumentNullException.ThrowIfNull(cardUI);
        ArgumentNullException.ThrowIfNull(card);
        var name = card.showFront ? SpriteName(card) : CardBackSprite;
        if (cardSprites.TryGetValue(name, out var sprite))
        {
            cardUI.Sprite = sprite;
        }
    }

    /// <summary>The sheet's name of a card face: rank text then suit letter ("AC", "10H", "QD").</summary>
    public static string SpriteName(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        return RankTexts[Math.Clamp(card.cardNumber, 0, 12)] + SuitLetters[Math.Clamp(card.cardType, 0, 3)];
    }

    /// <summary>Holds a card (and the run on it, each 0.3 lower and 0.1 nearer) at a stage position.</summary>
    public void MoveCardUI(StageObject? cardUI, Vector3 position)
    {
        var grabbed = position;
        var grabbedUI = cardUI;
        var runLength = 0;
        for (var depth = 0; cardUI is not null && depth < 52; depth++)
        {
            runLength++;
            cardUI.Position = position;
            cardUI.Lifted = true;
            if (cardUI.GetBehaviour<CardUIBehaviourScript>() is { } script)
            {
                script.isDragging = true;
            }

            var child = FindCard(cardUI.Name)?.ChildCard;
            cardUI = child is null ? null : AllCards.GetValueOrDefault(child.Name);
            position += RunOffset;
        }

        if (grabbedUI is not null)
        {
            ShowShadow(grabbedUI, grabbed, runLength);
        }

        saver.Touch();
    }

    /// <summary>Lets a held card and the run on it glide again.</summary>
    public void DropCardUI(Card? card)
    {
        if (DragShadow is not null)
        {
            DragShadow.Active = false;
            DragShadow.Lifted = false;
        }

        for (var depth = 0; card is not null && depth < 52; depth++)
        {
            if (AllCards.GetValueOrDefault(card.Name) is { } cardUI)
            {
                cardUI.Lifted = false;
                if (cardUI.GetBehaviour<CardUIBehaviourScript>() is { } script)
                {
                    script.isDragging = false;
                }
            }

            card = card.ChildCard;
        }
    }

    public void OnPointerDown(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (!IsPrimaryBoard || !AcceptsInput)
        {
            return;
        }

        // A second press where a tap just was, soon enough, is a double-click on the tapped card, even
        // if the first tap moved it away from under the pointer: it goes to its foundation.
        var now = clock.Now;
        if (lastTapCard is { } tapped && gameBoard is { } board && (now - lastTapTime).TotalSeconds < DoubleClickSeconds
            && Vector2.Distance(lastTapPoint, pointer.Position) < DoubleClickDistance)
        {
            lastTapCard = null;
            pressedObject = null;
            if (tapped.cardList is not CardPile_Lake)
            {
                board.TryToPlayCardOnPile1(board.Piles[FirstFoundationIndex + tapped.cardType], tapped);
            }

            saver.Touch();
            return;
        }

        pressedObject = pointer.PressedObject as StageObject;
        pressPoint = pointer.Position;
        if (pressedObject is null)
        {
            return;
        }

        if (IsDraggableCard(pressedObject))
        {
            HeldCard = FindCard(pressedObject.Name);
            MoveCardUI(pressedObject, StagePoint(pointer.Position, DragDepth));
        }

        saver.Touch();
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        if (IsPrimaryBoard && pressedObject is { } held && IsDraggableCard(held))
        {
            MoveCardUI(held, StagePoint(pointer.Position, DragDepth));
            var target = LandingPile(HeldCard, PilesAt(pointer.Position));
            if (!ReferenceEquals(target, DropTarget))
            {
                DropTarget = target;
                Node.Invalidate();
            }
        }
    }

    /// <summary>
    /// Where a card released over these anchors goes: the first pile other than its own that takes it
    /// by the rules; none when it goes back or only to a fallback place.
    /// </summary>
    private CardPile? LandingPile(Card? card, List<StageObject> anchors)
    {
        if (card is null || gameBoard is not { } board)
        {
            return null;
        }

        foreach (var anchor in anchors)
        {
            var pile = pilesByAnchor.GetValueOrDefault(anchor);
            if (pile is not null && pile != card.cardList && board.CanPlayCard(pile, card))
            {
                return pile;
            }
        }

        return null;
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var pressed = pressedObject;
        pressedObject = null;
        if (!IsPrimaryBoard || pressed is null || gameBoard is not { } board)
        {
            return;
        }

        saver.Touch();
        var hits = PilesAt(pointer.Position);
        if (ReferenceEquals(pressed, DrawPile))
        {
            // The stock is the draw control: a press and release on it draws.
            if (hits.Contains(DrawPile))
            {
                DrawCard();
            }

            return;
        }

        var card = FindCard(pressed.Name);
        if (card is null || !AllCards.ContainsKey(pressed.Name))
        {
            return;
        }

        DropCardUI(card);
        HeldCard = null;
        DropTarget = null;
        var isTap = Vector2.Distance(pressPoint, pointer.Position) < TapDistance;
        lastTapCard = isTap ? card : null;
        lastTapTime = clock.Now;
        lastTapPoint = pointer.Position;
        var source = card.cardList;
        foreach (var anchor in hits)
        {
            board.TryToPlayCardOnPile(pilesByAnchor.GetValueOrDefault(anchor), card);
        }

        if (isTap && card.cardList == source && hits.Count > 0)
        {
            Refuse(card);
        }
    }

    protected override void Update()
    {
        // The host's pacer alone sets the frame rate; the saver only tells whether the board sits still.
        if (IsPrimaryBoard)
        {
            saver.Step();
            FitCardArt();
        }

        DrainNotices();
    }

    protected override void OnDestroy()
    {
        if (gameBoard is not null)
        {
            gameBoard.PropertyChanged -= OnModelChanged;
        }
    }

    private void DrainNotices()
    {
        hasNotice = false;
        LogEventQueue.DrainEach(markDirty);
        if (hasNotice)
        {
            LayOutDirtyPiles();
            saver.Touch();
        }
    }

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e) => LogEventQueue.Add(e.PropertyName);

    /// <summary>Lays the shadow under the held run, a little down and to the right, just behind the held card.</summary>
    private void ShowShadow(StageObject grabbedUI, Vector3 grabbed, int runLength)
    {
        if (DragShadow is not { } shadow)
        {
            return;
        }

        var scale = grabbedUI.WorldScale;
        var cardHeight = grabbedUI.Sprite?.UnitSize.Y * scale.Y ?? 1f;
        var runDrop = -RunOffset.Y * (runLength - 1);
        shadow.LocalScale = new Vector3(scale.X, scale.Y * (cardHeight + runDrop) / cardHeight, 1);
        shadow.Position = new Vector3(grabbed.X + 0.05f, grabbed.Y - runDrop / 2f - 0.07f, grabbed.Z + 0.05f);
        shadow.Active = true;
        shadow.Lifted = true;
    }

    // While the automatic finish runs the board refuses moves, so no card is picked up either.
    private bool IsDraggableCard(StageObject item) =>
        item.GetBehaviour<CardUIBehaviourScript>() is { AllowDrag: true } && AllCards.ContainsKey(item.Name)
        && gameBoard is { IsAutoEndRunning: false };

    private Vector3 StagePoint(Vector2 screenPoint, float z)
    {
        var camera = Camera ?? Host.CurrentScreen?.Stage.Camera;
        var point = camera?.ScreenToStage(screenPoint) ?? screenPoint;
        return new Vector3(point, z);
    }

    /// <summary>The anchors under a screen point, as the stage's ray query finds them.</summary>
    private List<StageObject> PilesAt(Vector2 screenPoint)
    {
        var result = new List<StageObject>(2);
        if (Host.CurrentScreen?.Stage is not { } stage)
        {
            return result;
        }

        var point = (Camera ?? stage.Camera).ScreenToStage(screenPoint);
        foreach (var hit in stage.ObjectsAt(point))
        {
            if (hit.Tag == PileTag)
            {
                result.Add(hit);
            }
        }

        return result;
    }

    private void MapAnchors()
    {
        pilesByAnchor.Clear();
        if (gameBoard is not { } board)
        {
            return;
        }

        for (var i = 0; i < board.Piles.Count && i < Anchors.Length; i++)
        {
            if (Anchors[i] is { } anchor)
            {
                pilesByAnchor[anchor] = board.Piles[i];
            }
        }
    }

    /// <summary>
    /// Tells the backend how large the cards are shown (again after a resize), so it holds the card
    /// pictures at that size rather than at the sheet's.
    /// </summary>
    private void FitCardArt()
    {
        if (DrawPile is not { } anchor || cardSprites.GetValueOrDefault(CardBackSprite) is not { } back
            || (Camera ?? Host.CurrentScreen?.Stage.Camera) is not { } camera || back.Source.Height <= 0)
        {
            return;
        }

        var shown = back.UnitSize.Y * Math.Abs(anchor.WorldScale.Y) * camera.PixelsPerUnit;
        var scale = shown / back.Source.Height;
        if (scale != fittedScale)
        {
            fittedScale = scale;
            Host.Backend.FitTexture(back.Texture, scale);

            // The same calls now draw other pixels.
            Host.InvalidateWhole();
        }
    }

    private void LoadSprites()
    {
        if (spritesLoaded || Node.Host is not { } host)
        {
            return;
        }

        spritesLoaded = true;
        if (host.Resources.LoadSpriteSheet(CardSheetName) is { } sheet)
        {
            foreach (var (name, sprite) in sheet.Sprites)
            {
                cardSprites[name] = sprite;
            }
        }
        else
        {
            DiagnosticLog.Error($"The card sprite sheet \"{CardSheetName}\" could not be loaded.");
        }
    }

    /// <summary>
    /// Whether card <paramref name="index"/> of a pile lies fully under others: the waste's cards below its
    /// fan, the foundations' cards below the top two (the second shows while the top one is held), and
    /// in the stock three of every four cards below the top, which still draws the stack's edge.
    /// </summary>
    private static bool IsBuried(CardPile pile, int index, int count) => pile switch
    {
        CardPile_Draw => index < count - 1 && index > 0 && (count - 1 - index) % 4 != 0,
        CardPile_Steam => index < count - 3,
        CardPile_Lake => index < count - 2,
        _ => false,
    };

    private void LayOutPile(CardPile pile, StageObject? anchorObject)
    {
        if (anchorObject is null)
        {
            return;
        }

        pileCards.Clear();
        foreach (var card in gameBoard!.GetCardPile(pile))
        {
            pileCards.Add(card);
        }

        var anchor = anchorObject.LocalPosition;
        var scale = anchorObject.LocalScale;
        var count = pileCards.Count;
        if (pile is CardPile_Cascade)
        {
            if (cascadePositions.Length < count)
            {
                cascadePositions = new Vector3[count];
            }

            PileFan.Cascade(anchor, pileCards, RiverYOffSet, RiverYOffSetBack, CascadeDepthLimit, cascadePositions);
        }

        for (var i = 0; i < count; i++)
        {
            var position = pile switch
            {
                CardPile_Draw => PileFan.Stock(anchor, i),
                CardPile_Steam => PileFan.Waste(anchor, i, count),
                CardPile_Cascade => cascadePositions[i],
                _ => PileFan.Foundation(anchor, i),
            };
            if (FindCardUC(pileCards[i]).GetBehaviour<CardUIBehaviourScript>() is { } script)
            {
                script.Pos = position;
                script.Scale = scale;
                script.IsCovered = IsBuried(pile, i, count);
            }
        }
    }
}
