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
    private readonly Func<User, Action<string>, FrameTask> sendProfile;

    // A sender that can't tell a taken name leaves the screen at once, as before the service kept names unique.
    private readonly bool learnsTakenNames;
    private AvatarPictures? avatars;

    // Each shown avatar gets a new number; a download that finishes after another avatar was chosen is dropped.
    private int avatarRequest;

    public ProfileView()
        : this(OutsideLinks.Default, OpponentAvatar.DownloadLimitedAsync, SendWithService)
    {
    }

    public ProfileView(OutsideLinks links, Func<string, CancellationToken, Task<DownloadedPicture>> download, Func<User, FrameTask> sendProfile)
        : this(links, download, sendProfile is null ? null! : (user, _) => sendProfile(user), learnsTakenNames: false)
    {
    }

    /// <summary>A profile screen whose sender tells it when the service refuses the name as another player's.</summary>
    public ProfileView(OutsideLinks links, Func<string, CancellationToken, Task<DownloadedPicture>> download, Func<User, Action<string>, FrameTask> sendProfile)
        : this(links, download, sendProfile, learnsTakenNames: true)
    {
    }

    private ProfileView(OutsideLinks links, Func<string, CancellationToken, Task<DownloadedPicture>> download, Func<User, Action<string>, FrameTask> sendProfile, bool learnsTakenNames)
    {
        this.links = links ?? throw new ArgumentNullException(nameof(links));
        this.download = download ?? throw new ArgumentNullException(nameof(download));
        this.sendProfile = sendProfile ?? throw new ArgumentNullException(nameof(sendProfile));
        this.learnsTakenNames = learnsTakenNames;
    }

    public Picture Image_Avatar { get; private set; } = null!;

    public Dropdown Dropdown_Avatar { get; private set; } = null!;

    public TextInput Text_Name { get; private set; } = null!;

    public TextInput Text_Email { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public Button RestScoreButton { get; private set; } = null!;

    public Button FacebookSignInOutButton { get; private set; } = null!;

    /// <summary>What the service said about the name: that it is being checked, or that another player holds it.</summary>
    public TextLabel NameNote { get; private set; } = null!;

    /// <summary>The remote-avatar task of the avatar shown last, or null when that one was not a web address.</summary>
    public FrameTask? AvatarTask { get; private set; }

    /// <summary>The sending of the profile started by <see cref="Back"/>; it outlives this screen.</summary>
    public FrameTask? SendTask { get; private set; }

    /// <summary>The social-network picture address of a user id.</summary>
    public string SocialPicture(string facebookId) =>
        links.SocialPictureBase + string.Format(CultureInfo.InvariantCulture, PictureAddress, Uri.EscapeDataString(facebookId), "normal");

    /// <summary>
    /// Stores the profile, sends it to the game service and opens the menu. A new name is first checked:
    /// the screen waits for the service's answer, and when another player holds the name the player keeps
    /// the old one, which the field shows again beside the refusal; any other answer opens the menu.
    /// </summary>
    public void Back()
    {
        if (SendTask is { IsEnded: false } && learnsTakenNames)
        {
            return;
        }

        var user = Globals.User;
        var previousName = user.UserName;
        // An empty field keeps the stored default name, which the field shows as its placeholder.
        user.UserName = Text_Name.Text.Length > 0 ? Text_Name.Text : User.DefaultUserName;
        user.Email = Text_Email.Text;
        user.Avatar = Dropdown_Avatar.SelectedText;
        Globals.Save();

        if (!learnsTakenNames || user.UserName == previousName)
        {
            // On the host's runner: the request would be cancelled with this screen, which closes in the next frame.
            SendTask = Host.Tasks.Start(sendProfile(user, _ => { }));
            GameManager.OpenScreen(Host, ScreenTable.Menu);
            return;
        }

        string? refusal = null;
        var sentName = user.UserName;
        var send = sendProfile(user, reason => refusal = reason);
        NameNote.Text = Text("Profile.CheckingName");
        SendTask = Host.Tasks.Start(
            async token =>
            {
                await send.RunAsync(token).ConfigureAwait(true);
                if (refusal is null)
                {
                    if (IsOpen)
                    {
                        GameManager.OpenScreen(Host, ScreenTable.Menu);
                    }

                    return;
                }

                // The service kept the old name; so does the game, unless the player has started over meanwhile.
                if (ReferenceEquals(Globals.User, user) && user.UserName == sentName)
                {
                    user.UserName = previousName;
                    Globals.Save();
                }

                DiagnosticLog.Info("The game service refused the name: " + refusal);
                if (IsOpen)
                {
                    Text_Name.Text = previousName is null or User.DefaultUserName ? "" : previousName;
                    NameNote.Text = string.Format(CultureInfo.CurrentCulture, Text("Profile.NameTaken"), sentName, previousName ?? User.DefaultUserName);
                }
            },
            "SendProfile");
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
        NameNote = ScreenStyle.AddLabel(Canvas, "NameNote", "", 26, new UiColor(255, 206, 170));
        NameNote.Place(Anchor.TopLeft, 480, 500, 760, 90);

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

    private static FrameTask SendWithService(User user, Action<string> nameTaken) =>
        new SolitaireService().UpdateUser(user.UserName, user.DeviceId, user.Avatar, user.Email, user.FacebookId, user.FacebookToken, nameTaken);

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
        NameNote.Text = "";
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
