using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Game": deals the chosen level (or resumes the interrupted game), hands the board to the
/// board view, pops up the board's messages and shows the end-of-game panel three seconds after a win.
/// </summary>
public sealed class GameView : Screen
{
    public const string PopUpText = "PopUpText";
    public const double GameOverDelaySeconds = 3;
    public const float CardGlideSpeed = 12f;
    public const float ToolbarWidth = 120f;

    private static readonly UiColor Felt = new(22, 96, 52);
    private static readonly UiColor PlaceholderTint = new(0, 0, 0, 46);
    private static readonly UiColor ShadowTint = new(0, 0, 0, 80);

    private readonly IClock clock;
    private Vector2 fittedViewport;
    private float fittedReserve = -1;
    private TextLabel? txtLevel;
    private TextLabel? txtMoves;
    private int shownMoves = -1;

    public GameView()
        : this(SystemClock.Instance)
    {
    }

    public GameView(IClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    public TextLabel txtMessage { get; private set; } = null!;

    /// <summary>Absent on this screen's layout; the state changes nothing visible.</summary>
    public TextLabel? txtGameState { get; set; }

    public TextLabel txtTime { get; private set; } = null!;

    public TextLabel txtUndos { get; private set; } = null!;

    public Panel pnlGameOver { get; private set; } = null!;

    public Panel pnlMenu { get; private set; } = null!;

    public StageObject gameBoardObject { get; private set; } = null!;

    public AnimationController animator { get; private set; } = null!;

    public GameBoardModel? gameBoard { get; private set; }

    public GameBoardUIBehaviourScript? gameBoardUIBehaviourScript { get; private set; }

    public NoticeQueue LogEventQueue { get; } = new();

    /// <summary>The end-of-game task once started; null before the win.</summary>
    public Core.Tasks.FrameTask? GameOverTask { get; private set; }

    public Button btnBack { get; private set; } = null!;

    public Button btnUndo { get; private set; } = null!;

    public Button btnPlayAgain { get; private set; } = null!;

    public Button btnLevels { get; private set; } = null!;

    public void Back() => GameManager.OpenScreen(Host, ScreenTable.Level);

    /// <summary>Plays every remaining card to the foundations on a worker and ends the game; a tester's control (F8).</summary>
    public void AutoEndGame() => gameBoard?.AutoEndGameAsync();

    /// <summary>Ends the game at once as a win; a tester's control (F9).</summary>
    public void GameOverTest() => gameBoard?.EndGame();

    protected override void Build()
    {
        Stage.Camera.Background = Felt;
        BuildMenu();
        BuildGameOverPanel();

        // The message pops up on a dark band of its own, so it reads over white cards as well as the felt.
        var messageBand = Canvas.Add(new Panel("pnlMessage", new UiColor(8, 30, 16, 215)) { OutlineColor = UiTheme.Accent, CornerRadius = 16 });
        messageBand.Place(Anchor.Center, ToolbarWidth / 2f, -40, 620, 84);
        messageBand.BlocksPointer = false;
        messageBand.Alpha = 0f;
        txtMessage = messageBand.Add(new TextLabel("txtMessage", "")
        {
            FontSize = 42,
            Color = new UiColor(255, 228, 120),
            Alignment = TextAlignment.Center,
        });
        txtMessage.Stretch(12, 6, 12, 6);
        txtMessage.BlocksPointer = false;

        animator = Canvas.AddBehaviour(new AnimationController());
        animator.AddState(PopUpText, PopUpClip(messageBand));

        BuildBoard();
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeLeft;
        var (level, drawCount) = ChooseDeal();
        gameBoard = new GameBoardModel(level, drawCount);
        gameBoard.PropertyChanged += OnModelChanged;
        if (Globals.CurrentResumeGameFlag)
        {
            gameBoard.Resume(Globals.EventLog);
            Globals.CurrentResumeGameFlag = false;
        }

        Globals.EventLog = gameBoard.GameLog;
        if (txtLevel is not null)
        {
            txtLevel.Text = string.Create(CultureInfo.InvariantCulture, $"Level {gameBoard.LevelName}\nDraw {gameBoard.DrawCardCount}");
            var verdict = WinnableDeals.VerdictText(Device, gameBoard.LevelName, gameBoard.DrawCardCount);
            if (verdict.Length > 0)
            {
                txtLevel.Text += "\n" + verdict;
                txtLevel.Place(Anchor.Bottom, 0, -16, ToolbarWidth - 12, 112);
            }
        }

        if (gameBoardUIBehaviourScript is { } view)
        {
            view.SetUpGame(gameBoard);
            gameBoard.StartGame();
            view.UpdateUI();
        }

        if (txtGameState is not null)
        {
            txtGameState.Text = gameBoard.GameState;
        }

        ShowMoves(gameBoard);
    }

    protected override void Update()
    {
        FitBoardToWindow();
        HandleKeys();
        LogEventQueue.DrainEach(HandleNotice);
    }

    protected override void Close()
    {
        if (gameBoard is { } board)
        {
            LostGameVerdict.Record(board);
            board.PropertyChanged -= OnModelChanged;
            board.Dispose();
        }
    }

    /// <summary>
    /// The level and draw count to deal. A resumed game is dealt from its saved start record, so the game
    /// that comes back after a restart is the one that was interrupted, not level 0 with a one-card draw.
    /// </summary>
    private static (int Level, int DrawCount) ChooseDeal()
    {
        var level = Globals.CurrentLevelId;
        var drawCount = Globals.CurrentCardCount;
        if (Globals.CurrentResumeGameFlag)
        {
            var log = Globals.EventLog;
            if (SolitaireEventLogHelper.IsReadable(log) && SolitaireEventLogHelper.GetLevel(log) >= 0)
            {
                level = SolitaireEventLogHelper.GetLevel(log);
                drawCount = SolitaireEventLogHelper.DrawCount(log);
                Globals.CurrentLevelId = level;
                Globals.CurrentCardCount = drawCount;
            }
            else
            {
                DiagnosticLog.Warning("The saved game has no readable start record; it is resumed on the current level and draw count.");
            }
        }

        return (level, drawCount);
    }

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e) => LogEventQueue.Add(e.PropertyName);

