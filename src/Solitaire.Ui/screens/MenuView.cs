/*
 * Runs the hub screen, from which the other screens and the outside links are opened. Build
 * creates the widgets with blank player texts, and Open fills them from the current user and the
 * stored ranked standing, starts the avatar task and subscribes to standing changes. Update moves
 * the awards bar and redraws the standing once the event handler has raised a flag; Close ends the
 * subscription and disposes the avatar loader. Build must come before Open, which writes to the
 * widgets without checking most of them. Button handlers change screens through Go and open
 * addresses through OpenLink.
 */
using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Menu", the hub: the player's name, rating, league and avatar, the share of awards earned
/// as a filling bar, the ways into every other screen, the offer to resume an interrupted game and the
/// outside links (store page, the maker's social page, an invitation, feedback by e-mail).
/// </summary>
public sealed class MenuView : Screen
{
    /// <summary>
    /// Used both to place the name label and to fit its font size; the two must agree, or a long
    /// name is fitted to the wrong width.
    /// </summary>
    private const float UserNameWidth = 370;

    private readonly OutsideLinks links;
    private readonly Func<string, CancellationToken, Task<DownloadedPicture>> download;
    private readonly Func<IPlatform> createPlatform;
    /// <summary>
    /// Created in Open and disposed in Close; null until the screen has been opened.
    /// </summary>
    private AvatarPictures? avatars;
    /// <summary>
    /// Flag between OnStandingStored and Update: 1 when a new standing waits to be shown, 0
    /// otherwise. An int, because it is swapped with Interlocked.Exchange.
    /// </summary>
    private int standingStored;
    /// <summary>
    /// The host's wake call, kept in Open so that the standing handler can ask for a frame; null
    /// before that.
    /// </summary>
    private Action? wakeHost;

    public MenuView()
        : this(OutsideLinks.Default, OpponentAvatar.DownloadLimitedAsync, NewPlatformHost)
    {
    }

    /// <summary>
    /// Takes the links, the avatar download and the platform factory from the caller, so the screen
    /// can run without the real ones. None of them may be null.
    /// </summary>
    public MenuView(OutsideLinks links, Func<string, CancellationToken, Task<DownloadedPicture>> download, Func<IPlatform> createPlatform)
    {
        this.links = links ?? throw new ArgumentNullException(nameof(links));
        this.download = download ?? throw new ArgumentNullException(nameof(download));
        this.createPlatform = createPlatform ?? throw new ArgumentNullException(nameof(createPlatform));
    }

    /// <summary>Fraction per second by which the bar closes on its value.</summary>
    public float Speed { get; set; } = 0.5f;

    public Image? Achievement_ProgressBar { get; private set; }

    public Picture Profile_Image { get; private set; } = null!;

    public TextLabel UserName_Text { get; private set; } = null!;

    public TextLabel Rating_Text { get; private set; } = null!;

    public TextLabel League_Text { get; private set; } = null!;

    public TextLabel? Version_Text { get; private set; }

    public Panel ConfirmResume_Panel { get; private set; } = null!;

    public TextLabel txtMessage { get; private set; } = null!;

    public string? UserName { get; private set; } = User.DefaultUserName;

    /// <summary>
    /// Null when the stored standing has no rating; RatingText then leaves the brackets empty.
    /// </summary>
    public long? Rating { get; private set; }

    public string? League { get; private set; }

    public string? Avatar { get; private set; }

    /// <summary>
    /// The bar's target as a fraction, not a percentage: 5 awards of 20 give 0.25. Update moves the
    /// bar towards it.
    /// </summary>
    public float AchievementPercent { get; private set; }

    /// <summary>The avatar task started when the screen opened.</summary>
    public Core.Tasks.FrameTask? AvatarTask { get; private set; }

    public Button ClassicModeButton { get; private set; } = null!;

    public Button TwoPlayerButton { get; private set; } = null!;

    public Button StatsButton { get; private set; } = null!;

    public Button ProfileButton { get; private set; } = null!;

