using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Ui.Board;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Game": deals the chosen level (or resumes the interrupted game), hands the board to the
/// board view, pops up the board's messages and shows the end-of-game panel three seconds after a win.
/// Its side bar is the game bar: the clock, moves and score, and New game, Restart (the same deal),
/// Undo, Hint and Settings. The board is played with the pointer or the keyboard (a cursor over the
/// piles; F1 lists the keys). A won game stays on view under the panel, after a short celebration.
/// </summary>
public sealed partial class GameView : Screen
{
    public const string PopUpText = PopUpBand.StateName;
    public const double GameOverDelaySeconds = 3;
    public const float CardGlideSpeed = PlayedBoard.CardGlideSpeed;
    public const float ToolbarWidth = 150f;

    /// <summary>The highest level number; New game after it starts again at 0.</summary>
    public const int LastLevel = 9999;

    // The log, undo count and tester mark of the last game this screen showed: an undo leaves no record,
    // and a tester's game counts nowhere, so a game given up for a new one takes both from here when its
    // log is still the running one.
    private static (EventLog? Log, int Undos, bool IsTesterGame, TimeSpan Played) lastGame;

    private readonly IClock clock;
    private readonly UndoneActions undone = new();

    // Made once: a method group passed each frame would allocate a delegate per frame.
    private readonly Action<string> handleNotice;
    private Vector2 fittedViewport;
    private float fittedReserve = -1;
    private GameBar bar = null!;
    private WinPanel winPanel = null!;
    private TextLabel? txtLevel;
    private TextLabel? txtMoves;
    private TextLabel? txtClock;
    private TextLabel? txtScore;
    private int shownMoves = -1;
    private int shownPoints = -1;
    private long shownSeconds = -1;
    private int hintLogLength = -1;
    private int verdictLogLength = -1;
    private bool won;
    private string shownBoardMessage = "";

    public GameView()
        : this(SystemClock.Instance)
    {
    }

    public GameView(IClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        handleNotice = HandleNotice;
    }

    public TextLabel txtMessage { get; private set; } = null!;

    /// <summary>Absent on this screen's layout; the state changes nothing visible.</summary>
    public TextLabel? txtGameState { get; set; }

    public TextLabel txtTime => winPanel.txtTime;

    public TextLabel txtUndos => winPanel.txtUndos;

    public Panel pnlGameOver => winPanel.pnlGameOver;

    public Panel pnlMenu { get; private set; } = null!;

    public StageObject gameBoardObject { get; private set; } = null!;

    public AnimationController animator { get; private set; } = null!;

    public GameBoardModel? gameBoard { get; private set; }

    public GameBoardUIBehaviourScript? gameBoardUIBehaviourScript { get; private set; }

    /// <summary>Names the board announced since the last update; they arrive on the frame loop, the board's thread.</summary>
    public List<string> LogEventQueue { get; } = [];

    private bool boardChanged;

    /// <summary>The game's sounds, from the board's log; a refused drop is queued on it by the board view.</summary>
    public BoardSounds Sounds { get; private set; } = null!;

    /// <summary>The end-of-game task once started; null before the win.</summary>
    public Core.Tasks.FrameTask? GameOverTask { get; private set; }

    /// <summary>
    /// The verdict on the game this screen was left for a new deal (New game, Restart); empty when there
    /// is none, and again from the new game's first action on.
    /// </summary>
    public TextLabel txtLastGameVerdict { get; private set; } = null!;

    /// <summary>The task settling that verdict; null when the screen opened without one.</summary>
    public Core.Tasks.FrameTask? LastGameVerdictTask { get; private set; }

    public Button btnBack { get; private set; } = null!;

    public Button btnUndo { get; private set; } = null!;

    /// <summary>Makes the last undone action again (Ctrl+Y, Shift+Ctrl+Z).</summary>
    public Button btnRedo { get; private set; } = null!;

    /// <summary>The question before an unfinished game is given up for a new deal.</summary>
    public ConfirmPanel GiveUpConfirm { get; private set; } = null!;

    public Button btnPlayAgain => winPanel.btnPlayAgain;

    public Button btnLevels => winPanel.btnLevels;

    public Button btnNewGame { get; private set; } = null!;

    public Button btnRestart { get; private set; } = null!;

    public Button btnHint { get; private set; } = null!;

    public Button btnSettings { get; private set; } = null!;

