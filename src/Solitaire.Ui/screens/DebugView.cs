/*
 * Lets maintainers read the diagnostic log and try out settings, advertisements, profile storage
 * and ranked posting from one screen. Build creates the widgets and wires the buttons to the
 * public methods, Open then fills in the log and the start counter, and Update fits the log
 * label's height once its lines are known. The test actions answer through txtMessage, and caught
 * exceptions go to DiagnosticLog. The advertisement SDK, the storage factory and the ranked-result
 * sender are constructor arguments, so they can be replaced without touching the screen.
 */
using System.Globalization;
using System.Text;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Core.Telemetry;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Debug": the collected diagnostic log, newest first, and test controls for maintainers:
/// clearing the settings store, forcing an advertisement, reading and writing the profile file, sending
/// a made-up ranked result, the rendering quality and the frame rate.
/// </summary>
public sealed class DebugView : Screen
{
    public const string Separator = "-------------------";

    /// <summary>The newest log entries the screen shows; older ones are counted at the end.</summary>
    public const int ShownLogEntries = 300;

    /// <summary>
    /// The packaged sample game: a won three-card game of level 1102 in the event-log text form, ending
    /// with the automatic finish and the win. The service client percent-encodes it, so its lines travel
    /// separated by "%0A".
    /// </summary>
    public const string SampleGameResource = "Debug/sample-ranked-game";

    /// <summary>
    /// Also the base of the height computed in Update, so the label and its scroll range change
    /// together.
    /// </summary>
    private const float LogFontSize = 18f;

    private readonly IInterstitialAdSdk? adSdk;
    /// <summary>
    /// Called anew for each load or save, so no platform object is held between clicks.
    /// </summary>
    private readonly Func<IPlatform> newPlatform;
    /// <summary>
    /// Takes the replay number and the game text; the task it returns does its work under
    /// Tasks.Start.
    /// </summary>
    private readonly Func<int, string, FrameTask> reportRankedLoss;

    public DebugView()
        : this(null, () => new PlatformHost(), ReportWithService)
    {
    }

    /// <summary>A screen with its own advertisement SDK, storage and ranked-result sender, for tests.</summary>
    public DebugView(IInterstitialAdSdk? adSdk, Func<IPlatform> newPlatform, Func<int, string, FrameTask> reportRankedLoss)
    {
        ArgumentNullException.ThrowIfNull(newPlatform);
        ArgumentNullException.ThrowIfNull(reportRankedLoss);
        this.adSdk = adSdk;
        this.newPlatform = newPlatform;
        this.reportRankedLoss = reportRankedLoss;
    }

    public TextLabel Output_Text { get; private set; } = null!;

    public ScrollList LogList { get; private set; } = null!;

    public TextLabel txtMessage { get; private set; } = null!;

    /// <summary>
    /// Null until Build has made it, which ShowOpenCount checks for.
    /// </summary>
    public TextLabel? txtOpenCount { get; private set; }

    public ScreenManager ScreenManager { get; private set; } = null!;

    /// <summary>The text a log of entries shows, oldest first in, newest first out, each followed by the separator line.</summary>
    public static string LogText(IReadOnlyList<string> entries, string layoutText = "")
    {
        ArgumentNullException.ThrowIfNull(entries);
        var text = new StringBuilder();
        // Index of the oldest entry shown, and also the number left out: with 450 entries it is
        // 150, so entries 449 down to 150 are listed and 150 are reported as not shown. With 300
        // or fewer it is 0.
        var first = Math.Max(0, entries.Count - ShownLogEntries);
        for (var i = entries.Count - 1; i >= first; i--)
        {
            text.Append(entries[i]).Append('\n').Append(Separator).Append('\n');
        }

        if (first > 0)
        {
            text.Append(CultureInfo.InvariantCulture, $"({first} older entries not shown)\n");
        }

        // The extra text goes last, below the entries and the count of older ones.
        return text.Append(layoutText).ToString();
    }

    public void Back() => OpenScreen(ScreenTable.Menu);

    /// <summary>Deletes every entry of the settings store: draw count, start count and rendering quality.</summary>
    public void btnClearPlayerPerf()
    {
        Settings.DeleteAll();
        txtMessage.Text = "Settings cleared";
        // Reads the store again, so the counter on screen falls back to its default of 0.
        ShowOpenCount();
    }

