using System.Globalization;
using System.Text;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Profile": edits the player's name, e-mail address and avatar, chosen from the packaged
/// pictures, the social-network picture and the current avatar. Leaving stores the profile and sends it
/// to the game service; the reset replaces the player and the score records by new ones.
/// </summary>
public sealed class ProfileView : Screen
{
    public const string PictureFormat = "{0}/picture?type={1}";

    private static readonly CompositeFormat PictureAddress = CompositeFormat.Parse(PictureFormat);

    private readonly OutsideLinks links;
    private readonly Func<string, CancellationToken, Task<DownloadedPicture>> download;
    private readonly Func<User, FrameTask> sendProfile;
    private AvatarPictures? avatars;

    // Each shown avatar gets a new number; a download that finishes after another avatar was chosen is dropped.
    private int avatarRequest;

    public ProfileView()
        : this(OutsideLinks.Default, AvatarPictures.DownloadWithHttpAsync, SendWithService)
    {
    }

    public ProfileView(OutsideLinks links, Func<string, CancellationToken, Task<DownloadedPicture>> download, Func<User, FrameTask> sendProfile)
    {
        this.links = links ?? throw new ArgumentNullException(nameof(links));
        this.download = download ?? throw new ArgumentNullException(nameof(download));
        this.sendProfile = sendProfile ?? throw new ArgumentNullException(nameof(sendProfile));
    }

    public Picture Image_Avatar { get; private set; } = null!;

    public Dropdown Dropdown_Avatar { get; private set; } = null!;

    public TextInput Text_Name { get; private set; } = null!;

    public TextInput Text_Email { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public Button RestScoreButton { get; private set; } = null!;

    public Button FacebookSignInOutButton { get; private set; } = null!;

    /// <summary>The remote-avatar task of the avatar shown last, or null when that one was not a web address.</summary>
    public FrameTask? AvatarTask { get; private set; }

    /// <summary>The sending of the profile started by <see cref="Back"/>; it outlives this screen.</summary>
    public FrameTask? SendTask { get; private set; }

    /// <summary>The social-network picture address of a user id.</summary>
    public string SocialPicture(string facebookId) =>
        links.SocialPictureBase + string.Format(CultureInfo.InvariantCulture, PictureAddress, Uri.EscapeDataString(facebookId), "normal");

    /// <summary>Stores the profile, sends it to the game service and opens the menu without waiting for the answer.</summary>
    public void Back()
    {
        var user = Globals.User;
        user.UserName = Text_Name.Text;
        user.Email = Text_Email.Text;
        user.Avatar = Dropdown_Avatar.SelectedText;
        Globals.Save();

        // On the host's runner: the request would be cancelled with this screen, which closes in the next frame.
        SendTask = Host.Tasks.Start(sendProfile(user));
        GameManager.OpenScreen(Host, ScreenTable.Menu);
    }

    /// <summary>Starts over with a new player and no score records, saved; earned awards and the game log stay.</summary>
    public void RestScore()
    {
        Globals.ResetProfile();
        if (Host.HasScreen(ScreenTable.Login))
        {
            Host.OpenScreen(ScreenTable.Login);
            return;
        }

        // Without a login screen the player stays here; the fields must show the new player, or the next
        // Back would write the old name and avatar into the new record.
        DiagnosticLog.Warning($"Screen \"{ScreenTable.Login}\" is not available.");
        ShowProfile();
    }

    public void FacebookSignInOut() => GameManager.OpenScreen(Host, ScreenTable.Login);

    /// <summary>Shows an avatar: a packaged picture at once, a web address once it is downloaded.</summary>
    public void UpdateAvatarImg(string? avatar)
    {
        var request = ++avatarRequest;
        avatar = avatars!.ShowPackaged(avatar, Image_Avatar);
        AvatarTask = null;
        if (avatar is null || !AvatarPictures.IsWebAddress(avatar))
        {
            return;
        }

        var address = avatar;
        AvatarTask = StartTask(
            async token =>
            {
                var picture = await avatars.DownloadAsync(address, token).ConfigureAwait(true);
                if (picture is not null && request == avatarRequest)
                {
                    Image_Avatar.Texture = picture;
                }
            },
            "UpdateAvatarImg");
    }

    public void Dropdown_Avatar_Changed(int value) => UpdateAvatarImg(Dropdown_Avatar.SelectedText);

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, "Profile", 36, 640, 64);

