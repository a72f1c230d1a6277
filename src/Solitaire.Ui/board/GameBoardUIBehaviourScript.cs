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
/// announces (from any thread) and lays the cards out again once per frame when any arrived.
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

    private readonly Dictionary<StageObject, CardPile> pilesByAnchor = [];
    private readonly List<Card> pileCards = new(24);
    private readonly IClock clock;
    private readonly FrameRateSaver saver;
    private Vector3[] cascadePositions = new Vector3[52];
    private StageObject? pressedObject;
    private bool spritesLoaded;
    private float fittedScale;

    public GameBoardUIBehaviourScript(IClock? clock = null)
    {
        this.clock = clock ?? SystemClock.Instance;
        saver = new FrameRateSaver(this.clock);
    }

    public StageCamera? Camera;
    public StageObject? DrawPile;
    public StageObject? StreamPile;
    public StageObject? River1Pile;
    public StageObject? River2Pile;
    public StageObject? River3Pile;
    public StageObject? River4Pile;
    public StageObject? River5Pile;
    public StageObject? River6Pile;
    public StageObject? River7Pile;
    public StageObject? Lake1Pile;
    public StageObject? Lake2Pile;
    public StageObject? Lake3Pile;
    public StageObject? Lake4Pile;

    /// <summary>A soft shadow shown under a held card and the run on it; optional.</summary>
    public StageObject? DragShadow;

    /// <summary>Makes a fresh card object: a sprite, a collision area and a <see cref="CardUIBehaviourScript"/>.</summary>
    public Func<StageObject>? CardUI;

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
        var board = gameBoard;
        if (board is null)
        {
            return;
        }

        LoadSprites();
        LayoutPasses++;

        // The automatic finish moves cards on a worker; its steps hold the board's lock, so reading
        // under the same lock sees the board between two steps, never in the middle of one.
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

            LayOutPile(board.pileDraw, DrawPile);
            LayOutPile(board.pileSteam, StreamPile);
            LayOutPile(board.pileRiver1, River1Pile);
            LayOutPile(board.pileRiver2, River2Pile);
            LayOutPile(board.pileRiver3, River3Pile);
            LayOutPile(board.pileRiver4, River4Pile);
            LayOutPile(board.pileRiver5, River5Pile);
            LayOutPile(board.pileRiver6, River6Pile);
            LayOutPile(board.pileRiver7, River7Pile);
            LayOutPile(board.pileLake1, Lake1Pile);
            LayOutPile(board.pileLake2, Lake2Pile);
            LayOutPile(board.pileLake3, Lake3Pile);
            LayOutPile(board.pileLake4, Lake4Pile);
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

    public Card? FindCard(string? name)
    {
        if (gameBoard is not { } board || name is null)
        {
            return null;
        }

        foreach (var card in board.AllCards)
        {
            if (card.Name == name)
            {
                return card;
            }
        }

        return null;
    }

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
        if (!IsPrimaryBoard)
        {
            return;
        }

        pressedObject = pointer.PressedObject as StageObject;
        if (pressedObject is null)
        {
            return;
        }

        if (IsDraggableCard(pressedObject))
        {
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
        }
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
        foreach (var anchor in hits)
        {
            board.TryToPlayCardOnPile(pilesByAnchor.GetValueOrDefault(anchor), card);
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

        if (LogEventQueue.DrainAll(UpdateUI))
        {
            saver.Touch();
        }
    }

    protected override void OnDestroy()
    {
        if (gameBoard is not null)
        {
            gameBoard.PropertyChanged -= OnModelChanged;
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

    private bool IsDraggableCard(StageObject item) =>
        item.GetBehaviour<CardUIBehaviourScript>() is { AllowDrag: true } && AllCards.ContainsKey(item.Name);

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

        void Map(StageObject? anchor, CardPile pile)
        {
            if (anchor is not null)
            {
                pilesByAnchor[anchor] = pile;
            }
        }

        Map(DrawPile, board.pileDraw);
        Map(StreamPile, board.pileSteam);
        Map(River1Pile, board.pileRiver1);
        Map(River2Pile, board.pileRiver2);
        Map(River3Pile, board.pileRiver3);
        Map(River4Pile, board.pileRiver4);
        Map(River5Pile, board.pileRiver5);
        Map(River6Pile, board.pileRiver6);
        Map(River7Pile, board.pileRiver7);
        Map(Lake1Pile, board.pileLake1);
        Map(Lake2Pile, board.pileLake2);
        Map(Lake3Pile, board.pileLake3);
        Map(Lake4Pile, board.pileLake4);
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