    /// <summary>The end-of-game panel's score, moves and stars (time and undos are <see cref="txtTime"/> and <see cref="txtUndos"/>).</summary>
    public TextLabel txtScoreWon => winPanel.txtScoreWon;

    public TextLabel txtMovesWon => winPanel.txtMovesWon;

    public TextLabel txtStars => winPanel.txtStars;

    /// <summary>What is drawn over the board: empty-pile marks, hint, drop target, keyboard cursor, held card.</summary>
    public BoardOverlay Overlay { get; private set; } = null!;

    /// <summary>The keyboard's cursor over the piles; made when the board is dealt.</summary>
    public KeyboardCursor? Cursor { get; private set; }

    /// <summary>The keys' help (F1).</summary>
    public Panel pnlHelp { get; private set; } = null!;

    public WinCelebration Celebration { get; private set; } = null!;

    /// <summary>The hint shown on the board; none when no hint is shown.</summary>
    public MoveHint? ShownHint => Overlay.Hint;

    public void Back() => GameManager.OpenScreen(Host, ScreenTable.Level);

    /// <summary>
    /// Starts the automatic finish of a game that can no longer be lost; a tester's control (F8): the
    /// game is marked as a tester's, so its end is never counted as the player's win. On a game that can
    /// still be lost, or one whose finish is already under way, it does nothing and marks nothing.
    /// </summary>
    public void AutoEndGame()
    {
        if (gameBoard is { isAutoEnding: false } board && board.CheckForAutoComplete())
        {
            board.MarkAsTesterGame();
            board.AutoEndGameAsync();
        }
    }

    /// <summary>Ends the game at once as a win; a tester's control (F9), never counted as the player's win.</summary>
    public void GameOverTest()
    {
        gameBoard?.MarkAsTesterGame();
        gameBoard?.EndGame();
    }

    /// <summary>
    /// Deals the next level (after the last level, level 0) with the draw count chosen in the settings;
    /// an unfinished game is given up only once the player confirmed.
    /// </summary>
    public void NewGame() => GiveUpThen("Game.GiveUpForNew", "This game is not finished. Give it up for a new game? It counts as abandoned.", "Game.NewGame", "New game", DealNext);

    /// <summary>Deals the same level and draw count again from the start; an unfinished game only once the player confirmed.</summary>
    public void RestartDeal() => GiveUpThen("Game.GiveUpForRestart", "This game is not finished. Give it up and deal it again? It counts as abandoned.", "Game.Restart", "Restart", DealAgain);

    /// <summary>Makes the last undone action again; nothing when there is none.</summary>
    public void Redo()
    {
        if (gameBoard is { } board && !won && undone.Redo(board))
        {
            Cursor?.Press(CursorKey.Cancel);
            Host.Invalidate();
        }
    }

    /// <summary>Takes back the last action, which Redo can then make again.</summary>
    public void Undo()
    {
        if (gameBoard is { } board && gameBoardUIBehaviourScript is { } view)
        {
            Cursor?.Press(CursorKey.Cancel);
            undone.Undo(board, view.Undo);
        }
    }

    /// <summary>
    /// Whether the board holds a game the player has begun (a card moved or drawn) and neither won nor
    /// lost to a tester's control: giving it up records it as abandoned.
    /// </summary>
    public static bool IsUnfinished(EventLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return log.Items.Exists(record => record?.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile)
            && !log.Items.Exists(record => record?.Event == SolitaireEvent.GameOverWin);
    }

    private void GiveUpThen(string key, string english, string confirmKey, string confirmEnglish, Action deal)
    {
        if (gameBoard is { } board && !won && board.GameState == GameStates.Game && IsUnfinished(board.GameLog))
        {
            GiveUpConfirm.Ask(Text(key, english), Text(confirmKey, confirmEnglish), Text("Game.KeepPlaying", "Keep playing"), deal);
            return;
        }

        deal();
    }

    private void DealNext()
    {
        var board = gameBoard;
        Globals.CurrentLevelId = board is null ? Globals.CurrentLevelId : (board.LevelName + 1) % (LastLevel + 1);
        Globals.CurrentCardCount = GamePreferences.Of(Host).DrawCount;
        Globals.CurrentResumeGameFlag = false;
        OpenScreen(ScreenTable.Game);
    }

    private void DealAgain()
    {
        if (gameBoard is { } board)
        {
            Globals.CurrentLevelId = board.LevelName;
            Globals.CurrentCardCount = board.DrawCardCount;
        }

        Globals.CurrentResumeGameFlag = false;
        OpenScreen(ScreenTable.Game);
    }

