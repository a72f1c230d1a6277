using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Ui.Board;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "GameOnline", where a ranked match is played: the player's board large, the opponent's
/// replayed game small beside it, the time left and both players' points. When the match is over it
/// shows the result and hands the result to the poster that outlives the screen, so leaving at once
/// loses nothing; the rating the service then answers is shown on the result and kept for the menu.
/// </summary>
public sealed class GameOnlineView : Screen, IHoldsNotices
{
    public const float ToolbarWidth = 120f;
    public const float SideWidth = 400f;
    public const float CardGlideSpeed = PlayedBoard.CardGlideSpeed;
    public const string PopUpText = PopUpBand.StateName;

    private static readonly UiColor SideTint = new(14, 66, 36);

    private readonly IClock clock;
    private readonly Func<SolitaireService> createService;
    private bool boardMessageChanged;

    // Made once: a method group passed each frame would allocate a delegate per frame.
    private readonly Action<string> showBoardMessage;
    private Vector2 fittedViewport;
    private Rect fittedSide;
    private Rect fittedMenu;
    private bool posted;
    private MiniBoardView? mini;
    private StageObject? sideBackdrop;
    private GameBar bar = null!;

    public GameOnlineView()
        : this(SystemClock.Instance, () => new SolitaireService())
    {
    }