    public void btnShowAd()
    {
        // Looks up by name the object that AdManagerBehaviour.Place added in Build; a missing
        // object and one without the behaviour end in the same warning.
        var holder = Canvas.Find(AdManagerBehaviour.ObjectName);
        if (holder?.GetBehaviour<AdManagerBehaviour>() is not { } placed)
        {
            DiagnosticLog.Warning("The debug screen has no advertisement manager.");
            return;
        }

        placed.Manager.ShowAd();
        txtMessage.Text = placed.Manager.Message ?? "";
    }

    /// <summary>Checks that the profile file reads; the record read is not taken over.</summary>
    public void btnLoad()
    {
        try
        {
            // Only an exception matters here, so the return value is dropped.
            newPlatform().LoadFile<User>(Globals.UserFile);
        }
        catch (Exception exception)
        {
            DiagnosticLog.Error(exception.ToString());
        }

        var user = Globals.User;
        // Comes from the profile in memory, whether or not the read succeeded; a failed read shows
        // only in the log. A null rating or league adds nothing to the text.
        txtMessage.Text = user.UserName + user.Rating?.ToString(CultureInfo.InvariantCulture) + user.League;
    }

    public void btnSave()
    {
        try
        {
            newPlatform().SaveFile(Globals.UserFile, Globals.User);
            // Reached only when SaveFile did not throw; otherwise the exception text takes its
            // place.
            txtMessage.Text = "Saved " + Globals.UserFile;
        }
        catch (Exception exception)
        {
            DiagnosticLog.Error(exception.ToString());
            txtMessage.Text = exception.ToString();
        }
    }