    /// <summary>Opens the settings, whose Back brings the running game back.</summary>
    public void OpenSettings() => GameManager.OpenScreen(Host, ScreenTable.Settings);

    /// <summary>
    /// Shows the next sensible move (its card and target outlined; for a draw, the stock) or, when no card
    /// move helps, says "No useful move: draw from the stock" or "No moves left". The hint goes when the
    /// board changes. Nothing while the automatic finish runs or after the win.
    /// </summary>
    public void ShowHint()
    {
        if (gameBoard is not { } board || won || board.isAutoEnding || board.GameState != GameStates.Game || !GamePreferences.Of(Host).Hints)
        {
            return;
        }

        var hint = MoveHint.For(board);
        Overlay.Hint = hint;
        hintLogLength = board.GameLog.Items.Count;
        if (hint.Kind == HintKind.Move && hint.Card is { } card && Overlay.ShowCursor && Cursor is { Held: null } cursor)
        {
            cursor.PointAt(card);
        }

        var message = hint.Kind switch
        {
            HintKind.Draw => Text("Game.NoUsefulMove", "No useful move: draw from the stock"),
            HintKind.None => Text("Game.NoMovesLeft", "No moves left"),
            _ => null,
        };
        if (message is not null)
        {
            txtMessage.Text = message;
            animator.Play(PopUpText);
        }
    }

    /// <summary>Shows or hides the keys' help.</summary>
    public void ToggleHelp() => pnlHelp.Show(!pnlHelp.Active);

    /// <summary>Ends the win's celebration at once and shows the end-of-game panel without waiting.</summary>
    public void SkipCelebration()
    {
        Celebration.Skip();
        if (won && !pnlGameOver.Active)
        {
            ShowGameOverPanel();
        }
    }

    protected override void Build()
    {
        Stage.Camera.Background = BoardViewBuilder.Felt;
        BuildMenu();
        BuildSolverControls();
        BuildBoard();
        Overlay = Canvas.Add(new BoardOverlay(Stage, gameBoardUIBehaviourScript!));

        (txtMessage, animator) = PopUpBand.Add(Canvas, "pnlMessage", "txtMessage", ToolbarWidth / 2f, 620, 42);

        // Along the bottom of the felt, which a fresh deal leaves free.
        txtLastGameVerdict = ScreenStyle.AddLabel(Canvas, "txtLastGameVerdict", "", 20, UiTheme.LightText, TextAlignment.Center);
        txtLastGameVerdict.Stretch(ToolbarWidth + 20, 0, 20, 4);
        txtLastGameVerdict.AnchorMin = new Vector2(0, 1);
        txtLastGameVerdict.OffsetMin = new Vector2(ToolbarWidth + 20, -56);

        Celebration = Canvas.Add(new WinCelebration());
        winPanel = new WinPanel(Canvas, ToolbarWidth / 2f, () => OpenScreen(ScreenTable.Game), Back);
        pnlHelp = KeysHelpPanel.Add(Canvas, ToolbarWidth / 2f);
        GiveUpConfirm = Canvas.Add(new ConfirmPanel("GiveUpConfirm"));
        Sounds = Canvas.AddBehaviour(new BoardSounds());
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeLeft;
        var (level, drawCount) = ChooseDeal();
        RecordAbandonedGame();

        gameBoard = new GameBoardModel(level, drawCount, false, FrameLoopFinish.On(Host, GameBoardServices.Default));
        gameBoard.PropertyChanged += OnModelChanged;
        gameBoard.Changed += OnBoardChanged;
        var resumed = Globals.CurrentResumeGameFlag ? Globals.EventLog : null;
        if (resumed is not null)
        {
            // The game kept for a verdict when this screen last closed goes on here, so it was not left.
            LostGameVerdict.Pending = null;
            gameBoard.Resume(Globals.EventLog);
            Globals.CurrentResumeGameFlag = false;
        }

        gameBoard.AutomaticFinish = GamePreferences.Of(Host).AutoFinish;
        Sounds.Watch(gameBoard);
        if (txtLevel is not null)
        {
            txtLevel.Text = GameBar.LevelText(Device, gameBoard.LevelName, gameBoard.DrawCardCount);
        }

        // A player who switched hints off in the settings gets none, by the bar or by the key.
        btnHint.Interactable = GamePreferences.Of(Host).Hints;

        if (gameBoardUIBehaviourScript is { } view)
        {
            view.MoveRefused -= OnMoveRefused;
            view.MoveRefused += OnMoveRefused;
            view.SetUpGame(gameBoard);
            gameBoard.StartGame();
            CarryOver(gameBoard, resumed);
            view.UpdateUI();
        }

        // The saved running game (and its journal) follows the new log only once the log holds its start
        // record: a crash in between then finds the old game, never resumed records without their deal.
        Globals.EventLog = gameBoard.GameLog;
        var shownBoard = gameBoard;
        Globals.RunningGame = () => RunningGameFigures.Of(shownBoard);

        if (txtGameState is not null)
        {
            txtGameState.Text = gameBoard.GameState;
        }

        Cursor = new KeyboardCursor(gameBoard);
        Overlay.Cursor = Cursor;
        ShowMoves(gameBoard);
        ShowClock(gameBoard);
        ShowLastGameVerdict(gameBoard);
        WatchPosition(gameBoard);
    }

