/*
 * Drives the main menu through a scripted screen host and checks what the player sees and where
 * each button leads. A test usually sets the static player state first, then calls Open, clicks
 * buttons through the host, and reads labels, the current screen, opened links or log lines. That
 * order matters because the labels, bar and avatar are filled while the menu opens. Avatar
 * downloads are answered by ScriptedDownloads, except in one test that transfers from a local
 * picture server. Frames advance when a test asks the host to step or act, so animations and
 * pending tasks can be observed midway.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Progress;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// Classes that share a collection run one after another in xUnit. These tests need that because
/// they write to the static Globals, AwardsManager and GameManager.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MenuViewTests : IDisposable
{
    private const string WebAvatar = "https://pictures.example.com/me.png";

    private readonly ScreenHost host = new();
    private readonly ScriptedDownloads downloads = new();
    private readonly LogLines log = new();

    /// <summary>
    /// The tester switch is static and outlives a test, so it is cleared here as well as in
    /// Dispose. Field initialisers run before this body, so the host already exists by then.
    /// </summary>
    public MenuViewTests() => GameManager.TesterMode = false;

    public void Dispose()
    {
        GameManager.TesterMode = false;
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugAndSaveCheckButtonsShowOnlyWithTheTesterSwitch(bool testerMode)
    {
        GameManager.TesterMode = testerMode;

        var menu = Open();

        Assert.Equal((testerMode, testerMode), (menu.DebugButton.ActiveInHierarchy, menu.LoadButton.ActiveInHierarchy));
    }

    /// <summary>
    /// Checks the bar as it moves: near empty at first, never falling back, and close to its target
    /// at the end without passing it.
    /// </summary>
    [Fact]
    public void BarFillsFromEmptyTowardTheShareOfTableAwardsEarned()
    {
        foreach (var award in AwardsManager.AllAwards.Take(20))
        {
            AwardsManager.AddAward(award);
        }

        // This award is added on top of the twenty, yet the expected share stays at 20 divided by
        // the table size. The bar must therefore leave it out of its count.
        AwardsManager.AddAward("400 Rounds Played");
        var menu = Open();
        // The float literal matters: with integers, 20 divided by any larger count would give 0.
        var share = 20f / AwardsManager.AllAwards.Count;

        Assert.Equal(share, menu.AchievementPercent, 5);
        Assert.InRange(menu.Achievement_ProgressBar!.FillAmount, 0f, share * 0.05f);
        var previous = menu.Achievement_ProgressBar.FillAmount;
        // Twelve rounds of 30 frames make 360 frames. The fill is compared once per round, and
        // equal values pass because the bar may already have settled.
        for (var second = 0; second < 12; second++)
        {
            host.Steps(30);
            Assert.True(menu.Achievement_ProgressBar.FillAmount >= previous);
            previous = menu.Achievement_ProgressBar.FillAmount;
        }

        Assert.InRange(previous, share * 0.99f, share);
    }

    [Fact]
    public void AFilledBarReachesItsValueAndTheMenuStopsRedrawing()
    {
        AwardsManager.AddAward(AwardsManager.PlayedFirstGame);
        var menu = Open();

        // These 900 frames are well beyond the 360 that bring the bar within one percent. The next
        // 30 must draw nothing, which requires the fill to land exactly on its value instead of
        // creeping towards it forever.
        host.Steps(30 * 30);
        var drawn = host.Host.FramesDrawn;
        host.Steps(30);

        Assert.Equal(menu.AchievementPercent, menu.Achievement_ProgressBar!.FillAmount);
        Assert.Equal(drawn, host.Host.FramesDrawn);
    }

    /// <summary>
    /// The question mark and the missing league go together. A missing rating shows as 1000 with a
    /// question mark and hides even a known league such as Gold. Flint at 981 shows its league when
    /// provisional is false but not when it is true. The leading space in " (5)" remains because
    /// the league before it is empty.
    /// </summary>
    [Theory]
    [InlineData("Bronze", 1000, null, "Bronze (1000)", "Bronze")]
    [InlineData(null, 5, null, " (5)", "")]
    [InlineData("Gold", null, null, " (1000?)", "")]
    [InlineData(null, 981, true, " (981?)", "")]
    [InlineData("Flint", 981, true, " (981?)", "")]
    [InlineData("Flint", 981, false, "Flint (981)", "Flint")]
    public void RatingLabelShowsTheServicesLastLeagueAndRatingInBracketsAndNoLeagueWhileProvisional(string? league, int? rating, bool? provisional, string expected, string shownLeague)
    {
        // The standing goes into the host's settings, which is where the opening menu looks for
        // it, so it must be stored before Open.
        RankedStanding.Store(host.Host.Settings, new LeaderBoard { League = league, Rating = rating, Provisional = provisional });

        var menu = Open();

        Assert.Equal(expected, menu.Rating_Text.Text);
        Assert.Equal(shownLeague, menu.League_Text.Text);

        // The rating label names the league already; it is not shown a second time under it.
        Assert.Equal(shownLeague.Length == 0, menu.League_Text.Active);
    }

    [Fact]
    public void APlayerTheServiceNeverRatedShowsTheStartingRatingProvisionalAndNoLeague()
    {
        // Nothing is stored in the settings here, so these profile values must be ignored. The
        // rating would read 1000 either way; the question mark and the empty league show that
        // Bronze was not used.
        Globals.User.League = "Bronze";
        Globals.User.Rating = 1000;

        var menu = Open();

        Assert.Equal(" (1000?)", menu.Rating_Text.Text);
        Assert.Equal("", menu.League_Text.Text);
    }

    [Fact]
    public void OpeningShowsTheProfileAndTheVersion()
    {
        Globals.User.UserName = "Ada";

        var menu = Open();

        Assert.Equal("Ada", menu.UserName_Text.Text);
        Assert.Equal("Version 2.4.1", menu.Version_Text!.Text);
        Assert.False(menu.ConfirmResume_Panel.Active);
    }

    [Fact]
    public void PlayWithoutAGameInProgressOpensTheLevelScreen()
    {
        var menu = Open();

        host.Click(menu.ClassicModeButton);

        Assert.Equal(ScreenTable.Level, host.CurrentScreen);
    }

    [Theory]
    [InlineData(true, ScreenTable.Game)]
    [InlineData(false, ScreenTable.Level)]
    public void AGameInProgressAsksFirstAndTheAnswerSetsTheResumeFlag(bool resume, string expected)
    {
        SaveGameInProgress();
        // The flag starts as the opposite of the expected answer, so the last assertion passes
        // only if the pressed button wrote it.
        Globals.CurrentResumeGameFlag = !resume;
        var menu = Open();

        host.Click(menu.ClassicModeButton);
        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        Assert.True(menu.ConfirmResume_Panel.ActiveInHierarchy);

        // The panel covers the menu: a press where the other buttons are reaches none of them.
        host.Click(menu.StatsButton);
        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);

        host.Click(resume ? menu.ResumeConfirmYesButton : menu.ResumeConfirmNoButton);

        Assert.Equal(expected, host.CurrentScreen);
        Assert.Equal(resume, Globals.CurrentResumeGameFlag);
    }

    [Fact]
    public void AWonGameIsNotOfferedForResuming()
    {
        SaveGameInProgress();
        // The same log without this event makes the menu ask about resuming, as the previous test
        // shows. The win at its end alone sends Play straight to the level screen.
        Globals.EventLog.Items.Add(new LogEvent { Event = SolitaireEvent.GameOverWin });
        var menu = Open();

        host.Click(menu.ClassicModeButton);

        Assert.Equal(ScreenTable.Level, host.CurrentScreen);
    }

    [Theory]
    [InlineData(null, ScreenTable.Login)]
    [InlineData("", ScreenTable.Login)]
    [InlineData("123456", ScreenTable.HeadToHead)]
    public void HeadToHeadNeedsADeviceId(string? deviceId, string expected)
    {
        Globals.User.DeviceId = deviceId;
        var menu = Open();

        host.Click(menu.TwoPlayerButton);

        Assert.Equal(expected, host.CurrentScreen);
    }

    [Theory]
    [InlineData(nameof(MenuView.StatsButton), ScreenTable.Stats)]
    [InlineData(nameof(MenuView.ProfileButton), ScreenTable.Profile)]
    [InlineData(nameof(MenuView.AchievementsButton), ScreenTable.Achievements)]
    [InlineData(nameof(MenuView.ContactButton), ScreenTable.Contact)]
    [InlineData(nameof(MenuView.DebugButton), ScreenTable.Debug)]
    [InlineData(nameof(MenuView.MoreGamesButton), ScreenTable.MoreGames)]
    public void EachScreenButtonOpensItsScreen(string button, string expected)
    {
        // The debug button is shown only with the tester switch on, and a click needs a visible
        // button. The other cases work the same way with it on.
        GameManager.TesterMode = true;
        var menu = Open();

        host.Click(ButtonOf(menu, button));

        Assert.Equal(expected, host.CurrentScreen);
    }

    [Theory]
    [InlineData(nameof(MenuView.TwoPlayerButton), ScreenTable.HeadToHead)]
    [InlineData(nameof(MenuView.StatsButton), ScreenTable.Stats)]
    [InlineData(nameof(MenuView.ClassicModeButton), ScreenTable.Level)]
    public void AScreenThatIsNotAvailableIsLoggedAndTheMenuStays(string button, string missing)
    {
        // A host without targets knows no other screen, so opening one must fail softly. The
        // head-to-head case also relies on the player having a device id, since without one the
        // button would ask for the login screen instead.
        using var bare = new ScreenHost(targets: []);
        var menu = bare.Show(ScreenTable.Menu, () => new MenuView(OutsideLinks.Default, downloads.Download, () => bare.Platform));

        bare.Click(ButtonOf(menu, button));

        Assert.Equal(ScreenTable.Menu, bare.CurrentScreen);
        Assert.Contains(log.Texts, line => line.Contains($"\"{missing}\" is not available", StringComparison.Ordinal));
    }

    [Fact]
    public void MoreGamesAndRateRecordTheirAwards()
    {
        var menu = Open();

        host.Click(menu.RateButton);
        Assert.Contains("Rate Game", AwardsManager.AwardsEarned);
        // Assert.Single both checks that exactly one link was opened and returns it for the
        // comparison.
        Assert.Equal(TestLinks.Full.StorePage, Assert.Single(host.Backend.OpenedLinks).AbsoluteUri);

        host.Click(menu.MoreGamesButton);
        Assert.Contains("See More Games", AwardsManager.AwardsEarned);
    }

    [Fact]
    public void OutsideLinksAreOpenedWithTheSystemHandler()
    {
        // The with expression makes a changed copy, so the shared TestLinks.Full stays as it is
        // for other tests.
        var links = TestLinks.Full with
        {
            SocialAppPage = "https://social.example.com/app/solitaire",
            FeedbackAddress = "care@example.com",
            SocialRequestDialog = "https://social.example.com/dialog/apprequests",
            SocialAppId = "42",
            SocialReturnAddress = "https://example.com/back",
        };
        var menu = Open(links);

        host.Click(menu.FacebookButton);
        host.Click(menu.EmailButton);
        host.Click(menu.InviteButton);
        host.Click(menu.OtherGameButtons[4]);

        // Four clicks give five links, because the social button opens the app page and then the
        // web page. OriginalString is compared to check the escaping as it was handed over: the
        // message has its spaces as %20 and its exclamation mark as %21, while the return address
        // stays unescaped.
        Assert.Equal(
            [
                "https://social.example.com/app/solitaire",
                links.SocialWebPage,
                "mailto:care@example.com?subject=solitaire-2.4.1%20Feedback&body=",
                "https://social.example.com/dialog/apprequests?app_id=42&redirect_uri=https://example.com/back"
                    + "&message=I%20challenge%20you%20to%20a%20game%20of%20Solitaire%21",
                links.OtherGames[4].StorePage,
            ],
            host.Backend.OpenedLinks.Select(link => link.OriginalString));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EveryRowOfTheMenusSmallButtonsIsCentredUnderThePlayButton(bool withLinks, bool testerMode)
    {
        GameManager.TesterMode = testerMode;
        var menu = withLinks ? Open() : Open(OutsideLinks.Default);

        var centre = menu.ClassicModeButton.ScreenRect.Center.X;
        // Picks the visible siblings of the play button that are lower in height than the
        // two-player button and begin beneath it. Rounding the top edge puts buttons that differ
        // by a tiny fraction into one row.
        var rows = menu.ClassicModeButton.Parent!.Children.OfType<Button>()
            .Where(button => button.ActiveInHierarchy && button.ScreenRect.Height < menu.TwoPlayerButton.ScreenRect.Height && button.ScreenRect.Y > menu.TwoPlayerButton.ScreenRect.Bottom)
            .GroupBy(button => MathF.Round(button.ScreenRect.Y));
        // Assert.All passes on an empty sequence, so this makes sure there are rows to check.
        Assert.NotEmpty(rows);
        // The mean of the button centres must equal the play button's centre to one decimal.
        // Centres at 100, 200 and 300, for example, average 200.
        Assert.All(rows, row => Assert.Equal(centre, row.Average(button => button.ScreenRect.Center.X), 1));
    }

    [Fact]
    public void ABuildWithoutAddressesHidesEveryOutsideLinkAndOpensNothing()
    {
        var menu = Open(OutsideLinks.Default);

        Button[] links = [menu.RateButton, menu.FacebookButton, menu.InviteButton, menu.EmailButton, menu.ContactButton, menu.MoreGamesButton];
        Assert.All(links, button => Assert.False(button.Active));
        Assert.Empty(menu.OtherGameButtons);
        Assert.True(menu.StatsButton.Active && menu.SettingsButton.Active);
        // Hidden buttons cannot be clicked, so the handlers are called directly to show that they
        // open nothing without an address.
        menu.btnFacebook();
        menu.btnInvite();
        menu.btnEmail();

        Assert.Empty(host.Backend.OpenedLinks);
        Assert.DoesNotContain(menu.Canvas.SelfAndDescendants().OfType<TextLabel>(), label => label.Text.Contains("example", StringComparison.Ordinal));
    }

    [Fact]
    public void UnderAGermanSystemTheMenuAndItsQuestionSpeakGerman()
    {
        var culture = System.Globalization.CultureInfo.CurrentUICulture;
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo("de-DE");
        // The reset follows the culture change so that the menu's texts are chosen for German.
        Ui.Localization.LanguageManager.Reset();
        try
        {
            var menu = Open();

            Assert.Equal(
                ["Spielen", "Zu zweit", "Statistik", "Einstellungen", "Profil", "Erfolge", "Neues Spiel", "Fortsetzen"],
                new[] { menu.ClassicModeButton, menu.TwoPlayerButton, menu.StatsButton, menu.SettingsButton, menu.ProfileButton, menu.AchievementsButton, menu.ResumeConfirmNoButton, menu.ResumeConfirmYesButton }.Select(button => button.Caption));
            Assert.Equal("Ohne Namen", menu.UserName_Text.Text);
            Assert.StartsWith("Ein Spiel ist noch nicht beendet.", menu.Canvas.Find<TextLabel>("ConfirmResume_Text")!.Text, StringComparison.Ordinal);
            Assert.Equal("Ich fordere dich zu einer Partie Solitaire heraus!", menu.InvitationText);
        }
        finally
        {
            // The culture is put back before the second reset, and both sit in finally, so a
            // failed assertion does not leave later tests with German texts.
            System.Globalization.CultureInfo.CurrentUICulture = culture;
            Ui.Localization.LanguageManager.Reset();
        }
    }

    [Fact]
    public void TheSocialAppLinkIsSkippedWhenTheBuildHasNone()
    {
        // TestLinks.Full leads to a single link here, whereas the same button opens two once
        // SocialAppPage is set.
        var menu = Open();

        host.Click(menu.FacebookButton);

        Assert.Equal(TestLinks.Full.SocialWebPage, Assert.Single(host.Backend.OpenedLinks).OriginalString);
    }

    [Fact]
    public void APackagedAvatarIsLookedUpAndNotDownloaded()
    {
        // The stray space and doubled slash are deliberate. The log shows the raw value first and
        // then the cleaned resource name, without leading slashes or extension.
        Globals.User.Avatar = " //Avatars/clown_256.png";

        var menu = Open();

        Assert.Equal("clown_256", menu.Profile_Image.Texture?.Name);
        Assert.Empty(downloads.Requested);
        Assert.Contains("UpdateAvatarImg  //Avatars/clown_256.png", log.Texts);
        Assert.Contains("UpdateAvatarImg Avatars/clown_256", log.Texts);
    }

    [Fact]
    public void AWebAvatarIsDownloadedAndNotLookedUp()
    {
        // This 8 by 8 picture lies where a packaged lookup of the address would find it. Seeing
        // 128 by 96 below proves that the download was used.
        host.WritePicture("https:/pictures.example.com/me", 8, 8);
        downloads.Answer(WebAvatar, DownloadedPicture.Of(ScreenHost.PngHeader(128, 96)));
        Globals.User.Avatar = WebAvatar;

        var menu = Open();

        Assert.Equal([WebAvatar], downloads.Requested);
        Assert.Equal((128, 96), (menu.Profile_Image.Texture!.Width, menu.Profile_Image.Texture.Height));
        // The raw value and the resolved name are logged in turn, as for a packaged avatar. A web
        // address is not rewritten, so both lines are the same.
        Assert.Equal(2, log.Texts.Count(line => line == "UpdateAvatarImg " + WebAvatar));
    }

    /// <summary>
    /// The first address has no scripted answer, which ScriptedDownloads reports as a 404. The
    /// second names a packaged picture that does not exist.
    /// </summary>
    [Theory]
    [InlineData("https://pictures.example.com/gone.png", "WWW Error: 404 Not Found")]
    [InlineData("/Avatars/nobody_256.png", "\"Avatars/nobody_256\" is not packaged")]
    public void AMissingAvatarLeavesThePictureAsItWas(string avatar, string logged)
    {
        Globals.User.Avatar = avatar;

        var menu = Open();

        Assert.Null(menu.Profile_Image.Texture);
        Assert.Contains(log.Texts, line => line.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/avatar.png", true)]
    [InlineData("/missing.png", false)]
    public void AWebAvatarComesThroughTheHttpLayer(string path, bool found)
    {
        using var server = new PictureServer(ScreenHost.PngHeader(48, 40));
        Globals.User.Avatar = server.Root + path;

        var menu = host.Show(ScreenTable.Menu, () => new MenuView(OutsideLinks.Default, AvatarPictures.DownloadWithHttpAsync, () => host.Platform));

        // The transfer runs off the frame loop; frames go on until the task has its answer.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                host.Steps();
                return menu.AvatarTask!.IsEnded;
            },
            TimeSpan.FromSeconds(20)));
        (int, int)? expected = found ? (48, 40) : null;
        Assert.Equal(expected, menu.Profile_Image.Texture is { } texture ? (texture.Width, texture.Height) : null);
        Assert.Equal(!found, log.Texts.Contains("WWW Error: 404 Not Found"));
    }

    [Fact]
    public void ADownloadThatEndsAfterTheMenuClosedTouchesNothing()
    {
        // Holding the answer keeps the transfer pending while the click on statistics closes the
        // menu. The late picture must then be dropped, and the task must still end.
        downloads.Hold(WebAvatar);
        Globals.User.Avatar = WebAvatar;
        var menu = Open();
        host.Click(menu.StatsButton);

        downloads.Release(WebAvatar, DownloadedPicture.Of(ScreenHost.PngHeader(64, 64)));
        host.Steps(3);

        Assert.Null(menu.Profile_Image.Texture);
        Assert.True(menu.AvatarTask!.IsEnded);
    }

    [Fact]
    public void CheckingTheSaveFileShowsAReadFailureAndRefreshesTheLabels()
    {
        // The unclosed XML makes reading the user file fail. The name and rating are changed only
        // after opening, so the new label texts prove that the check refreshed them.
        File.WriteAllText(Path.Combine(host.DataFolder, Globals.UserFile), "<User><UserName>broken");
        GameManager.TesterMode = true;
        var menu = Open();
        Globals.User.UserName = "Renamed";
        Globals.User.Rating = null;

        host.Click(menu.LoadButton);

        Assert.NotEqual("", menu.txtMessage.Text);
        Assert.DoesNotContain('\n', menu.txtMessage.Text);
        // The screen shows a one-line message, while the log entry also carries the stack trace,
        // recognised by its "   at " prefix.
        Assert.Single(log.Errors, line => line.Contains(menu.txtMessage.Text, StringComparison.Ordinal) && line.Contains("   at ", StringComparison.Ordinal));
        Assert.Equal("Renamed", menu.UserName_Text.Text);
        Assert.Equal("", menu.Rating_Text.Text);
        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
    }

    [Fact]
    public void CheckingAReadableSaveFileDoesNotTakeItsRecordOver()
    {
        Globals.User.UserName = "Stored";
        Globals.Save();
        GameManager.TesterMode = true;
        var menu = Open();
        Globals.User.UserName = "Current";
        Globals.User.Rating = 1234;

        host.Click(menu.LoadButton);

        Assert.Equal("", menu.txtMessage.Text);
        Assert.Equal("Current", Globals.User.UserName);
        Assert.Equal("Current", menu.UserName_Text.Text);
        // After the check the label shows the bare rating of Globals.User, without the league and
        // brackets used on opening.
        Assert.Equal("1234", menu.Rating_Text.Text);
    }

    /// <summary>
    /// The view is built by the factory during Show, so anything it reads on opening must be set
    /// before this call. Without an argument it gets the full set of test links.
    /// </summary>
    private MenuView Open(OutsideLinks? links = null) =>
        host.Show(ScreenTable.Menu, () => new MenuView(links ?? TestLinks.Full, downloads.Download, () => host.Platform));

    /// <summary>
    /// Attribute arguments must be constants, so the theories pass property names and reflection
    /// finds the button. An unknown name would throw here, which nameof in the callers prevents.
    /// </summary>
    private static Ui.Widgets.Button ButtonOf(MenuView menu, string property) =>
        (Ui.Widgets.Button)typeof(MenuView).GetProperty(property)!.GetValue(menu)!;

    /// <summary>
    /// Replaces Globals.EventLog with one start event and eleven draws, twelve entries in all,
    /// which is enough for the menu to offer resuming.
    /// </summary>
    private static void SaveGameInProgress()
    {
        var log = new EventLog();
        log.Items.Add(new LogEvent { Event = SolitaireEvent.StartGame });
        for (var i = 0; i < 11; i++)
        {
            log.Items.Add(new LogEvent { Event = SolitaireEvent.DrawCardToSteamPile });
        }

        Globals.EventLog = log;
    }
}