    private void HandleNotice(string name)
    {
        var board = gameBoard;
        if (board is null)
        {
            return;
        }

        if (name == nameof(GameBoardModel.GameState))
        {
            var state = board.GameState;
            if (state == GameStates.GameOverWin && GameOverTask is null)
            {
                GameOverTask = StartTask(ShowGameOverAsync, "GameOver");
            }

            if (txtGameState is not null && txtGameState.Text != state)
            {
                txtGameState.Text = state;
                animator.Play(PopUpText);
            }
        }

        ShowMoves(board);
        var message = board.Message ?? "";
        if (txtMessage.Text != message)
        {
            txtMessage.Text = message;
            animator.Play(PopUpText);
        }
    }

    private void ShowMoves(GameBoardModel board)
    {
        var moves = board.MoveCount();
        if (txtMoves is not null && moves != shownMoves)
        {
            shownMoves = moves;
            txtMoves.Text = string.Create(CultureInfo.InvariantCulture, $"Moves\n{moves}");
        }
    }

    private async Task ShowGameOverAsync(CancellationToken cancellation)
    {
        await Delay(GameOverDelaySeconds).ConfigureAwait(true);
        cancellation.ThrowIfCancellationRequested();
        var score = gameBoard!.Score;
        txtUndos.Text = score.UndoCount.ToString(CultureInfo.InvariantCulture);
        txtTime.Text = score.LastTimeString;
        pnlGameOver.Show();
        pnlMenu.Hide();
        gameBoardObject.Active = false;
    }

    private void HandleKeys()
    {
        if (gameBoardUIBehaviourScript is not { } view || !gameBoardObject.Active || Host.FocusedWidget is not null)
        {
            return;
        }

        if (Input.IsKeyPressed(Key.Space))
        {
            view.DrawCard();
        }

        if (Input.IsKeyPressed(Key.Backspace) || Input.Text.Contains('z', StringComparison.OrdinalIgnoreCase))
        {
            view.Undo();
        }

        if (Input.IsKeyPressed(Key.F8))
        {
            AutoEndGame();
        }

        if (Input.IsKeyPressed(Key.F9))
        {
            GameOverTest();
        }
    }

