using Solitaire.Core.Data;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Stage;

namespace Solitaire.Desktop;

/// <summary>Puts the app shell and the desktop's watchers on a new host and picks the first screen.</summary>
internal static class GameStartup
{
    /// <summary>Creates the shell, applies the game's options and returns the screen to open first, or null for the default.</summary>
    public static string? Start(AppHost host, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var shell = GameManager.Create(host);
        var watchers = new StageObject("DesktopWatchers");
        watchers.AddBehaviour(new WindowVisibilityWatcher());
        if (options.StateFile is { } stateFile)
        {
            watchers.AddBehaviour(new BoardStateFile(Path.GetFullPath(stateFile)));
        }

        host.KeepAcrossScreens(watchers);
        string? first = null;
        if (options.Login is { } login)
        {
            shell.Login(login);
            first = ScreenTable.Menu;
        }

        if (options.Level is { } level)
        {
            Globals.CurrentLevelId = level;
            Globals.CurrentCardCount = options.DrawCount;
            first = ScreenTable.Game;
        }

        return first;
    }
}
