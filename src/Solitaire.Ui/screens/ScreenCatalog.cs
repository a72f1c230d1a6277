using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Screens;

/// <summary>Every named screen of the application and the one shown first; the desktop program registers them all.</summary>
public static class ScreenCatalog
{
    public const string FirstScreen = "Menu";

    public static void Register(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.RegisterScreen("Menu", () => new PlaceholderMenuView());
    }
}