    /// <summary>Frames the board beside the toolbar whenever the window's size changes.</summary>
    private void FitBoardToWindow()
    {
        var viewport = Stage.Camera.Viewport;
        var reserve = pnlMenu.Active ? pnlMenu.ScreenRect.Right : 0f;
        var size = new Vector2(viewport.Width, viewport.Height);
        if (size == fittedViewport && Math.Abs(reserve - fittedReserve) < 0.5f)
        {
            return;
        }

        fittedViewport = size;
        fittedReserve = reserve;
        var frame = BoardGeometry.Default.Fit(viewport.Width, viewport.Height, reserve);
        Stage.Camera.Position = new Vector3(frame.Center, -10);
        Stage.Camera.OrthographicSize = frame.OrthographicSize;
        if (gameBoardUIBehaviourScript is { } view)
        {
            view.CascadeDepthLimit = BoardGeometry.MaximumCascadeDepth(frame.VisibleBottom);
            view.UpdateUI();
        }
    }

    private void BuildMenu()
    {
        pnlMenu = Canvas.Add(new Panel("pnlMenu", new UiColor(10, 52, 28, 210)) { CornerRadius = 0 });
        pnlMenu.AnchorMin = Vector2.Zero;
        pnlMenu.AnchorMax = new Vector2(0, 1);
        pnlMenu.OffsetMin = Vector2.Zero;
        pnlMenu.OffsetMax = new Vector2(ToolbarWidth, 0);
        pnlMenu.BlocksPointer = true;

        btnBack = AddToolButton("btnBack", "Back", 20, Back);
        btnUndo = AddToolButton("btnUndo", "Undo", 110, () => gameBoardUIBehaviourScript?.Undo());

        txtLevel = pnlMenu.Add(new TextLabel("txtLevel", "") { FontSize = 20, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true });
        txtLevel.Place(Anchor.Bottom, 0, -16, ToolbarWidth - 12, 56);
        txtMoves = pnlMenu.Add(new TextLabel("txtMoves", "") { FontSize = 22, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true });
        txtMoves.Place(Anchor.Top, 0, 210, ToolbarWidth - 12, 60);
    }

    private Button AddToolButton(string name, string caption, float top, Action click)
    {
        var button = pnlMenu.Add(new Button(name, caption));
        button.Label.FontSize = 24;
        button.Place(Anchor.Top, 0, top, ToolbarWidth - 20, 70);
        button.Click += click;
        return button;
    }

    private void BuildGameOverPanel()
    {
        pnlGameOver = Canvas.Add(new Panel("pnlGameOver", new UiColor(12, 60, 32, 240)) { OutlineColor = UiTheme.Accent, CornerRadius = 18 });
        pnlGameOver.Place(Anchor.Center, 0, 0, 560, 380);
        pnlGameOver.BlocksPointer = true;

        var title = pnlGameOver.Add(new TextLabel("txtTitle", "You win!") { FontSize = 64, Color = new UiColor(255, 228, 120), Alignment = TextAlignment.Center });
        title.Place(Anchor.Top, 0, 26, 520, 80);

        var timeCaption = pnlGameOver.Add(new TextLabel("txtTimeCaption", "Time") { FontSize = 30, Color = UiTheme.LightText, Alignment = TextAlignment.Right });
        timeCaption.Place(Anchor.Top, -90, 130, 160, 44);
        txtTime = pnlGameOver.Add(new TextLabel("txtTime", "") { FontSize = 34, Color = UiTheme.LightText, Alignment = TextAlignment.Left });
        txtTime.Place(Anchor.Top, 90, 128, 160, 46);

        var undoCaption = pnlGameOver.Add(new TextLabel("txtUndosCaption", "Undos") { FontSize = 30, Color = UiTheme.LightText, Alignment = TextAlignment.Right });
        undoCaption.Place(Anchor.Top, -90, 186, 160, 44);
        txtUndos = pnlGameOver.Add(new TextLabel("txtUndos", "") { FontSize = 34, Color = UiTheme.LightText, Alignment = TextAlignment.Left });
        txtUndos.Place(Anchor.Top, 90, 184, 160, 46);

        btnPlayAgain = pnlGameOver.Add(new Button("btnPlayAgain", "Play again"));
        btnPlayAgain.Place(Anchor.Bottom, -130, -30, 230, 70);
        btnPlayAgain.Click += () => OpenScreen(ScreenTable.Game);
        btnLevels = pnlGameOver.Add(new Button("btnLevels", "Levels"));
        btnLevels.Place(Anchor.Bottom, 130, -30, 230, 70);
        btnLevels.Click += Back;
        pnlGameOver.Hide();
    }

