using Solitaire.Core.Data;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Login": enter with an e-mail login (on to the profile) or without (on to the menu). Both
/// mark the player logged in and save first. The social-network login has no effect and is left out.
/// </summary>
public sealed class LoginView : Screen
{
    private readonly Func<User> currentUser;
    private readonly Action save;

    public LoginView()
        : this(() => Globals.User, Globals.Save)
    {
    }

    /// <summary>A screen on the given player and save, for tests.</summary>
    public LoginView(Func<User> currentUser, Action save)
    {
        this.currentUser = currentUser ?? throw new ArgumentNullException(nameof(currentUser));
        this.save = save ?? throw new ArgumentNullException(nameof(save));
    }

    public Button EmailLoginButton { get; private set; } = null!;

    public Button SkipLoginButton { get; private set; } = null!;

    public void btnEmailLogin()
    {
        LogIn();
        OpenScreen(ScreenTable.Profile);
    }

    public void btnSkipLogin()
    {
        LogIn();
        OpenScreen(ScreenTable.Menu);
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
            Time.TimeScale = isGameShown ? 1 : 0;
        }
    }

    protected override void Build()
    {
        var sheet = SideScreenLayout.AddSheet(Canvas, "Login.Title", "Welcome");
        var text = sheet.Add(new TextLabel("txt_Login", "Sign in with your e-mail address to keep your profile, or play straight away.")
        {
            FontSize = 30,
            Color = UiTheme.LightText,
            Alignment = TextAlignment.Center,
        });
        text.Place(Anchor.Top, 0, 130, 640, 150);
        LocalizationHelper.Translate(text, "Login.Text");
        EmailLoginButton = SideScreenLayout.AddButton(sheet, "btnEmailLogin", "Login.Email", "Sign in with e-mail", btnEmailLogin);
        EmailLoginButton.Place(Anchor.Top, 0, 310, 460, 76);
        SkipLoginButton = SideScreenLayout.AddButton(sheet, "btnSkipLogin", "Login.Skip", "Play without signing in", btnSkipLogin);
        SkipLoginButton.Place(Anchor.Top, 0, 410, 460, 76);
    }

    private void LogIn()
    {
        currentUser().IsLoggedIn = true;
        save();
    }
}
