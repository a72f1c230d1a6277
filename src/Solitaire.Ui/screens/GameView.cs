using System.ComponentModel;
using System.Globalization;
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
    public const string PopUpText = "PopUpText";
    public const double GameOverDelaySeconds = 3;
    public const float CardGlideSpeed = 12f;
    public const float ToolbarWidth = 150f;

    /// <summary>The highest level number; New game after it starts again at 0.</summary>
    public const int LastLevel = 9999;

    // The keyboard's board commands, by key; Enter and Space both pick up and drop.
    private static readonly (Key Key, CursorKey Command)[] CursorKeys =
    [
        (Key.Left, CursorKey.Left), (Key.Right, CursorKey.Right), (Key.Up, CursorKey.Up), (Key.Down, CursorKey.Down),
        (Key.Tab, CursorKey.Next), (Key.Enter, CursorKey.Select), (Key.Space, CursorKey.Select),
    ];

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

    public TextLabel txtTime { get; private set; } = null!;

    public TextLabel txtUndos { get; private set; } = null!;

    public Panel pnlGameOver { get; private set; } = null!;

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

    public Button btnPlayAgain { get; private set; } = null!;

    public Button btnLevels { get; private set; } = null!;

    public Button btnNewGame { get; private set; } = null!;

    public Button btnRestart { get; private set; } = null!;

    public Button btnHint { get; private set; } = null!;

    public Button btnSettings { get; private set; } = null!;

    /// <summary>The end-of-game panel's score, moves and stars (time and undos are <see cref="txtTime"/> and <see cref="txtUndos"/>).</summary>
    public TextLabel txtScoreWon { get; private set; } = null!;

    public TextLabel txtMovesWon { get; private set; } = null!;

    public TextLabel txtStars { get; private set; } = null!;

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

        (var band, txtMessage) = MessageBand.Add(Canvas, "pnlMessage", "txtMessage", ToolbarWidth / 2f, 620, 42);
        animator = Canvas.AddBehaviour(new AnimationController());
        animator.AddState(PopUpText, AnimationClip.PopUpMessage(band));

        // Along the bottom of the felt, which a fresh deal leaves free.
        txtLastGameVerdict = ScreenStyle.AddLabel(Canvas, "txtLastGameVerdict", "", 20, UiTheme.LightText, TextAlignment.Center);
        txtLastGameVerdict.Stretch(ToolbarWidth + 20, 0, 20, 4);
        txtLastGameVerdict.AnchorMin = new Vector2(0, 1);
        txtLastGameVerdict.OffsetMin = new Vector2(ToolbarWidth + 20, -56);

        Celebration = Canvas.Add(new WinCelebration());
        BuildGameOverPanel();
        BuildHelpPanel();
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
            txtLevel.Text = string.Format(CultureInfo.InvariantCulture, Text("Game.Level", "Level {0}"), gameBoard.LevelName) + "\n"
                + string.Format(CultureInfo.InvariantCulture, Text("Game.Draw", "Draw {0}"), gameBoard.DrawCardCount);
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
            board.PropertyChanged -= OnModelChanged;
            board.Changed -= OnBoardChanged;
            board.Dispose();
        }
    }

    // A game this screen showed earlier in the run and now resumes (after the settings, or the menu's
    // resume) keeps its undos and its time: the log holds neither, only the time of its last action, so
    // a visit to the settings would otherwise take undos and seconds off the game's score.
    private static void CarryOver(GameBoardModel board, EventLog? resumed)
    {
        if (resumed is null || !ReferenceEquals(lastGame.Log, resumed))
        {
            return;
        }

        board.UndoCount = Math.Max(board.UndoCount, lastGame.Undos);
        if (lastGame.IsTesterGame)
        {
            // A game the Demo played in still counts nowhere after a visit to the settings.
            board.MarkAsTesterGame();
        }

        var missing = lastGame.Played - board.ElapsedTime;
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

        if (GameHistoryEntry.Abandon(log, clock.Now, known ? lastGame.Undos : 0) is { } abandoned)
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

    private void OnModelChanged(object? sender, PropertyChangedEventArgs e) => LogEventQueue.Add(e.PropertyName ?? "");

    private void OnBoardChanged(object? sender, BoardChange e) => boardChanged = true;

    // A notice handled may make the board announce more; those wait for the next update.
    private void DrainNotices()
    {
        if (boardChanged && gameBoard is { } board)
        {
            boardChanged = false;
            ShowMoves(board);
        }

        if (LogEventQueue.Count == 0)
        {
            return;
        }

        var names = LogEventQueue.ToArray();
        LogEventQueue.Clear();
        foreach (var name in names)
        {
            handleNotice(name);
        }
    }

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
                BeginWin();
            }

            if (txtGameState is not null && txtGameState.Text != state)
            {
                txtGameState.Text = state;
                animator.Play(PopUpText);
            }
        }

        ShowMoves(board);
        var message = MessageText(board.Message ?? "", LanguageManager.Instance?.CurrentLanguage ?? LocalizationTable.English);

        // A board message that went away leaves the band as it is: popping it up again with no text
        // would hang an empty dark box over the cards (a move made while a hint fades clears the message).
        if (message != shownBoardMessage)
        {
            shownBoardMessage = message;
            if (message.Length > 0)
            {
                txtMessage.Text = message;
                animator.Play(PopUpText);
            }
        }
    }

    /// <summary>
    /// The board's message as the player reads it: the win in the player's language, an award's stored name
    /// as its title in that language, anything else as it came.
    /// </summary>
    public static string MessageText(string message, string language)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message == GameBoardModel.WinMessage)
        {
            var win = LocalizationTable.Lookup(language, "Game.Win");
            return win.Length > 0 ? win : message;
        }

        return message.Length == 0 ? message : AwardTitles.Of(message, language);
    }

    private void OnMoveRefused(Card card) => Sounds.Queue(GameSound.Refused);

    private void ShowMoves(GameBoardModel board)
    {
        var moves = board.MoveCount();
        if (txtMoves is not null && moves != shownMoves)
        {
            shownMoves = moves;
            txtMoves.Text = Text("Game.Moves", "Moves") + "\n" + moves.ToString(CultureInfo.InvariantCulture);
        }

        var points = board.Points;
        if (txtScore is not null && points != shownPoints)
        {
            shownPoints = points;
            txtScore.Text = Text("Game.Score", "Score") + "\n" + points.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The game bar's clock, whole seconds; it stops at the win.</summary>
    private void ShowClock(GameBoardModel board)
    {
        if (txtClock is null || won || board.GameState is not (GameStates.Game or GameStates.SetUp))
        {
            return;
        }

        var elapsed = board.ElapsedTime.TotalSeconds;
        var seconds = board.GameState == GameStates.Game ? Math.Max(0, (long)elapsed) : 0;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            txtClock.Text = Text("Game.Time", "Time") + "\n" + ClockText(seconds);
        }

        if (board.GameState == GameStates.Game && elapsed >= 0)
        {
            // The clock's next second is shown when it comes, even on a still screen.
            Host.StepWithin(Math.Ceiling(elapsed + 1e-6) - elapsed + 0.002);
        }
    }

    /// <summary>Minutes and seconds ("02:05"); from an hour on, hours as well ("1:02:05").</summary>
    internal static string ClockText(long seconds)
    {
        var time = TimeSpan.FromSeconds(seconds);
        return time.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(long)time.TotalHours}:{time.Minutes:00}:{time.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{time.Minutes:00}:{time.Seconds:00}");
    }

    /// <summary>The win: the board stops taking input, the hint and the cursor go, the celebration plays.</summary>
    private void BeginWin()
    {
        won = true;
        Overlay.Hint = null;
        Overlay.ShowCursor = false;
        pnlHelp.Hide();
        if (gameBoardUIBehaviourScript is { } view)
        {
            view.AcceptsInput = false;
        }

        Celebration.Play();
    }

    private async Task ShowGameOverAsync(CancellationToken cancellation)
    {
        await Delay(GameOverDelaySeconds).ConfigureAwait(true);
        cancellation.ThrowIfCancellationRequested();
        if (!pnlGameOver.Active)
        {
            ShowGameOverPanel();
        }
    }

    /// <summary>The end-of-game panel over the board, which stays on view: score, time, moves, undos and stars.</summary>
    private void ShowGameOverPanel()
    {
        var board = gameBoard!;
        var score = board.Score;
        txtUndos.Text = score.UndoCount.ToString(CultureInfo.InvariantCulture);
        txtTime.Text = score.LastTimeString;
        txtScoreWon.Text = board.Points.ToString(CultureInfo.InvariantCulture);
        txtMovesWon.Text = board.MoveCount().ToString(CultureInfo.InvariantCulture);
        txtStars.Text = StarsText(score.Stars);
        Celebration.Skip();
        pnlGameOver.Show();
        pnlMenu.Hide();
    }

    /// <summary>Stars of a win (20 to 100) as five marks, filled for each 20.</summary>
    internal static string StarsText(int stars)
    {
        var filled = Math.Clamp(stars / 20, 0, 5);
        return new string('\u2605', filled) + new string('\u2606', 5 - filled);
    }

    private string Text(string key, string english) => LocalizationHelper.TextOf(Device, key, english);

    private void HandleKeys()
    {
        if (gameBoardUIBehaviourScript is not { } view || Host.FocusedWidget is not null)
        {
            return;
        }

        if (won)
        {
            HandleKeysAfterWin();
            return;
        }

        if (GiveUpConfirm.Active)
        {
            if (Input.TakeKeyPress(Key.Escape))
            {
                GiveUpConfirm.Cancel();
            }

            return;
        }

        if (pnlHelp.Active)
        {
            if (Input.TakeKeyPress(Key.Escape) | Input.TakeKeyPress(Key.F1))
            {
                pnlHelp.Hide();
            }

            return;
        }

        if (Input.IsKeyPressed(Key.F1))
        {
            ToggleHelp();
            return;
        }

        if (Input.IsKeyPressed(Key.F2) || Input.IsChordPressed(Key.N, KeyModifiers.Control))
        {
            NewGame();
            return;
        }

        if (Input.IsKeyPressed(Key.F5))
        {
            RestartDeal();
            return;
        }

        if (GameManager.TesterMode && Input.IsKeyPressed(Key.F8))
        {
            AutoEndGame();
        }

        if (GameManager.TesterMode && Input.IsKeyPressed(Key.F9))
        {
            GameOverTest();
        }

        if (Input.PointerPressed && Cursor is { Held: not null } pointerCursor)
        {
            // The pointer takes over: a card the keyboard held is put back.
            pointerCursor.Press(CursorKey.Cancel);
            Overlay.Invalidate();
        }

        if (Pressed(Key.D, 'd'))
        {
            Cursor?.Press(CursorKey.Cancel);
            view.DrawCard();
        }

        var redo = Input.IsChordPressed(Key.Z, KeyModifiers.Control | KeyModifiers.Shift) || Input.IsChordPressed(Key.Y, KeyModifiers.Control);
        if (redo)
        {
            Redo();
        }
        else if (Pressed(Key.Z, 'z') || Input.IsKeyPressed(Key.Backspace))
        {
            Undo();
        }

        if (Pressed(Key.H, 'h'))
        {
            ShowHint();
        }

        if (Cursor is { } cursor)
        {
            if (cursor.Held is not null && Input.TakeKeyPress(Key.Escape))
            {
                cursor.Press(CursorKey.Cancel);
                Overlay.Invalidate();
            }

            foreach (var pressed in Input.KeyPresses)
            {
                foreach (var (key, command) in CursorKeys)
                {
                    if (key == pressed)
                    {
                        PressCursor(view, cursor, command);
                    }
                }
            }
        }
    }

    /// <summary>After the win: any key ends the celebration; Enter on the panel plays the deal again.</summary>
    private void HandleKeysAfterWin()
    {
        if (Celebration.IsPlaying && (Input.PointerPressed || Input.Text.Length > 0 || AnyKeyPressed()))
        {
            SkipCelebration();
            return;
        }

        if (pnlGameOver.Active && Input.IsKeyPressed(Key.Enter))
        {
            btnPlayAgain.PerformClick();
        }
    }

    private bool AnyKeyPressed()
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key is not (Key.None or Key.Escape) && Input.IsKeyPressed(key))
            {
                return true;
            }
        }

        return false;
    }

    private void PressCursor(GameBoardUIBehaviourScript view, KeyboardCursor cursor, CursorKey command)
    {
        var wasShown = Overlay.ShowCursor;
        Overlay.ShowCursor = true;
        if (!wasShown && command != CursorKey.Select)
        {
            // The first arrow shows the cursor where it is, so the player sees it before it moves.
            Overlay.Invalidate();
            return;
        }

        var under = cursor.Held ?? cursor.Card;
        var outcome = cursor.Press(command);
        if (outcome == CursorOutcome.Refused && under is not null)
        {
            view.Refuse(under);
        }

        Overlay.Invalidate();
    }

    /// <summary>A letter key of the game, as a key or as typed text (a keyboard layout may send only one of them).</summary>
    private bool Pressed(Key key, char letter) =>
        Input.IsKeyPressed(key) || Input.Text.Contains(letter, StringComparison.OrdinalIgnoreCase);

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
        pnlMenu = ScreenStyle.AddGameBar(Canvas, ToolbarWidth);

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
        txtLevel = pnlMenu.Add(new TextLabel("txtLevel", "") { FontSize = 18, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true });
        txtLevel.Place(Anchor.Bottom, 0, -10, ToolbarWidth - 12, 50);
    }

    private TextLabel AddBarLabel(string name, float top)
    {
        var label = pnlMenu.Add(new TextLabel(name, "") { FontSize = 20, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = true, RedrawnAlone = true });
        label.Place(Anchor.Top, 0, top, ToolbarWidth - 12, 54);
        return label;
    }

    private Button AddToolButton(string name, string key, string caption, float top, Action click)
    {
        var button = pnlMenu.Add(new Button(name, caption));
        button.Label.FontSize = 19;
        button.Place(Anchor.Top, 0, top, ToolbarWidth - 14, 50);
        button.Click += click;
        LocalizationHelper.Translate(button.Label, key);
        return button;
    }

    private void BuildGameOverPanel()
    {
        // The panel covers the middle of the won board; the cards around it stay on view.
        pnlGameOver = Canvas.Add(new Panel("pnlGameOver", new UiColor(12, 60, 32)) { OutlineColor = UiTheme.Accent, CornerRadius = 18 });
        pnlGameOver.Place(Anchor.Center, ToolbarWidth / 2f, 0, 560, 470);
        pnlGameOver.BlocksPointer = true;

        var title = pnlGameOver.Add(new TextLabel("txtTitle", "You win!") { FontSize = 60, Color = new UiColor(255, 228, 120), Alignment = TextAlignment.Center });
        title.Place(Anchor.Top, 0, 20, 520, 76);
        LocalizationHelper.Translate(title, "Game.Win");

        txtStars = pnlGameOver.Add(new TextLabel("txtStars", "") { FontSize = 46, Color = new UiColor(255, 214, 64), Alignment = TextAlignment.Center });
        txtStars.Place(Anchor.Top, 0, 98, 520, 56);

        txtScoreWon = AddResultRow("Score", "Game.Score", "Score", 166);
        txtTime = AddResultRow("Time", "Game.Time", "Time", 212);
        txtMovesWon = AddResultRow("Moves", "Game.Moves", "Moves", 258);
        txtUndos = AddResultRow("Undos", "Game.Undos", "Undos", 304);

        btnPlayAgain = pnlGameOver.Add(new Button("btnPlayAgain", "Play again"));
        btnPlayAgain.Place(Anchor.Bottom, -130, -26, 230, 66);
        btnPlayAgain.Click += () => OpenScreen(ScreenTable.Game);
        LocalizationHelper.Translate(btnPlayAgain.Label, "Game.PlayAgain");
        btnLevels = pnlGameOver.Add(new Button("btnLevels", "Levels"));
        btnLevels.Place(Anchor.Bottom, 130, -26, 230, 66);
        btnLevels.Click += Back;
        LocalizationHelper.Translate(btnLevels.Label, "Game.Levels");
        pnlGameOver.Hide();
    }

    /// <summary>A caption and its value on the end-of-game panel; returns the value's label.</summary>
    private TextLabel AddResultRow(string name, string key, string caption, float top)
    {
        var captionLabel = pnlGameOver.Add(new TextLabel("txt" + name + "Caption", caption) { FontSize = 30, Color = UiTheme.LightText, Alignment = TextAlignment.Right });
        captionLabel.Place(Anchor.Top, -90, top, 200, 44);
        LocalizationHelper.Translate(captionLabel, key);
        var value = pnlGameOver.Add(new TextLabel("txt" + name, "") { FontSize = 32, Color = UiTheme.LightText, Alignment = TextAlignment.Left });
        value.Place(Anchor.Top, 110, top - 1, 180, 46);
        return value;
    }

    private void BuildHelpPanel()
    {
        pnlHelp = Canvas.Add(new Panel("pnlHelp", new UiColor(8, 30, 16, 240)) { OutlineColor = UiTheme.Accent, CornerRadius = 18 });
        pnlHelp.Place(Anchor.Center, ToolbarWidth / 2f, 0, 760, 640);
        pnlHelp.BlocksPointer = true;
        var title = pnlHelp.Add(new TextLabel("txtHelpTitle", "Keys") { FontSize = 40, Color = new UiColor(255, 228, 120), Alignment = TextAlignment.Center });
        title.Place(Anchor.Top, 0, 18, 680, 52);
        LocalizationHelper.Translate(title, "Play.HelpTitle");
        (string Key, string Text)[] lines =
        [
            ("Play.HelpCursor", "Arrow keys, Tab: move the cursor"),
            ("Play.HelpSelect", "Enter, Space: pick up a card, drop it"),
            ("Play.HelpDraw", "D: draw from the stock"),
            ("Play.HelpUndo", "Z, Ctrl+Z, Backspace: undo"),
            ("Play.HelpRedo", "Ctrl+Y, Shift+Ctrl+Z: redo"),
            ("Play.HelpHint", "H, Ctrl+H: hint"),
            ("Play.HelpNewGame", "Ctrl+N, F2: new game"),
            ("Play.HelpRestart", "F5: restart the deal"),
            ("Play.HelpHelp", "F1: these keys"),
            ("Play.HelpEscape", "Escape: put the card back, or leave the game"),
            ("Play.HelpMouse", "Mouse: drag a card, click it to move it, double-click it to its foundation"),
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = pnlHelp.Add(new TextLabel("txtHelp" + i.ToString(CultureInfo.InvariantCulture), lines[i].Text) { FontSize = 22, Color = UiTheme.LightText, Wrap = true, ShrinkToFit = true });
            line.Place(Anchor.Top, 0, 80 + i * 40, 700, 38);
            LocalizationHelper.Translate(line, lines[i].Key);
        }

        var close = pnlHelp.Add(new Button("btnHelpClose", "Close"));
        close.Place(Anchor.Bottom, 0, -18, 200, 56);
        close.Click += pnlHelp.Hide;
        LocalizationHelper.Translate(close.Label, "Close");
        pnlHelp.Hide();
    }

    private void BuildBoard()
    {
        gameBoardObject = Stage.Add(new StageObject("GameBoard"));
        gameBoardUIBehaviourScript = BoardViewBuilder.BuildPlayed(gameBoardObject, Stage.Camera, Resources, clock, CardGlideSpeed);
    }
}
