using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Every screen of the application by name, with the orientation each asks for. A screen whose script is
/// not written yet has no factory; navigating to it logs that it is not available and stays put.
/// Screen scripts register here, so the shell and the desktop program know one list.
/// </summary>
public static class ScreenTable
{
    public const string Menu = "Menu";
    public const string Level = "Level";
    public const string Game = "Game";
    public const string GameOnline = "GameOnline";
    public const string HeadToHead = "HeadToHead";
    public const string Stats = "Stats";
    public const string Profile = "Profile";
    public const string Achievements = "Achievements";
    public const string Login = "Login";
    public const string Contact = "Contact";
    public const string Debug = "Debug";
    public const string MoreGames = "MoreGames";
    public const string Settings = "Settings";

    /// <summary>The screens in the order of the application's screen list.</summary>
    public static IReadOnlyList<ScreenEntry> Entries { get; } =
    [
        new(Menu, ScreenOrientation.LandscapeBand, () => new MenuView()),
        new(Level, ScreenOrientation.LandscapeBand, () => new LevelView()),
        new(Game, ScreenOrientation.LandscapeLeft, () => new GameView()),
        new(GameOnline, ScreenOrientation.LandscapeLeft, () => new GameOnlineView()),
        new(HeadToHead, ScreenOrientation.AutoRotation, () => new HeadToHeadView()),
        new(Stats, ScreenOrientation.LandscapeBand, () => new StatsView()),
        new(Profile, ScreenOrientation.LandscapeBand, () => new ProfileView()),
        new(Achievements, ScreenOrientation.LandscapeBand, () => new AchievementsView()),
        new(Login, ScreenOrientation.AutoRotation, () => new LoginView()),
        new(Contact, ScreenOrientation.AutoRotation, () => new ContactView()),
        new(Debug, ScreenOrientation.AutoRotation, () => new DebugView()),
        new(MoreGames, ScreenOrientation.AutoRotation, () => new MoreGamesView()),
        new(Settings, ScreenOrientation.LandscapeBand, () => new SettingsView()),
    ];

    public static ScreenEntry? Find(string name)
    {
        foreach (var entry in Entries)
        {
            if (entry.Name == name)
            {
                return entry;
            }
        }

        return null;
    }

    /// <summary>Registers every screen that has a script with the host.</summary>
    public static void RegisterAll(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var entry in Entries)
        {
            if (entry.Create is { } create)
            {
                host.RegisterScreen(entry.Name, create);
            }
        }
    }
}