    public Button AchievementsButton { get; private set; } = null!;

    public Button ContactButton { get; private set; } = null!;

    public Button DebugButton { get; private set; } = null!;

    public Button MoreGamesButton { get; private set; } = null!;

    public Button RateButton { get; private set; } = null!;

    public Button FacebookButton { get; private set; } = null!;

    public Button EmailButton { get; private set; } = null!;

    public Button InviteButton { get; private set; } = null!;

    public Button SettingsButton { get; private set; } = null!;

    public Button LoadButton { get; private set; } = null!;

    public Button ResumeConfirmYesButton { get; private set; } = null!;

    public Button ResumeConfirmNoButton { get; private set; } = null!;

    /// <summary>
    /// Buttons for the other games that have a store page, five at the most; empty when none has
    /// one.
    /// </summary>
    public IReadOnlyList<Button> OtherGameButtons { get; private set; } = [];

    /// <summary>The feedback link: the mail program opens with the subject "solitaire-{version} Feedback" and an empty body.</summary>
    public string FeedbackLink =>
        "mailto:" + links.FeedbackAddress + "?subject=solitaire-" + Uri.EscapeDataString(Device.VersionText) + "%20Feedback&body=";

    /// <summary>The invitation's message, in the player's language.</summary>
    public string InvitationText => Text("Menu.Invitation");

    /// <summary>
    /// Only the message is escaped here; the dialog address, app id and return address go in as
    /// they are and must already be in URL form.
    /// </summary>
    public string InvitationLink =>
        links.SocialRequestDialog + "?app_id=" + links.SocialAppId + "&redirect_uri=" + links.SocialReturnAddress
        + "&message=" + Uri.EscapeDataString(InvitationText);

    /// <summary>
    /// With a game in progress this just shows the question, and the two confirm handlers do the
    /// leaving; otherwise the player goes straight to the level choice.
    /// </summary>
    public void btnClassicMode()
    {
        if (Globals.IsGameInProgress())
        {
            ConfirmResume_Panel.Show();
            return;
        }

        Go(ScreenTable.Level);
    }

    public void btn_ResumeConfirmYes_Click()
    {
        // Set before the game screen opens, so that the flag already says "resume" when that
        // screen starts.
        Globals.CurrentResumeGameFlag = true;
        ConfirmResume_Panel.Hide();
        Go(ScreenTable.Game);
    }

    public void btn_ResumeConfirmNo_Click()
    {
        // Clears a resume request left from earlier. The level screen does not ask about giving
        // the game up again when it is reached from here with a game in progress, because the
        // question has been answered.
        Globals.CurrentResumeGameFlag = false;
        ConfirmResume_Panel.Hide();
        Go(ScreenTable.Level);
    }

    /// <summary>
    /// A player whose device id is null or empty is sent to the login screen instead of the
    /// two-player one.
    /// </summary>
    public void btn2Player_Click() => Go(string.IsNullOrEmpty(Globals.User.DeviceId) ? ScreenTable.Login : ScreenTable.HeadToHead);

    public void btnStats() => Go(ScreenTable.Stats);

    public void btnSettings() => Go(ScreenTable.Settings);

    public void btnProfile_Click() => Go(ScreenTable.Profile);

    public void btnAchievements_Click() => Go(ScreenTable.Achievements);

    public void btnContact() => Go(ScreenTable.Contact);

    public void btnDebug() => Go(ScreenTable.Debug);

    public void btnMoreGames()
    {
        AwardsManager.AddAward("See More Games");
        Go(ScreenTable.MoreGames);
    }

    public void btnRate()
    {
        // The award is given for the press itself, before the store page opens; nothing here
        // learns whether a rating was left.
        AwardsManager.AddAward("Rate Game");
        OpenLink(links.StorePage);
    }

    /// <summary>The maker's page through the social network's app link first, then its web address.</summary>
    public void btnFacebook()
    {
        // Both addresses are tried in turn without looking at a result; an empty one just writes a
        // log line.
        OpenLink(links.SocialAppPage);
        OpenLink(links.SocialWebPage);
    }

