using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

/// <summary>
/// Draws one board as 52 card objects on the stage and turns the pointer into the board's moves. It never
/// moves a card in the model itself: it asks the model to move, draw or undo, notes the piles each of the
/// model's changes names (on the frame loop, the board's thread) and lays those piles out again once per
/// frame. A drag ends as one intent: the card is played on the pile outlined under the pointer, or goes
/// back; a tap (no movement) sends the card to its first legal place.
/// </summary>
public sealed partial class GameBoardUIBehaviourScript : Behaviour, IPointerHandler
{
    public const string CardSheetName = "SimpleCardMedium_SpriteSheet_200";
    public const string CardBackSprite = "CardBack";
    public const string PileTag = "Pile";
    public const float DragDepth = -2f;
    public static readonly Vector3 RunOffset = new(0, -0.3f, -0.1f);

    private static readonly string[] RankTexts = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
    private static readonly string[] SuitLetters = ["C", "S", "H", "D"];

    private readonly Dictionary<StageObject, PileId> pilesByAnchor = [];
    private readonly List<Card> pileCards = new(24);
    private readonly IClock clock;
    private readonly FrameRateSaver saver;
    private Vector3[] cascadePositions = new Vector3[52];
    private readonly bool[] dirtyPiles = new bool[PileTable.Count];
    private readonly EventHandler<BoardChange> onBoardChanged;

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
        onBoardChanged = OnBoardChanged;
    }

    public StageCamera? Camera;

    /// <summary>The anchor objects, indexed by <see cref="PileId"/>; a missing anchor leaves its pile undrawn.</summary>
    public StageObject?[] Anchors { get; } = new StageObject?[PileTable.Count];

    public StageObject? DrawPile { get => Anchors[(int)PileId.Stock]; set => Anchors[(int)PileId.Stock] = value; }

    public StageObject? StreamPile { get => Anchors[(int)PileId.Waste]; set => Anchors[(int)PileId.Waste] = value; }

    public StageObject? River1Pile { get => Anchors[(int)PileId.Cascade1]; set => Anchors[(int)PileId.Cascade1] = value; }

    public StageObject? River2Pile { get => Anchors[(int)PileId.Cascade2]; set => Anchors[(int)PileId.Cascade2] = value; }

    public StageObject? River3Pile { get => Anchors[(int)PileId.Cascade3]; set => Anchors[(int)PileId.Cascade3] = value; }

    public StageObject? River4Pile { get => Anchors[(int)PileId.Cascade4]; set => Anchors[(int)PileId.Cascade4] = value; }

    public StageObject? River5Pile { get => Anchors[(int)PileId.Cascade5]; set => Anchors[(int)PileId.Cascade5] = value; }

    public StageObject? River6Pile { get => Anchors[(int)PileId.Cascade6]; set => Anchors[(int)PileId.Cascade6] = value; }

    public StageObject? River7Pile { get => Anchors[(int)PileId.Cascade7]; set => Anchors[(int)PileId.Cascade7] = value; }

    public StageObject? Lake1Pile { get => Anchors[(int)PileId.Foundation1]; set => Anchors[(int)PileId.Foundation1] = value; }

    public StageObject? Lake2Pile { get => Anchors[(int)PileId.Foundation2]; set => Anchors[(int)PileId.Foundation2] = value; }

    public StageObject? Lake3Pile { get => Anchors[(int)PileId.Foundation3]; set => Anchors[(int)PileId.Foundation3] = value; }

    public StageObject? Lake4Pile { get => Anchors[(int)PileId.Foundation4]; set => Anchors[(int)PileId.Foundation4] = value; }

    /// <summary>The name of a pile's anchor object: "DrawPile", "StreamPile", "River1Pile" to "River7Pile", "Lake1Pile" to "Lake4Pile".</summary>
    public static string AnchorName(PileId pile) => pile switch
    {
        PileId.Stock => "DrawPile",
        PileId.Waste => "StreamPile",
        _ when PileTable.IsCascade(pile) => $"River{PileTable.ColumnOf(pile) + 1}Pile",
        _ => $"Lake{PileTable.SuitOf(pile) + 1}Pile",
    };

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
    public StageObject? AnchorOf(CardPile? pile) =>
        gameBoard is { } board && pile?.Id is { } id && ReferenceEquals(board.Pile(id), pile) ? Anchors[(int)id] : null;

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

    public DateTime lastAction => saver.LastAction;

    public bool isPowerSaveMode => saver.IsPowerSaveMode;

    /// <summary>How many layout passes ran; a frame runs at most one.</summary>
    public int LayoutPasses { get; private set; }

    public void SetUpGame(GameBoardModel gameBoardModel)
    {
        ArgumentNullException.ThrowIfNull(gameBoardModel);
        if (gameBoard is not null)
        {
            gameBoard.Changed -= onBoardChanged;
        }

        gameBoard = gameBoardModel;
        MapAnchors();
        gameBoard.Changed += onBoardChanged;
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
        foreach (var card in board.AllCards)
        {
            var cardUI = FindCardUC(card);
            SetCardSprite(cardUI, card);
            if (cardUI.GetBehaviour<CardUIBehaviourScript>() is { } script)
            {
                script.AllowDrag = card.okToDrag;
            }
        }

        foreach (var pile in PileTable.Layout)
        {
            if (dirtyPiles[(int)pile])
            {
                LayOutPile(board.Pile(pile), Anchors[(int)pile]);
            }
        }

        Array.Clear(dirtyPiles);
    }

    // The board's changes arrive on the frame loop, after each of its operations; the piles they name
    // are laid out again in the next update, once however many changes came.
    private void OnBoardChanged(object? sender, BoardChange change)
    {
        hasNotice = true;
        if (change.IsWholeBoard)
        {
            Array.Fill(dirtyPiles, true);
            return;
        }

        foreach (var pile in change.Piles)
        {
            dirtyPiles[(int)pile] = true;
        }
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
            gameBoard.Changed -= onBoardChanged;
        }
    }

    private void DrainNotices()
    {
        if (hasNotice)
        {
            hasNotice = false;
            LayOutDirtyPiles();
            saver.Touch();
        }
    }

    private void MapAnchors()
    {
        pilesByAnchor.Clear();
        if (gameBoard is not { } board)
        {
            return;
        }

        foreach (var pile in PileTable.Layout)
        {
            if (Anchors[(int)pile] is { } anchor)
            {
                pilesByAnchor[anchor] = pile;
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