    public void btnReportLossRankedGame()
    {
        // A missing resource and an empty one are treated alike: nothing is sent.
        if (Resources.LoadText(SampleGameResource) is not { Length: > 0 } sample)
        {
            DiagnosticLog.Error($"The sample game \"{SampleGameResource}\" is not packaged; nothing was sent.");
            txtMessage.Text = "No sample game is packaged";
            return;
        }

        // A random non-negative number for each click, shown in the message so that the matching
        // post can be told apart.
        var replay = System.Random.Shared.Next();
        Tasks.Start(reportRankedLoss(replay, sample));
        txtMessage.Text = "Sent a lost ranked game, replay " + replay.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The host's visibility notice: game time stops while the game is hidden.</summary>
    public void OnHideHost(bool isGameShown)
    {
        if (GameManager.instance is { } shell)
        {
            shell.OnHideHost(isGameShown);
        }
        else
        {
            // Without a shell the screen sets the time scale itself: 0 while hidden, 1 when shown
            // again.
            Time.TimeScale = isGameShown ? 1 : 0;
        }
    }

    protected override void Build()
    {
        var title = Canvas.Add(new TextLabel("txt_Title", "Debug") { FontSize = 44, Color = UiTheme.LightText, Wrap = false });
        title.Place(Anchor.TopLeft, 24, 24, 300, 56);

        (string Name, string Caption, Action Action)[] controls =
        [
            ("btnBack", "Back", Back),
            ("btnClearPlayerPerf", "Clear settings", btnClearPlayerPerf),
            ("btnShowAd", "Show advertisement", btnShowAd),
            ("btnLoad", "Load profile", btnLoad),
            ("btnSave", "Save profile", btnSave),
            ("btnReportLossRankedGame", "Report lost ranked game", btnReportLossRankedGame),
        ];
        for (var i = 0; i < controls.Length; i++)
        {
            var button = Canvas.Add(new Button(controls[i].Name, controls[i].Caption));
            button.Label.FontSize = 24;
            // Rows are 62 apart and 52 high, leaving a gap of 10: the first button starts at 96,
            // the sixth at 406.
            button.Place(Anchor.TopLeft, 24, 96 + i * 62, 320, 52);
            button.Click += controls[i].Action;
        }

        LocalizationHelper.Translate(Canvas.Find<Button>("btnBack")!.Label, "Back");
        ScreenManager = Canvas.AddBehaviour(new ScreenManager());
        string[] qualities = [ScreenManager.Low, ScreenManager.Medium, ScreenManager.High];
        for (var i = 0; i < qualities.Length; i++)
        {
            // A fresh variable per pass for the click handler to capture; capturing i instead
            // would leave each handler with its value after the loop.
            var quality = qualities[i];
            var button = Canvas.Add(new Button("btnQuality" + quality, quality));
            button.Label.FontSize = 22;
            // Sits one row below the last control, at 96 + 6 * 62 = 468. The offsets below also
            // build on controls.Length, so another control moves them all down.
            button.Place(Anchor.TopLeft, 24 + i * 108, 96 + controls.Length * 62, 100, 52);
            button.Click += () => ScreenManager.SetScreenResolution(quality);
        }

        // The initial state is set before ValueChanged is hooked up, so creating the toggle does
        // not write to TesterMode.
        TesterToggle = Canvas.Add(new Toggle("tglTester", "Tester controls") { IsOn = GameManager.TesterMode });
        TesterToggle.Label.FontSize = 22;
        TesterToggle.Place(Anchor.TopLeft, 24, 96 + (controls.Length + 1) * 62 + 86, 320, 44);
        TesterToggle.ValueChanged += on => GameManager.TesterMode = on;

        txtMessage = Canvas.Add(new TextLabel("txtMessage", "") { FontSize = 20, Color = UiTheme.Accent });
        // With six controls the message spans 530 to 614, the toggle starts at 616 and the counter
        // row at 668; a taller message would run into the toggle.
        txtMessage.Place(Anchor.TopLeft, 24, 96 + (controls.Length + 1) * 62, 320, 84);
        var countCaption = Canvas.Add(new TextLabel("lbl_OpenCount", "Starts counted:") { FontSize = 20, Color = UiTheme.LightText, Wrap = false });
        countCaption.Place(Anchor.TopLeft, 24, 96 + (controls.Length + 1) * 62 + 138, 200, 30);
        txtOpenCount = Canvas.Add(new TextLabel("txtOpenCount", "") { FontSize = 20, Color = UiTheme.Accent, Wrap = false });
        txtOpenCount.Place(Anchor.TopLeft, 224, 96 + (controls.Length + 1) * 62 + 138, 120, 30);

        var logPanel = Canvas.Add(new Panel("pnl_Log", new UiColor(0, 0, 0, 110)));
        // Anchored to opposite corners, the panel grows with the window. Its left offset of 368
        // clears the 320 wide button column and a margin of 24 on either side.
        logPanel.AnchorMin = new System.Numerics.Vector2(0, 0);
        logPanel.AnchorMax = new System.Numerics.Vector2(1, 1);
        logPanel.OffsetMin = new System.Numerics.Vector2(368, 24);
        logPanel.OffsetMax = new System.Numerics.Vector2(-24, -24);
        LogList = logPanel.Add(new ScrollList("LogList") { Padding = 12 });
        LogList.Stretch();
        Output_Text = LogList.Add(new TextLabel("Output_Text", "") { FontSize = LogFontSize, Color = UiTheme.LightText });
        // One line high for now; Update corrects it.
        Output_Text.Place(Anchor.TopLeft, 0, 0, 100, LogFontSize * 1.15f);

        // Needed for btnShowAd, which finds the manager on this canvas.
        AdManagerBehaviour.Place(Canvas, adSdk, showAds: true, message: "Advertisement requested");
        Canvas.Add(new FPSDisplay());
    }

    /// <summary>The tester switch (<see cref="GameManager.TesterMode"/>).</summary>
    public Toggle TesterToggle { get; private set; } = null!;

    protected override void Open()
    {
        // The mode is static and can change while the screen is closed, so the toggle is brought
        // in line on opening.
        TesterToggle.IsOn = GameManager.TesterMode;
        Output_Text.Text = LogText(GameManager.LogItems, Output_Text.Text);
        ShowOpenCount();
    }

    protected override void Update()
    {
        // The log's height is known only once its lines were broken to the list's width.
        var lines = Output_Text.Lines.Count;
        // Line count times line height plus one font size of spare room: 10 lines give 10 * 18 *
        // 1.15 + 18 = 225.
        var height = Math.Max(1, lines) * LogFontSize * 1.15f + LogFontSize;
        // Before the first layout there are no lines and nothing is changed. The tolerance of half
        // a unit keeps rounding from setting the size again each frame.
        if (lines > 0 && Math.Abs(Output_Text.LayoutHeight - height) > 0.5f)
        {
            Output_Text.OffsetMax = Output_Text.OffsetMin + new System.Numerics.Vector2(0, height);
        }
    }

    private void ShowOpenCount()
    {
        if (txtOpenCount is not null)
        {
            var count = Settings.GetInt(PromptDelay.CountKey, 0);
            txtOpenCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The replay number fills two arguments and the outcome is fixed as "Lose", so calls differ
    /// only in that number and the game text.
    /// </summary>
    private static FrameTask ReportWithService(int replay, string gameData) =>
        new SolitaireService().InsertRankedGame("Test", "766525676", replay, replay, gameData, "Lose", 0);
}