    /// <summary>
    /// Without an address FeedbackLink would still be a non-empty "mailto:?subject=..." text, so an
    /// empty string is passed instead and OpenLink stops there.
    /// </summary>
    public void btnEmail() => OpenLink(links.FeedbackAddress.Length > 0 ? FeedbackLink : "");

    /// <summary>
    /// The request needs both the dialog address and the app id; if either is missing, the empty
    /// string makes OpenLink log and return.
    /// </summary>
    public void btnInvite() => OpenLink(links.SocialRequestDialog.Length > 0 && links.SocialAppId.Length > 0 ? InvitationLink : "");

    /// <summary>
    /// Checks that the profile file can be read: a failure is logged and shown; either way the labels show
    /// the current profile again. The record read is not taken over.
    /// </summary>
    public void btnLoad()
    {
        try
        {
            // Read through a platform object from the factory, with the result dropped, so
            // Globals.User stays as it is. An exception is the one sign of failure looked at.
            createPlatform().LoadFile<User>(Globals.UserFile);
            // Reached when the read did not throw; it wipes the message of an earlier failed
            // check.
            txtMessage.Text = "";
        }
        catch (Exception exception)
        {
            var text = exception.ToString();
            DiagnosticLog.Error(text);

            // The first line holds the kind and message of the failure; the stack trace stays in the log.
            txtMessage.Text = text.Split('\n')[0].TrimEnd('\r');
        }

        var user = Globals.User;
        ShowUserName(user.UserName ?? "");
        Rating_Text.Text = user.Rating?.ToString(CultureInfo.InvariantCulture) ?? "";
        League_Text.Text = user.League ?? "";
    }

    // The rating label already names the league; the league's own label would say it a second time.
    private void ShowLeagueOnce() =>
        League_Text.Show(string.IsNullOrEmpty(League_Text.Text) || !Rating_Text.Text.StartsWith(League_Text.Text, StringComparison.Ordinal));

    /// <summary>The rating label: the league and, in brackets, the rating (empty brackets without one; "?" after a provisional one).</summary>
    public static string RatingText(string? league, long? rating, bool provisional = false) =>
        league + " (" + rating?.ToString(CultureInfo.InvariantCulture) + (provisional && rating is not null ? "?" : "") + ")";

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        BuildProfileCard();
        BuildChoices();
        BuildResumePanel();