    public GameOnlineView(IClock clock, Func<SolitaireService> createService)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.createService = createService ?? throw new ArgumentNullException(nameof(createService));
        showBoardMessage = ShowBoardMessage;
    }

    /// <summary>The match; none without a current challenge.</summary>
    public GameChallenge? gameChallenge { get; private set; }

    /// <summary>The last match state this screen has seen; empty before the first.</summary>
    public string GameState { get; private set; } = "";

    public GameBoardUIBehaviourScript gameBoardView { get; private set; } = null!;

    public GameBoardUIBehaviourScript gameBoardViewMini { get; private set; } = null!;

    /// <summary>The small board that shows the opponent's replay.</summary>
    public MiniBoardView? MiniBoard => mini;

    public StageObject gameBoardObject { get; private set; } = null!;

    public TextLabel txtMessage { get; private set; } = null!;

    public TextLabel txtPlayer1 { get; private set; } = null!;

    public TextLabel txtPlayer2 { get; private set; } = null!;

    public TextLabel txtNotice { get; private set; } = null!;

    public Panel pnlGameOver { get; private set; } = null!;

    public TextLabel txtWinMessage { get; private set; } = null!;

    public TextLabel txtPlayer1Name { get; private set; } = null!;

    public TextLabel txtPlayer2Name { get; private set; } = null!;

    public TextLabel txtPlayer1Points { get; private set; } = null!;

    public TextLabel txtPlayer2Points { get; private set; } = null!;

    /// <summary>The player's rating as the service answers it after the post; empty until then.</summary>
    public TextLabel txtNewRating { get; private set; } = null!;

    public Panel pnlMenu { get; private set; } = null!;

    public Panel pnlSide { get; private set; } = null!;

    public Button btnBack { get; private set; } = null!;

    public Button btnUndo { get; private set; } = null!;

    /// <summary>The tester's control that wins the match at once; only with the tester switch on.</summary>
    public Button? btnEndGame { get; private set; }

    /// <summary>The tester's control that lets the opponent win at once; only with the tester switch on.</summary>
    public Button? btnEndGameLose { get; private set; }

    public Button btnResultBack { get; private set; } = null!;

    public AnimationController animator { get; private set; } = null!;

    /// <summary>The question before a running match is left, saying what leaving costs.</summary>
    public ConfirmPanel LeaveConfirm { get; private set; } = null!;

    /// <summary>The level and draw count of the match, at the foot of the bar.</summary>
    public TextLabel txtLevel { get; private set; } = null!;

    /// <summary>The empty stock's recycle mark, the empty foundations' suit marks and the drop target over the player's board.</summary>
    public BoardOverlay Overlay { get; private set; } = null!;

    /// <summary>Award notices wait while the match runs: they would cover the board against the clock.</summary>
    public bool HoldsNotices => gameChallenge is { IsBuilt: true, IsEnded: false } && !pnlGameOver.Active;

    /// <summary>
    /// Leaves for the menu; while the match runs, only after the player confirmed, told what leaving costs
    /// (past <see cref="GameChallenge.MinGametoCountAsLoss"/> seconds a lost match and rating points).
    /// </summary>
    public void Back()
    {
        if (gameChallenge is not { IsBuilt: true, IsEnded: false } match || match.GameState == "PreSetUp")
        {
            OpenScreen(ScreenTable.Menu);
            return;
        }

        LeaveConfirm.Ask(
            LeaveCostText(match),
            LocalizationHelper.TextOf(Device, "GameOnline.Leave", "Leave the match"),
            LocalizationHelper.TextOf(Device, "GameOnline.KeepPlaying", "Keep playing"),
            () => OpenScreen(ScreenTable.Menu));
    }

    /// <summary>What leaving the running match now costs the player, in the player's language.</summary>
    public string LeaveCostText(GameChallenge match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var played = match.GameBoardModel1?.ElapsedTime.TotalSeconds ?? 0;
        if (played <= GameChallenge.MinGametoCountAsLoss)
        {
            return string.Format(
                CultureInfo.InvariantCulture,
                LocalizationHelper.TextOf(Device, "GameOnline.LeaveFree", "Leave the match? Within its first {0} seconds it counts for nothing; after that, leaving counts as a lost match."),
                GameChallenge.MinGametoCountAsLoss);
        }

        return RankedStanding.IsKnown(Settings)
            ? string.Format(
                CultureInfo.InvariantCulture,
                LocalizationHelper.TextOf(Device, "GameOnline.LeaveCost", "Leave the match? It counts as a lost match: your rating of {0} goes down."),
                RankedStanding.Read(Settings).Rating)
            : LocalizationHelper.TextOf(Device, "GameOnline.LeaveCostUnrated", "Leave the match? It counts as a lost match: your rating goes down.");
    }

    /// <summary>The tester's control: the player's board is won at once, which ends the match.</summary>
    public void btnEndGame_Click() => EndByTester(gameChallenge?.GameBoardModel1);

    /// <summary>The tester's control: the opponent's board is won at once, which ends the match.</summary>
    public void btnEndGameLose_Click() => EndByTester(gameChallenge?.GameBoardModel2);

    /// <summary>Whether a tester's control ended the match; such a match is shown but never posted.</summary>
    public bool EndedByTester { get; private set; }

    /// <summary>The match's time left as shown: past the end, where the match's own text runs negative ("00:-05"), "00:00".</summary>
    public static string TimeLeftText(string timeLeft) =>
        timeLeft.Contains('-', StringComparison.Ordinal) ? "00:00" : timeLeft;

    /// <summary>Hands the ended match's result to the poster that outlives this screen, once.</summary>
    public void SendResultsToServer()
    {
        if (posted || gameChallenge?.Result is not { } result)
        {
            return;
        }

        if (EndedByTester)
        {
            // The match kept its result for sending like any other; a tester's match is never sent.
            posted = true;
            RankedResultOutbox.Current?.Discard(gameChallenge.MatchId);
            DiagnosticLog.Info("GameOnline: a match a tester's control ended is not posted");
            return;
        }

        posted = true;
        RankedResultRunner.Post(Host, result, createService, OnStanding, OnKept);
    }

    protected override void Build()
    {
        Stage.Camera.Background = BoardViewBuilder.Felt;
        BuildBoard();
        Overlay = Canvas.Add(new BoardOverlay(Stage, gameBoardView));
        BuildMenu();
        BuildSide();
        BuildGameOverPanel();
        mini = MiniBoardView.Build(Stage.Root, Resources, clock, "GameBoardMini");
        if (MiniBoardView.PlainSprite(Resources.LoadSpriteSheet(GameBoardUIBehaviourScript.CardSheetName)) is { } plain)
        {
            sideBackdrop = Stage.Add(new StageObject("SideBackdrop", plain) { Tint = SideTint });
        }

        gameBoardViewMini = mini.View;

        (txtNotice, animator) = PopUpBand.Add(Canvas, "pnlNotice", "txtNotice", (ToolbarWidth - SideWidth) / 2f, 640, 30);
        LeaveConfirm = Canvas.Add(new ConfirmPanel("LeaveConfirm"));
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeLeft;
        if (Globals.CurrentChallenge is not { } challenge)
        {
            ShowIdle(LocalizationHelper.TextOf(Device, "GameOnline.NoMatch", "There is no match to play. Find an opponent first."));
            return;
        }

        var match = new GameChallenge(challenge);
        gameChallenge = match;
        if (!match.IsBuilt)
        {
            DiagnosticLog.Warning("GameOnline: the match was not built: " + match.RefusalReason);
            ShowIdle(LocalizationHelper.TextOf(Device, "GameOnline.Refused", "This match can't be played: the opponent's recorded game could not be read."));
            return;
        }

        if (!string.IsNullOrEmpty(challenge.GamesData))
        {
            gameBoardViewMini.SetUpGame(match.GameBoardModel2!);
        }
        else
        {
            mini!.Root.Active = false;
        }

        gameBoardView.SetUpGame(match.GameBoardModel1!);
        txtLevel.Text = GameBar.LevelText(Device, match.Level, match.GameBoardModel1!.DrawCardCount);
        match.GameBoardModel1!.PropertyChanged += OnBoardChanged;
        match.Start();
        gameBoardView.UpdateUI();
        ShowPlayers(match);
    }

    private const double MatchLookSeconds = 0.5;

    protected override void Update()
    {
        FitToWindow();
        HandleBackKey();
        HandleKeys();
        if (boardMessageChanged)
        {
            boardMessageChanged = false;
            showBoardMessage(nameof(GameBoardModel.Message));
        }
        if (gameChallenge is not { } match || match.GameState == "PreSetUp")
        {
            return;
        }

        match.Tick();
        txtMessage.Text = TimeLeftText(match.TimeElapsed);

        // The time left and the opponent's recorded moves go on by the clock: a still screen looks in
        // twice a second while the match runs.
        if (match.GameState != "GameOver")
        {
            Host.StepWithin(MatchLookSeconds);
        }

        ShowPlayers(match);
        var state = match.GameState;
        if (state == GameState)
        {
            return;
        }

        GameState = state;
        if (state == "GameOver")
        {
            ShowResult(match);
            SendResultsToServer();
        }
    }

    protected override void Close()
    {
        if (gameChallenge is not { } match)
        {
            return;
        }

        if (match.GameBoardModel1 is { } board)
        {
            board.PropertyChanged -= OnBoardChanged;
        }

        // Leaving a started match after 45 s makes it a counted loss; it is posted like any other result.
        match.Dispose();
        SendResultsToServer();
    }

    private void OnBoardChanged(object? sender, PropertyChangedEventArgs e)
    {
        if (e.PropertyName == nameof(GameBoardModel.Message))
        {
            boardMessageChanged = true;
        }
    }

    private void ShowBoardMessage(string name)
    {
        var message = gameChallenge?.GameBoardModel1?.Message ?? "";
        if (message.Length == 0 || GameState == "GameOver")
        {
            return;
        }

        txtNotice.Text = message == GameBoardModel.RankedUndoRefusedMessage
            ? LocalizationHelper.TextOf(Device, "GameOnline.UndoRefused", message)
            : message;
        animator.Play(PopUpText);
    }

    private void ShowPlayers(GameChallenge match)
    {
        var player1 = PlayerName(match.Player1Name) + "   " + match.Player1Points.ToString(CultureInfo.InvariantCulture);
        var player2 = (match.Player2Name ?? "") + "   " + match.Player2Points.ToString(CultureInfo.InvariantCulture);
        if (txtPlayer1.Text != player1)
        {
            txtPlayer1.Text = player1;
            txtPlayer1.FontSize = ScreenStyle.FittingFontSize(player1, SideWidth - 40, 30);
        }

        if (txtPlayer2.Text != player2)
        {
            txtPlayer2.Text = player2;
            txtPlayer2.FontSize = ScreenStyle.FittingFontSize(player2, SideWidth - 40, 30);
        }
    }

    private string PlayerName(string name) =>
        name == GameChallenge.DefaultPlayer1Name ? LocalizationHelper.TextOf(Device, "GameOnline.You", name) : name;

    private void ShowResult(GameChallenge match)
    {
        ShowFitted(txtWinMessage, ResultLine(match), 50);
        txtPlayer1Name.Text = PlayerName(match.Player1Name);
        txtPlayer2Name.Text = match.Player2Name ?? "";
        txtPlayer1Points.Text = match.Player1Points.ToString(CultureInfo.InvariantCulture);
        txtPlayer2Points.Text = match.Player2Points.ToString(CultureInfo.InvariantCulture);
        ShowFitted(txtNewRating, match.Result is null ? ""
            : EndedByTester ? LocalizationHelper.TextOf(Device, "GameOnline.TesterEnd", "A tester's control ended this match; it is not sent.")
            : LocalizationHelper.TextOf(Device, "GameOnline.Posting", "Sending the result…"), 28);
        LeaveConfirm.Hide();
        pnlGameOver.Show();
        pnlMenu.Hide();

        // Both final boards stay on view: the panel lies over the foot of the player's board only.
        gameBoardView.AcceptsInput = false;
    }

    /// <summary>The result line in the player's language; the English lines are the match's own.</summary>
    private string ResultLine(GameChallenge match) => match.Challenge?.Results switch
    {
        "Win" => string.Format(CultureInfo.InvariantCulture, LocalizationHelper.TextOf(Device, "GameOnline.Wins", "{0} Wins!"), PlayerName(match.Player1Name)),
        "Lose" => string.Format(CultureInfo.InvariantCulture, LocalizationHelper.TextOf(Device, "GameOnline.Wins", "{0} Wins!"), match.Player2Name),
        "Tie" => LocalizationHelper.TextOf(Device, "GameOnline.Tie", " Tie!"),
        "Sent" => LocalizationHelper.TextOf(Device, "GameOnline.Sent", "Challenge Sent"),
        GameChallenge.VoidResult => LocalizationHelper.TextOf(Device, "GameOnline.Void", match.Results),
        _ => match.Results,
    };

    /// <summary>The service's answer after the post; the poster has already kept it for the menu.</summary>
    private void OnStanding(RankedStanding standing)
    {
        if (!IsOpen)
        {
            return;
        }

        var text = LocalizationHelper.TextOf(Device, "GameOnline.NewRating", "Your rating: {0}");
        var rating = standing.ShownRating;
        ShowFitted(txtNewRating, string.Format(CultureInfo.InvariantCulture, text, standing.League is null ? rating : rating + " (" + standing.League + ")"), 28);
    }

    private void EndByTester(GameBoardModel? board)
    {
        if (!GameManager.TesterMode || board is null || gameChallenge is not { IsEnded: false } match)
        {
            return;
        }

        EndedByTester = true;
        match.GameBoardModel1!.MarkAsTesterGame();
        board.GameState = GameStates.GameOverWin;
    }

    /// <summary>The service did not take the result; it is kept and sent again at the next start or post.</summary>
    private void OnKept()
    {
        if (IsOpen)
        {
            ShowFitted(txtNewRating, LocalizationHelper.TextOf(Device, "GameOnline.Kept", "The result is kept and sent when the service answers."), 28);
        }
    }

    /// <summary>Shows a text on a label of the result panel in at most two lines, smaller when it is long.</summary>
    private static void ShowFitted(TextLabel label, string text, float largest)
    {
        label.Text = text;
        label.FontSize = ScreenStyle.FittingFontSize(text, 2 * ResultTextWidth, largest);
    }

    private void ShowIdle(string message)
    {
        txtMessage.Text = "";
        txtNotice.Text = message;
        txtNotice.Parent!.Active = true;
        ((Widget)txtNotice.Parent).Alpha = 1f;
        gameBoardObject.Active = false;
        if (mini is not null)
        {
            mini.Root.Active = false;
        }
    }

    // Escape would take the shell straight to the menu, which forfeits a running match unasked.
    private void HandleBackKey()
    {
        if (!GameKeys.QuestionHoldsKeys(LeaveConfirm, Input) && gameChallenge is { IsBuilt: true, IsEnded: false } && Input.TakeKeyPress(Key.Escape))
        {
            Back();
        }
    }

    private void HandleKeys()
    {
        if (LeaveConfirm.Active)
        {
            return;
        }

        if (!gameBoardObject.Active || Host.FocusedWidget is not null || gameChallenge?.GameState != "Game")
        {
            return;
        }

        if (Input.IsKeyPressed(Key.Space))
        {
            gameBoardView.DrawCard();
        }

        if (GameKeys.UndoPressed(Input))
        {
            gameBoardView.Undo();
        }
    }

    /// <summary>Frames the player's board between the toolbar and the side column, and the small board in the column.</summary>
    private void FitToWindow()
    {
        var viewport = Stage.Camera.Viewport;
        var size = new Vector2(viewport.Width, viewport.Height);
        var side = pnlSide.ScreenRect;
        var menu = pnlMenu.Active ? pnlMenu.ScreenRect : default;
        if (size == fittedViewport && side == fittedSide && menu == fittedMenu)
        {
            return;
        }

        fittedViewport = size;
        fittedSide = side;
        fittedMenu = menu;
        var reserveLeft = pnlMenu.Active ? menu.Right : 0f;
        var reserveRight = Math.Max(0f, viewport.Width - side.X);
        var camera = Stage.Camera;
        PlayedBoard.Frame(camera, gameBoardView, viewport.Width, viewport.Height, reserveLeft, reserveRight);

        if (sideBackdrop?.Sprite is { } plain)
        {
            var topLeft = camera.ScreenToStage(new Vector2(side.X, side.Y));
            var bottomRight = camera.ScreenToStage(new Vector2(side.Right, side.Bottom));
            sideBackdrop.LocalPosition = new Vector3((topLeft + bottomRight) / 2f, 20);
            sideBackdrop.LocalScale = new Vector3(Math.Abs(bottomRight.X - topLeft.X) / plain.UnitSize.X, Math.Abs(topLeft.Y - bottomRight.Y) / plain.UnitSize.Y, 1);
        }

        if (mini is not null)
        {
            var margin = 12f * side.Width / SideWidth;
            var top = camera.ScreenToStage(new Vector2(side.X + margin, side.Y + MiniBoardTop * side.Width / SideWidth));
            var right = camera.ScreenToStage(new Vector2(side.X + side.Width - margin, side.Y));
            mini.Place(top, right.X - top.X);
            gameBoardViewMini.UpdateUI();
        }
    }

    private const float MiniBoardTop = 236f;

    // The width within which the result panel's wrapped lines are kept (the panel is 640 wide).
    private const float ResultTextWidth = 560f;

    private void BuildMenu()
    {
        bar = new GameBar(Canvas, ToolbarWidth);
        pnlMenu = bar.Panel;

        btnBack = AddToolButton("btnBack", "Back", "Back", 20, Back);
        btnUndo = AddToolButton("btnUndo", "GameOnline.Undo", "Undo", 110, () => gameBoardView.Undo());
        txtLevel = bar.AddLevelLabel(shrinkToFit: true);
        if (GameManager.TesterMode)
        {
            btnEndGame = AddToolButton("btnEndGame", "GameOnline.TestWin", "Win", 400, btnEndGame_Click);
            btnEndGameLose = AddToolButton("btnEndGameLose", "GameOnline.TestLose", "Lose", 490, btnEndGameLose_Click);
        }
    }

    private Button AddToolButton(string name, string key, string caption, float top, Action click)
    {
        // Sized for the caption in the player's language: "Rückgängig" is twice as long as "Undo".
        var fontSize = ScreenStyle.FittingFontSize(LocalizationHelper.TextOf(Device, key, caption), ToolbarWidth - 30, 24);
        return bar.AddButton(name, key, caption, top, click, fontSize, 20, 70);
    }

    private void BuildSide()
    {
        // The column's colour is drawn on the stage under the small board (sideBackdrop): a panel
        // over the stage would dim the opponent's cards.
        pnlSide = Canvas.Add(new Panel("pnlSide", UiColor.Transparent) { CornerRadius = 0 });
        pnlSide.AnchorMin = new Vector2(1, 0);
        pnlSide.AnchorMax = new Vector2(1, 1);
        pnlSide.OffsetMin = new Vector2(-SideWidth, 0);
        pnlSide.OffsetMax = Vector2.Zero;
        pnlSide.BlocksPointer = false;

        var timeCaption = ScreenStyle.AddLabel(pnlSide, "txtTimeCaption", "Time left", 22, ScreenStyle.FaintText, TextAlignment.Center);
        timeCaption.Place(Anchor.Top, 0, 10, SideWidth - 20, 30);
        LocalizationHelper.Translate(timeCaption, "GameOnline.TimeLeft");
        txtMessage = ScreenStyle.AddLabel(pnlSide, "txtMessage", "03:00", 54, new UiColor(255, 228, 120), TextAlignment.Center);
        txtMessage.Wrap = false;
        txtMessage.Place(Anchor.Top, 0, 40, SideWidth - 20, 68);

        txtPlayer1 = ScreenStyle.AddLabel(pnlSide, "txtPlayer1", "", 30, UiTheme.LightText, TextAlignment.Center);
        txtPlayer1.Wrap = false;
        txtPlayer1.Place(Anchor.Top, 0, 120, SideWidth - 20, 42);
        txtPlayer2 = ScreenStyle.AddLabel(pnlSide, "txtPlayer2", "", 30, ScreenStyle.Gold, TextAlignment.Center);
        txtPlayer2.Wrap = false;
        txtPlayer2.Place(Anchor.Top, 0, 186, SideWidth - 20, 42);
    }

    private void BuildGameOverPanel()
    {
        // Over the foot of the player's board, between the bar's place and the side column, so the top
        // of that board (stock, waste, foundations) and the opponent's board stay on view.
        pnlGameOver = OverlayPanel.Add(Canvas, "pnlGameOver", new UiColor(12, 60, 32, 235), Anchor.Bottom, -SideWidth / 2f, -10, 640, 330);

        txtWinMessage = OverlayPanel.AddTitle(pnlGameOver, "txtWinMessage", "", 50);
        txtWinMessage.Wrap = true;
        txtWinMessage.Place(Anchor.Top, 0, 10, 600, 116);

        txtPlayer1Name = ScreenStyle.AddLabel(pnlGameOver, "txtPlayer1Name", "", 30, UiTheme.LightText, TextAlignment.Right);
        txtPlayer1Name.Wrap = false;
        txtPlayer1Name.Place(Anchor.Top, -90, 128, 380, 40);
        txtPlayer1Points = ScreenStyle.AddLabel(pnlGameOver, "txtPlayer1Points", "", 32, UiTheme.LightText, TextAlignment.Left);
        txtPlayer1Points.Place(Anchor.Top, 200, 126, 140, 42);
        txtPlayer2Name = ScreenStyle.AddLabel(pnlGameOver, "txtPlayer2Name", "", 30, ScreenStyle.Gold, TextAlignment.Right);
        txtPlayer2Name.Wrap = false;
        txtPlayer2Name.Place(Anchor.Top, -90, 170, 380, 40);
        txtPlayer2Points = ScreenStyle.AddLabel(pnlGameOver, "txtPlayer2Points", "", 32, ScreenStyle.Gold, TextAlignment.Left);
        txtPlayer2Points.Place(Anchor.Top, 200, 168, 140, 42);

        txtNewRating = ScreenStyle.AddLabel(pnlGameOver, "txtNewRating", "", 26, ScreenStyle.FaintText, TextAlignment.Center);
        txtNewRating.Wrap = true;
        txtNewRating.Place(Anchor.Top, 0, 210, 600, 56);

        btnResultBack = SideScreenLayout.AddButton(pnlGameOver, "btnResultBack", "GameOnline.ToMenu", "Menu", Back, 28);
        btnResultBack.Place(Anchor.Bottom, 0, -12, 240, 50);
        pnlGameOver.Hide();
    }

    private void BuildBoard()
    {
        (gameBoardObject, gameBoardView) = PlayedBoard.Add(Stage, Resources, clock);
    }
}