    private void BuildBoard()
    {
        gameBoardObject = Stage.Add(new StageObject("GameBoard"));
        var view = new GameBoardUIBehaviourScript(clock) { Camera = Stage.Camera };
        var sheet = Resources.LoadSpriteSheet(GameBoardUIBehaviourScript.CardSheetName);
        var back = sheet?.Find(GameBoardUIBehaviourScript.CardBackSprite);
        var cardScale = back is null ? 1f : BoardGeometry.CardHeight / back.UnitSize.Y;
        var scale = new Vector3(cardScale, cardScale, 1);

        StageObject Anchor(string name, Vector3 position, (Vector2 Size, Vector2 Offset) area, bool placeholder = true)
        {
            var anchor = gameBoardObject.Add(new StageObject(name) { Tag = GameBoardUIBehaviourScript.PileTag });
            anchor.LocalPosition = position;
            anchor.LocalScale = scale;
            anchor.Collider = new CollisionArea(area.Size / cardScale, area.Offset / cardScale);
            if (placeholder && back is not null)
            {
                anchor.Sprite = back;
                anchor.Tint = PlaceholderTint;
            }

            return anchor;
        }

        view.DrawPile = Anchor("DrawPile", BoardGeometry.StockAnchor, BoardGeometry.StockArea);
        view.StreamPile = Anchor("StreamPile", BoardGeometry.WasteAnchor, BoardGeometry.WasteArea, placeholder: false);
        view.River1Pile = Anchor("River1Pile", BoardGeometry.CascadeAnchor(1), BoardGeometry.CascadeArea);
        view.River2Pile = Anchor("River2Pile", BoardGeometry.CascadeAnchor(2), BoardGeometry.CascadeArea);
        view.River3Pile = Anchor("River3Pile", BoardGeometry.CascadeAnchor(3), BoardGeometry.CascadeArea);
        view.River4Pile = Anchor("River4Pile", BoardGeometry.CascadeAnchor(4), BoardGeometry.CascadeArea);
        view.River5Pile = Anchor("River5Pile", BoardGeometry.CascadeAnchor(5), BoardGeometry.CascadeArea);
        view.River6Pile = Anchor("River6Pile", BoardGeometry.CascadeAnchor(6), BoardGeometry.CascadeArea);
        view.River7Pile = Anchor("River7Pile", BoardGeometry.CascadeAnchor(7), BoardGeometry.CascadeArea);
        view.Lake1Pile = Anchor("Lake1Pile", BoardGeometry.FoundationAnchor(1), BoardGeometry.FoundationArea);
        view.Lake2Pile = Anchor("Lake2Pile", BoardGeometry.FoundationAnchor(2), BoardGeometry.FoundationArea);
        view.Lake3Pile = Anchor("Lake3Pile", BoardGeometry.FoundationAnchor(3), BoardGeometry.FoundationArea);
        view.Lake4Pile = Anchor("Lake4Pile", BoardGeometry.FoundationAnchor(4), BoardGeometry.FoundationArea);

        if (back is not null)
        {
            view.DragShadow = gameBoardObject.Add(new StageObject("DragShadow", back) { Tint = ShadowTint, Active = false });
        }

        view.CardUI = () =>
        {
            var card = new StageObject("CardUI", back);
            if (back is not null)
            {
                card.WithSpriteCollider();
            }
            else
            {
                card.Collider = new CollisionArea(new Vector2(BoardGeometry.CardWidth, BoardGeometry.CardHeight));
            }

            card.AddBehaviour(new CardUIBehaviourScript { speed = CardGlideSpeed });
            return card;
        };
        gameBoardUIBehaviourScript = gameBoardObject.AddBehaviour(view);
    }

    /// <summary>The pop-up of a message: it springs up, stays a moment and fades away.</summary>
    private static AnimationClip PopUpClip(Widget label)
    {
        const float duration = 2.6f;
        return new AnimationClip(duration, progress =>
        {
            var seconds = progress * duration;
            label.Scale = seconds < 0.35f ? 0.6f + seconds / 0.35f * 0.5f : Math.Max(1f, 1.1f - (seconds - 0.35f) * 0.5f);
            label.Alpha = seconds < 0.15f ? seconds / 0.15f : seconds > duration - 0.6f ? Math.Max(0f, (duration - seconds) / 0.6f) : 1f;
        });
    }
}