        // Without a store page there is nothing to rate, so the rating question never comes.
        if (links.StorePage.Length > 0)
        {
            PromptDelay.AttachRatePrompt(Canvas, links.StorePage);
        }
    }

    protected override void Open()
    {
        // Asks for the same landscape orientation as the level screen does.
        Device.Orientation = ScreenOrientation.LandscapeBand;

        // The debug screen and the save check are testers' tools.
        DebugButton.Active = GameManager.TesterMode;
        LoadButton.Active = GameManager.TesterMode;
        var user = Globals.User;
        // Replaces a null name with the default one, which ShowUserName then translates; an empty
        // name stays empty.
        UserName = user.UserName ?? User.DefaultUserName;

        // What the game service last answered, not a new profile's defaults: an unrated player shows 1000 and no league.
        wakeHost = Host.Wake;
        // Subscribed before the standing is read: an answer stored between the two lines raises
        // the flag, and Update reads again, so it is not missed.
        RankedStanding.Stored += OnStandingStored;
        var standing = RankedStanding.Read(Settings);
        Rating = standing.Rating;
        League = standing.League;
        Avatar = user.Avatar;
        // The cast keeps the fraction: 5 of 20 gives 0.25, where whole-number division would give
        // 0 until all awards were earned.
        AchievementPercent = AwardsManager.GetAwardsEarnedCount() / (float)AwardsManager.AllAwards.Count;
        if (Version_Text is not null)
        {
            Version_Text.Text = LocalizationHelper.Format(Device, "Menu.Version", Device.VersionText);
        }

        // Must exist before the avatar task starts, since UpdateAvatarImg uses it without a null
        // check.
        avatars = new AvatarPictures(Resources, Host.Backend, download);
        // The task gets the address as it was at opening; a later change of the property does not
        // reach it.
        var avatar = Avatar;
        AvatarTask = StartTask(token => UpdateAvatarImg(avatar, Profile_Image, token), "UpdateAvatarImg");
        ShowUserName(UserName);
        Rating_Text.Text = RatingText(League, Rating, standing.Provisional);
        League_Text.Text = League ?? "";
        // Compares the texts of the rating and league labels, so it has to follow both
        // assignments.
        ShowLeagueOnce();
        if (Achievement_ProgressBar is not null)
        {
            // Starts from empty, so the bar visibly fills each time the screen opens.
            Achievement_ProgressBar.FillAmount = 0;
        }
    }

    protected override void Update()
    {
        // Reads and clears the flag in one step. A standing stored after this line sets it again
        // and is shown by a later Update instead of being lost.
        if (Interlocked.Exchange(ref standingStored, 0) != 0)
        {
            ShowStanding();
        }

        // Once the bar equals its target this block is skipped, and the fill is no longer written.
        if (Achievement_ProgressBar is { } bar && bar.FillAmount != AchievementPercent)
        {
            // The share of the remaining distance covered in this frame: speed 0.5 and 0.02
            // seconds give 0.01, so a bar going from 0 to 0.25 first moves to 0.0025. The upper
            // limit of 1 keeps a long frame from overshooting: 3 seconds would give 1.5.
            var step = Math.Clamp(Speed * Time.DeltaTime, 0f, 1f);
            var fill = bar.FillAmount + (AchievementPercent - bar.FillAmount) * step;

            // The approach never ends by itself; the last tenth of a pixel is skipped so the menu stops redrawing.
            bar.FillAmount = Math.Abs(AchievementPercent - fill) < 0.0003f ? AchievementPercent : fill;
        }
    }

    protected override void Close()
    {
        // Pairs with the subscription in Open. The event belongs to the type, not to this screen,
        // so a handler left on it would keep the closed screen alive and go on waking the host.
        RankedStanding.Stored -= OnStandingStored;
        // The null check covers a screen that is closed without having been opened.
        avatars?.Dispose();
    }

    // The service's answer to a ranked result may arrive after the player has come back to the menu.
    private void OnStandingStored()
    {
        // Raised before the wake call, so the frame it brings finds the flag set. The handler
        // touches no widget, which leaves it free to run on another thread; several answers before
        // one Update end in a single redraw.
        Interlocked.Exchange(ref standingStored, 1);
        wakeHost?.Invoke();
    }

    /// <summary>
    /// The event carries no data, so the standing is read from the settings again and the three
    /// label steps of Open are repeated.
    /// </summary>
    private void ShowStanding()
    {
        var standing = RankedStanding.Read(Settings);
        Rating = standing.Rating;
        League = standing.League;
        Rating_Text.Text = RatingText(League, Rating, standing.Provisional);
        League_Text.Text = League ?? "";
        ShowLeagueOnce();
    }

    /// <summary>
    /// Shows an avatar: a packaged picture by its path, or a picture downloaded from a web address. A
    /// missing picture or a failed download leaves the picture as it was.
    /// </summary>
    private async Task UpdateAvatarImg(string? avatar, Picture rawImage, CancellationToken cancellationToken)
    {
        DiagnosticLog.Info("UpdateAvatarImg " + avatar);
        // What comes back decides the rest: null, or anything that is not a web address, ends the
        // method, and a web address goes on to the download.
        avatar = avatars!.ShowPackaged(avatar, rawImage);
        DiagnosticLog.Info("UpdateAvatarImg " + avatar);
        if (avatar is null || !AvatarPictures.IsWebAddress(avatar))
        {
            return;
        }

        // ConfigureAwait(true) resumes in the context the method was started in, so the texture is
        // set there and not on a download thread. A null result leaves the picture unchanged.
        if (await avatars.DownloadAsync(avatar, cancellationToken).ConfigureAwait(true) is { } picture)
        {
            rawImage.Texture = picture;
        }
    }

    private void ShowUserName(string? name)
    {
        // The stored default name is shown in the player's language; the record keeps it as it is.
        name = name == User.DefaultUserName ? Text("Menu.NoName") : name;
        UserName_Text.Text = name ?? "";
        // Measured after the default name has been swapped for its translation, because the
        // translated text is what must fit. 40 is the size the label was built with.
        UserName_Text.FontSize = ScreenStyle.FittingFontSize(name, UserNameWidth, 40);
    }

    private string Text(string key) => LocalizationHelper.TextOf(Device, key);

    private void Go(string screen) => GameManager.OpenScreen(Host, screen);

    private void OpenLink(string address)
    {
        // The common end for missing links: callers may pass an empty address, which is logged and
        // not handed to the device.
        if (string.IsNullOrEmpty(address))
        {
            DiagnosticLog.Info("No address is set for this link on this build.");
            return;
        }

        Device.OpenLink(address);
    }

    /// <summary>
    /// True when this game or at least one listed game has a store page; it decides whether the
    /// "More games" button is shown.
    /// </summary>
    private bool HasOtherGames() => links.StorePage.Length > 0 || links.OtherGames.Any(game => game.StorePage.Length > 0);

    /// <summary>
    /// Makes a new host on the folders of the current one, so the save check looks in the same
    /// place the game uses. With another kind of platform, or none, the host's own defaults apply.
    /// </summary>
    private static IPlatform NewPlatformHost() =>
        Globals.Platform is PlatformHost current ? new PlatformHost(current.DataFolder, current.ContentFolder) : new PlatformHost();

    private void BuildProfileCard()
    {
        var card = Canvas.Add(new Panel("ProfileCard", ScreenStyle.Card) { CornerRadius = 18 });
        card.Place(Anchor.TopLeft, 40, 40, 400, 640);

        var frame = card.Add(new Panel("AvatarFrame", new UiColor(250, 244, 226)) { CornerRadius = 14 });
        frame.Place(Anchor.Top, 0, 28, 208, 208);
        Profile_Image = frame.Add(new Picture("Profile_Image"));
        // Four pixels are left free on each side, so the 208-pixel frame shows as a border around
        // a 200-pixel picture.
        Profile_Image.Stretch(4, 4, 4, 4);

        UserName_Text = ScreenStyle.AddLabel(card, "UserName_Text", "", 40, UiTheme.LightText, TextAlignment.Center);
        UserName_Text.Wrap = false;
        UserName_Text.Place(Anchor.Top, 0, 250, UserNameWidth, 52);
        Rating_Text = ScreenStyle.AddLabel(card, "Rating_Text", "", 28, ScreenStyle.Gold, TextAlignment.Center);
        Rating_Text.Wrap = false;
        Rating_Text.Place(Anchor.Top, 0, 304, 370, 36);
        League_Text = ScreenStyle.AddLabel(card, "League_Text", "", 24, ScreenStyle.FaintText, TextAlignment.Center);
        League_Text.Wrap = false;
        League_Text.Place(Anchor.Top, 0, 342, 370, 32);

        var barLabel = ScreenStyle.AddLabel(card, "AchievementLabel", Text("Menu.Achievements"), 24, ScreenStyle.FaintText, TextAlignment.Left);
        barLabel.Place(Anchor.Top, 0, 392, 340, 30);
        var barBack = card.Add(new Image("Achievement_ProgressBack") { Color = new UiColor(0, 0, 0, 110), CornerRadius = 8 });
        barBack.Place(Anchor.Top, 0, 426, 340, 24);
        // A child stretched over the 340-pixel background, so FillAmount is a share of that width:
        // 0.25 fills 85 pixels.
        Achievement_ProgressBar = barBack.Add(new Image("Achievement_ProgressBar") { Color = ScreenStyle.Gold, FillAmount = 0, CornerRadius = 8 });
        Achievement_ProgressBar.Stretch();

        ProfileButton = ScreenStyle.AddButton(card, "btnProfile", Text("Menu.Profile"), btnProfile_Click);
        ProfileButton.Place(Anchor.Top, 0, 478, 340, 60);
        AchievementsButton = ScreenStyle.AddButton(card, "btnAchievements", Text("Menu.Achievements"), btnAchievements_Click);
        AchievementsButton.Place(Anchor.Top, 0, 552, 340, 60);
    }

    private void BuildChoices()
    {
        var area = Canvas.Add(new Widget("ChoiceArea"));
        area.Place(Anchor.TopLeft, 480, 40, 760, 640);

        ScreenStyle.AddTitle(area, Text("Menu.Title"), -6, 760, 72);

        ClassicModeButton = ScreenStyle.AddButton(area, "btnClassicMode", Text("Menu.Play"), btnClassicMode, 40);
        ClassicModeButton.Background = ScreenStyle.Gold;
        ClassicModeButton.Place(Anchor.Top, 0, 96, 560, 84);
        TwoPlayerButton = ScreenStyle.AddButton(area, "btn2Player", Text("Menu.HeadToHead"), btn2Player_Click, 32);
        TwoPlayerButton.Place(Anchor.Top, 0, 196, 560, 68);

        (Func<Button, Button> Keep, string Name, string Key, Action Action, bool Shown)[] grid =
        [
            (b => StatsButton = b, "btnStats", "Menu.Statistics", btnStats, true),
            (b => SettingsButton = b, "btnSettings", "Menu.Settings", btnSettings, true),
            (b => MoreGamesButton = b, "btnMoreGames", "Menu.MoreGames", btnMoreGames, HasOtherGames()),
            (b => ContactButton = b, "btnContact", "Menu.Contact", btnContact, links.FeedbackAddress.Length > 0),
            (b => RateButton = b, "btnRate", "Menu.Rate", btnRate, links.StorePage.Length > 0),
            (b => FacebookButton = b, "btnFacebook", "Menu.OurPage", btnFacebook, links.SocialAppPage.Length > 0 || links.SocialWebPage.Length > 0),
            (b => InviteButton = b, "btnInvite", "Menu.Invite", btnInvite, links.SocialRequestDialog.Length > 0 && links.SocialAppId.Length > 0),
            (b => EmailButton = b, "btnEmail", "Menu.Feedback", btnEmail, links.FeedbackAddress.Length > 0),
            (b => DebugButton = b, "btnDebug", "Menu.Debug", btnDebug, GameManager.TesterMode),
            (b => LoadButton = b, "btnLoad", "Menu.CheckSave", btnLoad, GameManager.TesterMode),
        ];

        // Links without a real target are left out, and the buttons that stay close ranks; a row
        // that is not full is centred like the full ones.
        var count = grid.Count(entry => entry.Shown);
        // Counts the shown buttons placed so far. Hidden entries do not advance it, which closes
        // the gaps they would leave.
        var place = 0;
        foreach (var (keep, name, key, action, shown) in grid)
        {
            // Hidden buttons are created and stored as well, so their properties are not null;
            // Open, for one, sets Active on the debug and save-check buttons without a check.
            var button = keep(ScreenStyle.AddButton(area, name, Text(key), action, 26));
            button.Active = shown;
            if (shown)
            {
                // The number of buttons in the current row: three, or what is left in the last
                // one. With 7 shown, place 6 starts the third row and 7 - 6 = 1 remains.
                var inRow = Math.Min(3, count - place / 3 * 3);
                // The column is centred on the row's middle: three buttons sit at -250, 0 and 250,
                // two at -125 and 125, one at 0. Dividing by 2f matters for the pair, where whole
                // numbers would give 0 instead of 0.5. The row is place / 3 in whole numbers, so
                // place 6 lies at 290 + 2 * 66 = 422.
                button.Place(Anchor.Top, (place % 3 - (inRow - 1) / 2f) * 250f, 290 + place / 3 * 66f, 236, 54);
                place++;
            }
        }

        var others = ScreenStyle.AddLabel(area, "OtherGamesLabel", Text("Menu.OtherGames"), 22, ScreenStyle.FaintText, TextAlignment.Center);
        others.Place(Anchor.Top, 0, 498, 700, 28);
        var buttons = new List<Button>();
        // Five is what one row holds: 4 steps of 142 plus a width of 132 make 700 pixels of the
        // area's 760.
        var shownGames = links.OtherGames.Where(game => game.StorePage.Length > 0).Take(5).ToList();
        for (var i = 0; i < shownGames.Count; i++)
        {
            // Declared inside the loop, so each button's click handler keeps its own page.
            var (title, page) = shownGames[i];
            var button = ScreenStyle.AddButton(area, "btnOtherGame" + (i + 1).ToString(CultureInfo.InvariantCulture), title, () => OpenLink(page), 22);
            // Centred like the grid above: two games sit at -71 and 71, five run from -284 to 284.
            button.Place(Anchor.Top, (i - (shownGames.Count - 1) / 2f) * 142f, 530, 132, 44);
            buttons.Add(button);
        }

        // The heading goes away when there is no game to list under it.
        others.Active = buttons.Count > 0;
        OtherGameButtons = buttons;

        // Stays empty until the save check in btnLoad has a failure to show.
        txtMessage = ScreenStyle.AddLabel(area, "txtMessage", "", 20, new UiColor(255, 196, 170), TextAlignment.Center);
        txtMessage.Place(Anchor.Top, 0, 584, 740, 52);
        // Added to the canvas and not to the choice area, so it is anchored to the corner of the
        // whole screen. Open writes the version into it.
        Version_Text = ScreenStyle.AddLabel(Canvas, "Version_Text", "", 18, ScreenStyle.FaintText, TextAlignment.BottomRight);
        Version_Text.Wrap = false;
        Version_Text.Place(Anchor.BottomRight, -16, -8, 300, 26);
    }

    private void BuildResumePanel()
    {
        ConfirmResume_Panel = Canvas.Add(new Panel("ConfirmResume_Panel", ScreenStyle.Overlay) { CornerRadius = 0 });
        ConfirmResume_Panel.Stretch();
        // The dialog is a child of the full-screen overlay, so showing or hiding the overlay takes
        // the question and both buttons with it.
        var dialog = ConfirmResume_Panel.Add(new Panel("ConfirmResume_Dialog", ScreenStyle.Dialog) { CornerRadius = 18, OutlineColor = ScreenStyle.Gold });
        dialog.Place(Anchor.Center, 0, 0, 620, 300);
        var question = ScreenStyle.AddLabel(dialog, "ConfirmResume_Text", Text("Menu.ResumeQuestion"), 32, UiTheme.LightText, TextAlignment.Center);
        question.Place(Anchor.Top, 0, 36, 560, 110);
        ResumeConfirmYesButton = ScreenStyle.AddButton(dialog, "btn_ResumeConfirmYes", Text("Menu.Resume"), btn_ResumeConfirmYes_Click, 30);
        ResumeConfirmYesButton.Background = ScreenStyle.Gold;
        ResumeConfirmYesButton.Place(Anchor.Bottom, -140, -36, 250, 72);
        ResumeConfirmNoButton = ScreenStyle.AddButton(dialog, "btn_ResumeConfirmNo", Text("Menu.NewGame"), btn_ResumeConfirmNo_Click, 30);
        ResumeConfirmNoButton.Place(Anchor.Bottom, 140, -36, 250, 72);
        // Starts hidden; btnClassicMode shows it when a game is in progress, and either answer
        // hides it before leaving.
        ConfirmResume_Panel.Hide();
    }
}