    protected override void Update()
    {
        FitBoardToWindow();
        DrainNotices();
        if (gameBoard is { } board)
        {
            // Game time stops while the window is hidden (or an advertisement pauses the game), and the
            // game's clock with it.
            if (Time.TimeScale == 0)
            {
                board.StopClock();
            }
            else
            {
                board.RunClock();
            }

            ShowClock(board);
            if (txtLastGameVerdict.Text.Length > 0 && board.GameLog.Items.Count != verdictLogLength)
            {
                txtLastGameVerdict.Text = "";
            }
            if (Overlay.Hint is not null && board.GameLog.Items.Count != hintLogLength)
            {
                Overlay.Hint = null;
            }

            btnRedo.Interactable = !won && undone.CanRedo(board);
        }

        if (Celebration.Active)
        {
            Celebration.Advance((float)Time.DeltaTime);
        }

        if (!UpdateSolver())
        {
            HandleKeys();
        }
    }

    protected override void Close()
    {
        ForgetPosition();
        if (gameBoard is { } board)
        {
            LostGameVerdict.Record(board);
            lastGame = (board.GameLog, board.UndoCount, board.IsTesterGame, board.GameState == GameStates.Game ? board.ElapsedTime : TimeSpan.Zero);

            // Saves from now on (the quit from the menu) keep the figures the game had when it was left.
            var left = RunningGameFigures.Of(board);
            Globals.RunningGame = () => left;
            board.PropertyChanged -= OnModelChanged;
            board.Changed -= OnBoardChanged;
            board.Dispose();
        }
    }

    // A resumed game keeps its undos and its time: the log holds neither, only the time of its last
    // action, so a visit to the settings or a restart of the program would otherwise take undos and
    // seconds off the game's score. A game this screen showed earlier in the run carries them over
    // from then; a game saved by an earlier run, from the figures saved beside its log.
    private static void CarryOver(GameBoardModel board, EventLog? resumed)
    {
        (int Undos, TimeSpan Played) kept;
        if (resumed is not null && ReferenceEquals(lastGame.Log, resumed))
        {
            kept = (lastGame.Undos, lastGame.Played);
        }
        else if (Globals.SavedRunningGame is { } saved && saved.Describes(resumed))
        {
            kept = (saved.UndoCount, saved.Played);
        }
        else
        {
            return;
        }

        board.UndoCount = Math.Max(board.UndoCount, kept.Undos);
        if (ReferenceEquals(lastGame.Log, resumed) && lastGame.IsTesterGame)
        {
            // A game the Demo played in still counts nowhere after a visit to the settings.
            board.MarkAsTesterGame();
        }

        var missing = kept.Played - board.ElapsedTime;
        if (missing > TimeSpan.Zero)
        {
            board.StartTime -= missing;
            board.GameLog.StartTime -= missing;
        }
    }

    // A game left for a new deal on this screen is judged here, as the level screen judges a game left
    // for it: the solves run off the frame thread, and the line goes at the new game's first action.
    private void ShowLastGameVerdict(GameBoardModel board)
    {
        txtLastGameVerdict.Text = "";
        if (LostGameVerdict.Take() is not { } verdict)
        {
            return;
        }

        verdictLogLength = board.GameLog.Items.Count;
        LastGameVerdictTask = StartTask(cancellation => verdict.ShowInAsync(txtLastGameVerdict, Device, cancellation), "LastGameVerdict");
    }