        var frame = Canvas.Add(new Panel("AvatarFrame", new UiColor(250, 244, 226)) { CornerRadius = 18 });
        frame.Place(Anchor.Top, 0, 140, 300, 300);
        Image_Avatar = frame.Add(new Picture("Image_Avatar"));
        Image_Avatar.Stretch(6, 6, 6, 6);

        var form = Canvas.Add(new Panel("ProfileForm", ScreenStyle.Card) { CornerRadius = 18 });
        form.Place(Anchor.Top, 0, 470, 660, 470);
        AddCaption(form, "Name", 22);
        Text_Name = AddInput(form, "Text_Name", "Your name", 32, 64);
        AddCaption(form, "E-mail", 170);
        Text_Email = AddInput(form, "Text_Email", "name@example.com", 96, 212);
        AddCaption(form, "Avatar", 318);
        // Four rows keep the open list inside the screen below the field; the wheel scrolls the rest.
        Dropdown_Avatar = form.Add(new Dropdown("Dropdown_Avatar") { MaximumRowsShown = 4 });
        Dropdown_Avatar.CaptionLabel.FontSize = 30;
        Dropdown_Avatar.Place(Anchor.Top, 0, 360, 600, 76);

        BackButton = ScreenStyle.AddButton(Canvas, "Back", "Save and back", Back, 36);
        BackButton.Background = ScreenStyle.Gold;
        BackButton.Place(Anchor.Top, 0, 972, 660, 92);
        FacebookSignInOutButton = ScreenStyle.AddButton(Canvas, "FacebookSignInOut", "Sign in", FacebookSignInOut, 32);
        FacebookSignInOutButton.Place(Anchor.Top, -170, 1084, 320, 80);
        RestScoreButton = ScreenStyle.AddButton(Canvas, "RestScore", "Start over", RestScore, 32);
        RestScoreButton.Background = new UiColor(240, 200, 190);
        RestScoreButton.Place(Anchor.Top, 170, 1084, 320, 80);

        var note = ScreenStyle.AddLabel(Canvas, "RestScoreNote", "Start over forgets your name and scores; achievements stay.", 26, ScreenStyle.FaintText, TextAlignment.Center);
        note.Place(Anchor.Top, 0, 1180, 660, 72);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.Portrait;
        avatars = new AvatarPictures(Resources, Host.Backend, download);
        Dropdown_Avatar.ValueChanged += Dropdown_Avatar_Changed;
        ShowProfile();
    }

    protected override void Close() => avatars?.Dispose();

    private static FrameTask SendWithService(User user) =>
        new SolitaireService().UpdateUser(user.UserName, user.DeviceId, user.Avatar, user.Email, user.FacebookId, user.FacebookToken);

    private static void AddCaption(Widget form, string text, float y)
    {
        var caption = ScreenStyle.AddLabel(form, "Caption_" + text, text, 30, ScreenStyle.FaintText);
        caption.Place(Anchor.Top, 0, y, 600, 38);
    }

    private static TextInput AddInput(Widget form, string name, string placeholder, int limit, float y)
    {
        var input = form.Add(new TextInput(name) { Placeholder = placeholder, CharacterLimit = limit });
        input.TextLabel.FontSize = 34;
        input.PlaceholderLabel.FontSize = 34;
        input.Place(Anchor.Top, 0, y, 600, 76);
        return input;
    }

    private void ShowProfile()
    {
        var user = Globals.User;
        Text_Name.Text = user.UserName ?? "";
        Text_Email.Text = user.Email ?? "";
        UpdateAvatarImg(user.Avatar);

        var options = Avatar.GetAllAvatars();
        if (!string.IsNullOrEmpty(user.FacebookId))
        {
            options.Add(SocialPicture(user.FacebookId));
        }

        options.Add(user.Avatar ?? "");
        Dropdown_Avatar.ClearOptions();
        Dropdown_Avatar.AddOptions(options);

        // Selecting the last option shows that avatar once more, through the change notice.
        Dropdown_Avatar.Value = options.Count - 1;
    }
}
