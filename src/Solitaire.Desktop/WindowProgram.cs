using System.Diagnostics;
using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Desktop.Window;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Desktop;

/// <summary>Opens the window, runs the frame loop on the named screens and closes cleanly.</summary>
internal static class WindowProgram
{
    private const float ShownCardShare = 0.205f;
    private const float CardPictureHeight = 504f;

    public static int Run(DesktopOptions options, GameOptions game, Action<AppHost>? registerMoreScreens)
    {
        DiagnosticLog.MessageLogged += EchoToStandardError;
        if (options.DataFolder is not null)
        {
            // The save files of the global state follow the same folder.
            Environment.SetEnvironmentVariable(PlatformHost.DataFolderVariable, Path.GetFullPath(options.DataFolder));
        }

        // Before any worker starts: the C library's setenv is not safe beside another thread's getenv.
        SoftwareRenderer.ChooseRasterizerThreads();

        // Registered only: the service starts when a screen first asks it something.
        using var localService = LocalServiceHost.RegisterWhenUnconfigured();

        // The card sheet (the largest picture, shown by every game) and the saved state are read on workers
        // while the window opens; the shell then finds the state loaded and does not load it again.
        GameManager.CollectLogItems();
        // It is decoded near the size a game shows it in a window of this height (a card about a fifth of
        // the height); the board fits it exactly once laid out.
        RaylibTextures.Preload(
            Path.Combine(AppContext.BaseDirectory, "Resources", GameBoardUIBehaviourScript.CardSheetName + ".png"),
            options.WindowHeight * ShownCardShare / CardPictureHeight);
        var loading = Task.Run(() => Globals.Load(new PlatformHost()));
        using var backend = RaylibBackend.Open(options.WindowWidth, options.WindowHeight, options.VerticalSync);
        loading.GetAwaiter().GetResult();
        if (backend is null)
        {
            return 3;
        }

        DiagnosticLog.Info("Text font: " + backend.FontDescription);

        // Quiet where nobody listens: asked for, a test's environment, or a virtual display.
        if (options.NoSound || Environment.GetEnvironmentVariable("SOLITAIRE_NO_SOUND") is { Length: > 0 })
        {
            DiagnosticLog.Info("Sounds off by request.");
        }
        else
        {
            backend.OpenSound();
        }

        backend.KeepsTarget = options.ScreenshotPath is not null;
        if (options.RenderWidth > 0)
        {
            backend.SetRenderResolution(options.RenderWidth, options.RenderHeight);
        }

        var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        var host = new AppHost(backend, new AppHostOptions(PlatformHost.DefaultDataFolder(), resources));
        host.Pacer.DisplayRefreshRate = RaylibBackend.DisplayRefreshRate;
        ScreenTable.RegisterAll(host);
        registerMoreScreens?.Invoke(host);
        var first = GameStartup.FirstScreen(game) ?? options.FirstScreen ?? ScreenTable.Menu;
        if (!host.HasScreen(first))
        {
            Console.Error.WriteLine($"no screen named '{first}'");
            return 2;
        }

        // The shell belongs to the first screen: it exists before that screen's opening work.
        host.OpenScreen(first);
        GameStartup.Start(host, game);
        if (game.Login is not null && game.Level is null && options.FirstScreen is { } asked)
        {
            // The login opens the menu; a screen asked for by name opens after it instead.
            host.OpenScreen(asked);
        }

        // The command line applies last, over anything the shell or a stored setting chose.
        host.Time.VerticalSync = options.VerticalSync;
        backend.SetVerticalSync(options.VerticalSync);
        var status = options.ScreenshotPath is null ? RunUntilQuit(host) : RunForScreenshot(host, backend, options);
        host.Shutdown();
        return status;
    }

    private static int RunUntilQuit(AppHost host)
    {
        host.Step(0);
        ReportStartUp();

        // The start's decoding buffers are freed by now; the C library keeps them unless asked.
        SoftwareRenderer.ReturnFreedMemory();
        host.Run();
        return 0;
    }

    private static int RunForScreenshot(AppHost host, RaylibBackend backend, DesktopOptions options)
    {
        var clock = Stopwatch.StartNew();
        var last = 0.0;
        for (var frame = 0; frame < options.Frames && !host.IsQuitRequested; frame++)
        {
            var now = clock.Elapsed.TotalSeconds;
            host.Step(frame == 0 ? 0 : now - last);
            last = now;
            if (frame == 0)
            {
                ReportStartUp();
            }

            Thread.Sleep(TimeSpan.FromSeconds(1.0 / host.Time.TargetFrameRate));
        }

        var path = Path.GetFullPath(options.ScreenshotPath!);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (!backend.SaveScreenshot(path))
        {
            DiagnosticLog.Error("The screenshot could not be written to " + path);
            return 4;
        }

        DiagnosticLog.Info($"Screenshot of {backend.RenderWidth}x{backend.RenderHeight} written to {path}");
        return 0;
    }

    private static void ReportStartUp()
    {
        var sinceStart = SystemClock.Instance.Now - Process.GetCurrentProcess().StartTime;
        DiagnosticLog.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {sinceStart.TotalMilliseconds:0} ms after the process started"));
    }

    private static void EchoToStandardError(string message, string stackTrace, LogSeverity severity)
    {
        Console.Error.WriteLine($"[{severity}] {message}");
        if (severity is LogSeverity.Error or LogSeverity.Exception && stackTrace.Length > 0)
        {
            Console.Error.WriteLine(stackTrace);
        }
    }
}
