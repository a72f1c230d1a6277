using System.Globalization;
using System.Text;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Telemetry;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Shell;

/// <summary>
/// The app shell: one per process, kept across every screen change. It loads the global state once,
/// keeps the recent diagnostic lines for the debug screen, reports the session and each opened screen to
/// telemetry, turns the back key into navigation, saves at quit, and offers the host entry points
/// <see cref="Login"/>, <see cref="LoadData"/> and <see cref="OnHideHost"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    public const string LogItemFormat = "Condition: {0} \r\nStackTrace: {1} \r\nType: {2}";

    private static readonly CompositeFormat LogItemComposite = CompositeFormat.Parse(LogItemFormat);

    /// <summary>The most lines <see cref="LogItems"/> keeps; each new line past it drops the oldest.</summary>
    public const int MaxLogItems = 1000;

    /// <summary>The most characters of one kept line's message; the rest is replaced by a count.</summary>
    public const int MaxLogItemCharacters = 8000;

    // Lines arrive from other threads too (the state loaded on a worker at start, request completions), so the ring is locked.
    // A ring of fixed size: a long session, or a server answering megabytes, can't make it grow.
    private static readonly Queue<string> logItems = new();
    private static readonly Lock logItemsLock = new();

    private readonly IShellTelemetry telemetry;
    private readonly Func<IPlatform> createPlatform;
    private AppHost? subscribedHost;

    private GameManager(IShellTelemetry telemetry, Func<IPlatform> createPlatform)
    {
        this.telemetry = telemetry;
        this.createPlatform = createPlatform;
    }

    /// <summary>
    /// The tester switch: while it is on, the game screen offers finish now (F8) and win now (F9), and
    /// the menu shows the Debug and "Check save" buttons. Off by default; the window program's
    /// <c>--tester</c> option and the debug screen's toggle turn it on. A game those controls end is
    /// never counted as a win.
    /// </summary>
    public static bool TesterMode { get; set; }

    /// <summary>
    /// Makes the game-service client through which the shell sends the ranked results kept by an
    /// earlier run; the settings' service unless the program sets another (an embedded service).
    /// </summary>
    public static Func<SolitaireService> CreateRankedService { get; set; } = static () => new SolitaireService();

    /// <summary>The one live shell; null until the first shell is created.</summary>
    public static GameManager? instance { get; private set; }

    /// <summary>The last <see cref="MaxLogItems"/> diagnostic lines, oldest first, as a copy.</summary>
    public static IReadOnlyList<string> LogItems
    {
        get
        {
            lock (logItemsLock)
            {
                return [.. logItems];
            }
        }
    }

    /// <summary>
    /// Builds a shell on <paramref name="host"/>. The first shell becomes <see cref="instance"/> and
    /// does the start-up work; a later one removes itself at once and the first one is returned.
    /// </summary>
    public static GameManager Create(AppHost host, IShellTelemetry? telemetry = null, Func<IPlatform>? createPlatform = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var node = new StageObject("GameManager");
        var shell = node.AddBehaviour(new GameManager(telemetry ?? ServiceTelemetry.Instance, createPlatform ?? (() => new PlatformHost())));
        if (instance is { } existing && !existing.IsDestroyed)
        {
            node.Destroy();
            return existing;
        }

        instance = shell;
        host.KeepAcrossScreens(node);
        shell.Initialise(host);
        return shell;
    }

    /// <summary>
    /// Host entry point: "name;email;avatar;id". Each non-empty part is stored in the current user, parts
    /// past the fourth are ignored; then the user is logged in, the state saved and the menu opened.
    /// </summary>
    public void Login(string? data)
    {
        var parts = (data ?? "").Split(';');
        string Part(int index) => index < parts.Length ? parts[index] : "";
        var user = Globals.User;
        if (Part(0).Length > 0)
        {
            user.UserName = Part(0);
        }

        if (Part(1).Length > 0)
        {
            user.Email = Part(1);
        }

        if (Part(2).Length > 0)
        {
            user.Avatar = Part(2);
        }

        if (Part(3).Length > 0)
        {
            user.FacebookId = Part(3);
        }

        user.IsLoggedIn = true;
        Globals.Save();
        Host.OpenScreen(ScreenTable.Menu);
    }

    /// <summary>Host entry point that only records what it was given.</summary>
    public static void LoadData(string? data) => DiagnosticLog.Info("LoadData: " + data);

    /// <summary>Host visibility notice: while the game is hidden, game time (animations, timed waits) stands still.</summary>
    public void OnHideHost(bool isGameShown) => Host.Time.TimeScale = isGameShown ? 1 : 0;

    protected override void OnEnable()
    {
        InstallLogHook();
        subscribedHost = Host;
        subscribedHost.ScreenLoaded -= OnScreenLoaded;
        subscribedHost.ScreenLoaded += OnScreenLoaded;
        subscribedHost.Quitting -= OnQuitting;
        subscribedHost.Quitting += OnQuitting;
    }

    protected override void OnDisable()
    {
        DiagnosticLog.MessageLogged -= OnLogMessage;
        if (subscribedHost is { } host)
        {
            host.ScreenLoaded -= OnScreenLoaded;
            host.Quitting -= OnQuitting;
            subscribedHost = null;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        if (!Host.Input.BackPressed)
        {
            return;
        }

        if (Host.CurrentScreenName == ScreenTable.Menu)
        {
            Host.Device.Quit();
        }
        else
        {
            OpenScreen(Host, ScreenTable.Menu);
        }
    }

    /// <summary>Opens a screen of the table; one whose script does not exist yet is logged and nothing changes.</summary>
    public static void OpenScreen(AppHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.HasScreen(name))
        {
            DiagnosticLog.Warning($"Screen \"{name}\" is not available.");
            return;
        }

        host.OpenScreen(name);
    }

    /// <summary>Starts keeping diagnostic lines before any shell exists; a program calls it first thing.</summary>
    public static void CollectLogItems() => InstallLogHook();

    private static void InstallLogHook()
    {
        DiagnosticLog.MessageLogged -= OnLogMessage;
        DiagnosticLog.MessageLogged += OnLogMessage;
    }

    private static void OnLogMessage(string message, string stackTrace, LogSeverity severity)
    {
        var line = string.Format(CultureInfo.InvariantCulture, LogItemComposite, ServiceLogText.Shorten(message, MaxLogItemCharacters), ServiceLogText.Shorten(stackTrace, MaxLogItemCharacters), severity);
        lock (logItemsLock)
        {
            if (logItems.Count == MaxLogItems)
            {
                logItems.Dequeue();
            }

            logItems.Enqueue(line);
        }
    }

    private void Initialise(AppHost host)
    {
        if (!Globals.isLoaded)
        {
            Globals.Load(createPlatform());
        }

        InstallLogHook();
        GamePreferences.Of(host).Apply(host);

        // Errors caught inside the streak watcher of any board reach the event-logging service.
        LogEventServer.ErrorReportRunner = host.Tasks;
        // Every board's automatic finish runs on the frame loop, so boards are changed on one thread only.
        GameBoardServices.Default = FrameLoopFinish.On(host, GameBoardServices.Default with { ReportError = LogEventServer.ReportError });
        telemetry.SetDeviceId(Globals.User.DeviceId);
        host.Tasks.Start(telemetry.StartSession());
        host.Tasks.Start(telemetry.LogScreenView("Start"));

        // Ranked results that an earlier run could not post, or did not live to post, go out now.
        if (RankedResultOutbox.Current is { Pending.Count: > 0 } outbox)
        {
            host.Tasks.Start(outbox.SendPending(CreateRankedService()));
        }
    }

    private void OnScreenLoaded(string name)
    {
        var host = Host;
        host.Device.Orientation = ScreenTable.Find(name)?.Orientation ?? ScreenOrientation.AutoRotation;
        host.Tasks.Start(telemetry.LogScreenView(name));
    }

    private void OnQuitting()
    {
        if (!Globals.isLoaded)
        {
            return;
        }

        try
        {
            Globals.Save();
        }
        catch (Exception exception)
        {
            DiagnosticLog.Error("Saving at quit failed: " + exception.Message);
        }
    }
}
