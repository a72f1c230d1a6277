using System.Globalization;
using System.Text;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Localization;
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
        : this(OutsideLinks.Default, OpponentAvatar.DownloadLimitedAsync, SendWithService)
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
        // An empty field keeps the stored default name, which the field shows as its placeholder.
        user.UserName = Text_Name.Text.Length > 0 ? Text_Name.Text : User.DefaultUserName;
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

    /// <summary>
    /// What the avatar list shows for an option: the packaged picture's name, "Social network picture"
    /// for the social-network address, "Picture from the web" for any other address; never a path.
    /// </summary>
    public string AvatarTitle(string option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (AvatarPictures.IsWebAddress(option))
        {
            var social = links.SocialPictureBase.Length > 0 && option.StartsWith(links.SocialPictureBase, StringComparison.Ordinal);
            return Text(social ? "Avatar.Social" : "Avatar.Web");
        }

        var name = AvatarPictures.ResourceName(option);
        name = name[(name.LastIndexOf('/') + 1)..];
        var cut = name.LastIndexOf('_');
        var key = "Avatar." + (cut > 0 ? name[..cut] : name);
        return LocalizationTable.Lookup(LocalizationTable.English, key).Length > 0 ? Text(key) : Text("Avatar.Web");
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, Text("Profile.Title"), 20, 640, 60);

        // Landscape: the picture and the buttons on the left, the fields on the right.
        var frame = Canvas.Add(new Panel("AvatarFrame", new UiColor(250, 244, 226)) { CornerRadius = 18 });
        frame.Place(Anchor.TopLeft, 110, 110, 260, 260);
        Image_Avatar = frame.Add(new Picture("Image_Avatar"));
        Image_Avatar.Stretch(6, 6, 6, 6);

        BackButton = ScreenStyle.AddButton(Canvas, "Back", Text("Profile.SaveAndBack"), Back, 32);
        BackButton.Background = ScreenStyle.Gold;
        BackButton.Place(Anchor.TopLeft, 40, 394, 400, 80);
        FacebookSignInOutButton = ScreenStyle.AddButton(Canvas, "FacebookSignInOut", Text("Profile.SignIn"), FacebookSignInOut, 28);
        FacebookSignInOutButton.Place(Anchor.TopLeft, 40, 490, 192, 68);
        RestScoreButton = ScreenStyle.AddButton(Canvas, "RestScore", Text("Profile.StartOver"), RestScore, 28);
        RestScoreButton.Background = new UiColor(240, 200, 190);
        RestScoreButton.Place(Anchor.TopLeft, 248, 490, 192, 68);
        var note = ScreenStyle.AddLabel(Canvas, "RestScoreNote", Text("Profile.StartOverNote"), 24, ScreenStyle.FaintText, TextAlignment.Center);
        note.Place(Anchor.TopLeft, 40, 572, 400, 100);

        var form = Canvas.Add(new Panel("ProfileForm", ScreenStyle.Card) { CornerRadius = 18 });
        form.Place(Anchor.TopLeft, 480, 110, 760, 380);
        AddCaption(form, "Name", Text("Profile.Name"), 20);
        Text_Name = AddInput(form, "Text_Name", Text("Profile.NameHint"), 32, 60);
        AddCaption(form, "Email", Text("Profile.Email"), 140);
        Text_Email = AddInput(form, "Text_Email", Text("Profile.EmailHint"), 96, 180);
        AddCaption(form, "Avatar", Text("Profile.Avatar"), 260);

        // Three rows keep the open list inside the window below the field; the wheel scrolls the rest.
        Dropdown_Avatar = form.Add(new Dropdown("Dropdown_Avatar") { MaximumRowsShown = 3, DisplayText = AvatarTitle });
        Dropdown_Avatar.CaptionLabel.FontSize = 30;
        Dropdown_Avatar.Place(Anchor.Top, 0, 300, 700, 64);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeBand;
        avatars = new AvatarPictures(Resources, Host.Backend, download);
        Dropdown_Avatar.ValueChanged += Dropdown_Avatar_Changed;
        ShowProfile();
    }

    protected override void Close() => avatars?.Dispose();

    private static bool SameAvatar(string option, string avatar) =>
        AvatarPictures.IsWebAddress(option) || AvatarPictures.IsWebAddress(avatar)
            ? option == avatar
            : AvatarPictures.ResourceName(option) == AvatarPictures.ResourceName(avatar);

    private static FrameTask SendWithService(User user) =>
        new SolitaireService().UpdateUser(user.UserName, user.DeviceId, user.Avatar, user.Email, user.FacebookId, user.FacebookToken);

    private string Text(string key) => LocalizationHelper.TextOf(Device, key);

    private static void AddCaption(Widget form, string name, string text, float y)
    {
        var caption = ScreenStyle.AddLabel(form, "Caption_" + name, text, 30, ScreenStyle.FaintText);
        caption.Place(Anchor.Top, 0, y, 700, 38);
    }

    private static TextInput AddInput(Widget form, string name, string placeholder, int limit, float y)
    {
        var input = form.Add(new TextInput(name) { Placeholder = placeholder, CharacterLimit = limit });
        input.TextLabel.FontSize = 32;
        input.PlaceholderLabel.FontSize = 30;
        input.Place(Anchor.Top, 0, y, 700, 64);
        return input;
    }

    private void ShowProfile()
    {
        var user = Globals.User;
        Text_Name.Text = user.UserName is null or User.DefaultUserName ? "" : user.UserName;
        Text_Email.Text = user.Email ?? "";
        UpdateAvatarImg(user.Avatar);

        var options = Avatar.GetAllAvatars();
        if (!string.IsNullOrEmpty(user.FacebookId) && links.SocialPictureBase.Length > 0)
        {
            options.Add(SocialPicture(user.FacebookId));
        }

        // The current avatar is offered once: a packaged picture written another way is the same picture.
        var current = user.Avatar ?? "";
        var shown = options.FindIndex(option => SameAvatar(option, current));
        if (shown < 0 && current.Length > 0)
        {
            options.Add(current);
            shown = options.Count - 1;
        }

        Dropdown_Avatar.ClearOptions();
        Dropdown_Avatar.AddOptions(options);

        // Selecting the option shows that avatar once more, through the change notice.
        Dropdown_Avatar.Value = Math.Max(0, shown);
        if (current.Length == 0)
        {
            Dropdown_Avatar_Changed(Dropdown_Avatar.Value);
        }
    }
}