    /// <summary>
    /// A fresh deal replaces the running game: when the player had drawn or moved a card in it and not
    /// won it, it goes into the game history as abandoned (a tester's game does not).
    /// </summary>
    private void RecordAbandonedGame()
    {
        var log = Globals.EventLog;
        if (Globals.CurrentResumeGameFlag || !log.Items.Exists(record => record?.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile))
        {
            return;
        }

        var known = ReferenceEquals(lastGame.Log, log);
        if (known && lastGame.IsTesterGame)
        {
            return;
        }

        var saved = Globals.SavedRunningGame is { } figures && figures.Describes(log) ? figures : null;
        var (undos, played) = known ? (lastGame.Undos, lastGame.Played) : (saved?.UndoCount ?? 0, saved?.Played ?? TimeSpan.Zero);
        if (GameHistoryEntry.Abandon(log, clock.Now, undos, played) is { } abandoned)
        {
            GameHistory.Append(abandoned);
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

    private string Text(string key, string english) => LocalizationHelper.TextOf(Device, key, english);

    /// <summary>Frames the board beside the toolbar whenever the window's size changes.</summary>
    private void FitBoardToWindow()
    {
        var viewport = Stage.Camera.Viewport;
        // A won board stays where it was when the side bar gives way to the end-of-game panel.
        var reserve = pnlMenu.Active || won ? pnlMenu.ScreenRect.Right : 0f;
        var size = new Vector2(viewport.Width, viewport.Height);
        if (size == fittedViewport && Math.Abs(reserve - fittedReserve) < 0.5f)
        {
            return;
        }

        fittedViewport = size;
        fittedReserve = reserve;
        PlayedBoard.Frame(Stage.Camera, gameBoardUIBehaviourScript, viewport.Width, viewport.Height, reserve, 0f);
    }

    private void BuildMenu()
    {
        bar = new GameBar(Canvas, ToolbarWidth);
        pnlMenu = bar.Panel;

        btnBack = AddToolButton("btnBack", "Game.Back", "Back", 10, Back);
        btnNewGame = AddToolButton("btnNewGame", "Game.NewGame", "New game", 66, NewGame);
        btnRestart = AddToolButton("btnRestart", "Game.Restart", "Restart", 122, RestartDeal);
        btnUndo = AddToolButton("btnUndo", "Game.Undo", "Undo", 178, Undo);
        btnRedo = AddToolButton("btnRedo", "Game.Redo", "Redo", 234, Redo);
        btnRedo.Interactable = false;
        btnHint = AddToolButton("btnHint", "Game.Hint", "Hint", 290, ShowHint);
        btnSettings = AddToolButton("btnSettings", "Game.Settings", "Settings", 346, OpenSettings);

        // Where a player looks for the keys: beside the buttons they stand for.
        btnNewGame.Tooltip = Text("Game.NewGameKeys", "New game: Ctrl+N, F2");
        btnRestart.Tooltip = Text("Game.RestartKeys", "Restart: F5");
        btnUndo.Tooltip = Text("Game.UndoKeys", "Undo: Ctrl+Z, Z, Backspace");
        btnRedo.Tooltip = Text("Game.RedoKeys", "Redo: Ctrl+Y, Shift+Ctrl+Z");
        btnHint.Tooltip = Text("Game.HintKeys", "Hint: Ctrl+H, H");
        btnBack.Tooltip = Text("Game.BackKeys", "Back to the levels; Escape: the menu");

        txtClock = AddBarLabel("txtClock", 408);
        txtMoves = AddBarLabel("txtMoves", 466);
        txtScore = AddBarLabel("txtScore", 524);
        txtLevel = bar.AddLevelLabel(shrinkToFit: false);
    }

    private TextLabel AddBarLabel(string name, float top)
    {
        var label = pnlMenu.Add(new TextLabel(name, "") { FontSize = 20, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true, RedrawnAlone = true });
        label.Place(Anchor.Top, 0, top, ToolbarWidth - 12, 54);
        return label;
    }

    private Button AddToolButton(string name, string key, string caption, float top, Action click) =>
        bar.AddButton(name, key, caption, top, click, 19, 14, 50);

    private void BuildBoard()
    {
        (gameBoardObject, gameBoardUIBehaviourScript) = PlayedBoard.Add(Stage, Resources, clock);
    }
}
