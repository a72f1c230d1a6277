using Solitaire.Core.Data;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Desktop;

/// <summary>Puts the app shell and the desktop's watchers on a new host and picks the first screen.</summary>
internal static class GameStartup
{
    /// <summary>The screen the options ask to open first, or null for the default.</summary>
    public static string? FirstScreen(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return options.Level is not null ? ScreenTable.Game : options.Login is not null ? ScreenTable.Menu : null;
    }

    /// <summary>
    /// Creates the shell and the desktop's watchers and applies the options: the deal of <c>--level</c>
    /// for the game screen, and <c>--login</c> through the shell's entry point (which opens the menu,
    /// unless a level was asked for too).
    /// </summary>
    public static GameManager Start(AppHost host, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        GameManager.TesterMode = options.Tester;
        var shell = GameManager.Create(host);
        var watchers = new StageObject("DesktopWatchers");
        watchers.AddBehaviour(new WindowVisibilityWatcher());
        watchers.AddBehaviour(new ShutdownSignals());
        if (options.StateFile is { } stateFile)
        {
            watchers.AddBehaviour(new BoardStateFile(Path.GetFullPath(stateFile)));
        }

        if (options.AutoPlaySeed is { } seed)
        {
            watchers.AddBehaviour(new AutoPlayer(seed));
        }

        watchers.AddBehaviour(new ScreenManager { ApplyStoredQuality = true });
        host.KeepAcrossScreens(watchers);
        ToastDisplay.Attach(host);
        if (options.Login is { } login)
        {
            shell.Login(login);
        }

        if (options.Level is { } level)
        {
            Globals.CurrentLevelId = level;
            Globals.CurrentCardCount = options.DrawCount;
            host.OpenScreen(ScreenTable.Game);
        }
        else if (options.AutoPlaySeed is { } autoSeed)
        {
            AutoPlayer.OpenFirstGame(host, autoSeed);
        }

        return shell;
    }
}
