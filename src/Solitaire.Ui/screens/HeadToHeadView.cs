/*
 * Runs the ranked-match screen as a small state machine: State moves from searching to found or
 * failed, and Update, PlayGame and Retry check it before acting. Build creates the widgets that
 * Open and the later callbacks write to, so it has to run first. Open fills the local player's
 * panel and starts separate tasks for the avatar, the profile upload, the statistics and the
 * delayed search. FindMatch runs one search, whose outcome reaches OnFindMatch or ShowFailure;
 * these set the state and the visible widgets together. A counter numbers the searches, so that an
 * answer to an earlier one is ignored.
 */
using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "HeadToHead", where a ranked match is prepared: it shows the player, sends the profile to
/// the game service, reads the player's league and rating, and four seconds after opening asks for an
/// opponent's recorded game. A found opponent becomes the current challenge and Play opens "GameOnline".
/// A search that fails, answers nothing usable or takes longer than <see cref="RequestTimeOutSeconds"/>
/// says so and offers Retry; the screen never stays "searching" for ever.
/// </summary>
public sealed class HeadToHeadView : Screen
{
    /// <summary>
    /// Only Open waits this long; Retry calls FindMatch at once.
    /// </summary>
    public const double SearchDelaySeconds = 4;
    /// <summary>
    /// Counted in real time by CancelAfter, whereas the search delay counts game time.
    /// </summary>
    public const double RequestTimeOutSeconds = 10;
    /// <summary>
    /// State holds one of these three values: only Found lets PlayGame through, and only Failed
    /// lets Retry through.
    /// </summary>
    public const string SearchState = "Searching";
    public const string FoundState = "Found";
    public const string FailedState = "Failed";

    private const float PanelWidth = 430;
    /// <summary>
    /// Both the width of the name labels and the width ShowName fits the type to, so the two stay
    /// in step. It leaves 20 on either side within PanelWidth.
    /// </summary>
    private const float NameWidth = 390;

    /// <summary>
    /// Called once by Open for the profile and statistics requests, and again by each FindMatch
    /// that gets past the device id check.
    /// </summary>
    private readonly Func<SolitaireService> createService;
    private readonly Func<string, CancellationToken, Task<DownloadedPicture>> download;
    /// <summary>
    /// Created by Open and disposed by Close. The avatar methods use it without a null check, so
    /// they must not run before Open.
    /// </summary>
    private AvatarPictures? avatars;
    private TextLabel? searchingText;
    /// <summary>
    /// Number of the latest search. Each search keeps its own copy and may change the screen only
    /// while the two are equal.
    /// </summary>
    private int searchAttempt;
    /// <summary>
    /// Game time at which ShowSearching last ran; Update counts the dots from it.
    /// </summary>
    private double searchingSince;

    public HeadToHeadView()
        : this(() => new SolitaireService(), OpponentAvatar.DownloadLimitedAsync)
    {
    }

    public HeadToHeadView(Func<SolitaireService> createService, Func<string, CancellationToken, Task<DownloadedPicture>> download)
    {
        this.createService = createService ?? throw new ArgumentNullException(nameof(createService));
        this.download = download ?? throw new ArgumentNullException(nameof(download));
    }

    /// <summary>How long a request to the service may take before the screen gives up on it.</summary>
    public TimeSpan RequestTimeOut { get; init; } = TimeSpan.FromSeconds(RequestTimeOutSeconds);

    /// <summary>
    /// The same object as Globals.User at the time of opening, not a copy. It is null until Open
    /// has run.
    /// </summary>
    public User LocalPlayer { get; private set; } = null!;

    /// <summary>
    /// Set only once an opponent's game has passed IsPlayable. ShowSearching does not clear it, so
    /// State is what tells whether a match is ready.
    /// </summary>
    public User? RemotePlayer { get; private set; }

    /// <summary>"Searching", "Found" or "Failed".</summary>
    public string State { get; private set; } = SearchState;

    public TextLabel lblOutput { get; private set; } = null!;

    public Button btnPlay { get; private set; } = null!;

    public Button btnRetry { get; private set; } = null!;

    public Button btnBack { get; private set; } = null!;

    public Panel SearchingUI { get; private set; } = null!;

    public TextLabel lblName_LocalPlayer { get; private set; } = null!;

    public TextLabel lblLeague_LocalPlayer { get; private set; } = null!;

    public TextLabel lblRating_LocalPlayer { get; private set; } = null!;

    public Picture imgAvatar_LocalPlayer { get; private set; } = null!;

    public Panel pnl_RemotePlayer { get; private set; } = null!;

    public TextLabel lblName_RemotePlayer { get; private set; } = null!;

    public TextLabel lblLeague_RemotePlayer { get; private set; } = null!;

    public TextLabel lblRating_RemotePlayer { get; private set; } = null!;

    public Picture imgAvatar_RemotePlayer { get; private set; } = null!;

    /// <summary>The opponent search in flight, or the last one.</summary>
    public FrameTask? SearchTask { get; private set; }

    /// <summary>The rating shown for a player: the given one, or 1000 without one; "?" after a provisional one.</summary>
    public static string RatingText(long? rating, bool provisional = false) =>
        RankedStanding.RatingText(rating ?? RankedStanding.UnratedRating, provisional || rating is null);

    /// <summary>What the league line shows before the service has placed the player.</summary>
    public const string UnknownLeague = "\u2014";

    /// <summary>The league shown for a player: the given one, or a dash while none is known.</summary>
    public static string LeagueText(string? league) => string.IsNullOrEmpty(league) ? UnknownLeague : league;

    /// <summary>
    /// The state check ties Play to a challenge: OnFindMatch stores Globals.CurrentChallenge before
    /// it sets Found.
    /// </summary>
    public void PlayGame()
    {
        if (State == FoundState)
        {
            OpenScreen(ScreenTable.GameOnline);
        }
    }

    public void Back() => OpenScreen(ScreenTable.Menu);

    /// <summary>Asks the service for an opponent again after a failed search.</summary>
    public void Retry()
    {
        if (State != FailedState)
        {
            return;
        }

        // This has to come before FindMatch, which can fail at once when there is no device id; in
        // the other order the searching state would wipe out that failure.
        ShowSearching();
        FindMatch();
    }

    /// <summary>Receives the player's statistics; nothing (a failed request) leaves the labels as they were.</summary>
    public void OnGetUserStats(LeaderBoard? stats)
    {
        if (stats is null)
        {
            return;
        }

        var user = Globals.User;
        // A missing league is kept on the user as the text "None" rather than null.
        user.League = stats.League ?? "None";
        user.Rating = stats.Rating;
        // The labels show the standing that Store returns, not the raw statistics. Open reads a
        // standing through the same Settings, which gives it something to show before the service
        // answers.
        var standing = RankedStanding.Store(Settings, stats);
        lblLeague_LocalPlayer.Text = LeagueText(standing.League);
        lblRating_LocalPlayer.Text = standing.ShownRating;
    }

    /// <summary>Asks the service for an opponent, giving up after the time-out.</summary>
    public void FindMatch()
    {
        var user = Globals.User;
        // Retry comes through here as well, so without an id it fails again immediately, with no
        // request sent and no new attempt number.
        if (string.IsNullOrEmpty(user.DeviceId))
        {
            DiagnosticLog.Info("FindMatch Failed: DeviceId == null");
            ShowFailure("HeadToHead.NoDevice", "This device has no player id yet. Sign in from the menu first.");
            return;
        }

        // For example, the first search is 1 and a retry makes the counter 2; a callback still
        // carrying 1 no longer matches and is dropped.
        var attempt = ++searchAttempt;
        // Tells a request that ended without calling back from one that called back with null. The
        // first is reported below as unreadable, the second by OnFindMatch as no opponent.
        var answered = false;
        var request = createService().FindRankedMatch(user.UserName ?? User.DefaultUserName, user.DeviceId, match =>
        {
            answered = true;
            if (attempt == searchAttempt)
            {
                OnFindMatch(match);
            }
        });
        SearchTask = StartTask(async closing =>
        {
            // The linked source is cancelled by the closing token or by the time-out, whichever
            // comes first; the filter on the catch then tells them apart.
            using var timeOut = CancellationTokenSource.CreateLinkedTokenSource(closing);
            timeOut.CancelAfter(RequestTimeOut);
            try
            {
                // Continuing on the captured context matters because the code after the await
                // changes widgets.
                await request.RunAsync(timeOut.Token).ConfigureAwait(true);
            }
            catch (OperationCanceledException) when (!closing.IsCancellationRequested)
            {
                // Reached only for a time-out. When the screen is closing, the filter does not
                // match and the cancellation passes on to the task's owner, so no message is
                // shown.
                DiagnosticLog.Warning(string.Create(CultureInfo.InvariantCulture, $"FindRankedMatch: no answer within {RequestTimeOut.TotalSeconds} s"));
                if (attempt == searchAttempt)
                {
                    ShowFailure("HeadToHead.TimedOut", "The game service did not answer in time.");
                }

                // Without this return the check below would replace the time-out message with the
                // one for an unreadable answer, since nothing has been answered.
                return;
            }

            // An answer that could not be read ends the request without a callback.
            if (!answered && attempt == searchAttempt)
            {
                ShowFailure("HeadToHead.BadAnswer", "The game service's answer could not be read.");
            }
        }, nameof(FindMatch));
    }

    /// <summary>Receives the opponent: makes its recorded game the current challenge and offers Play.</summary>
    public void OnFindMatch(uspFindRankedMatchResult? rankedMatch)
    {
        if (rankedMatch is null)
        {
            DiagnosticLog.Info("rankedMatch == null");
            ShowFailure("HeadToHead.NoOpponent", "No opponent was found.");
            return;
        }

        // Built as a local first because IsPlayable examines a Challenge; a rejected one leaves
        // Globals.CurrentChallenge and RemotePlayer untouched.
        var challenge = new Challenge
        {
            Id = rankedMatch.Id,
            Name = rankedMatch.UserName,
            ChallengerName = rankedMatch.UserName,
            Level = rankedMatch.Level,
            ChallengerRating = rankedMatch.Rating,
            GamesData = rankedMatch.GameData,
            Results = "",
            Type = "Ranked",
        };
        if (!IsPlayable(challenge))
        {
            DiagnosticLog.Warning("FindRankedMatch: the opponent's recorded game has no readable start record; it is not offered.");
            ShowFailure("HeadToHead.BadGame", "The opponent's recorded game could not be read.");
            return;
        }

        RemotePlayer = new User
        {
            UserName = rankedMatch.UserName,
            League = rankedMatch.League ?? "None",
            Rating = rankedMatch.Rating,
            Avatar = rankedMatch.Avatar,
        };
        Globals.CurrentChallenge = challenge;
        ShowName(lblName_RemotePlayer, rankedMatch.UserName);
        // A provisional opponent gets the dash even if a league was sent. Provisional can be null,
        // and the comparison with true treats that as not provisional.
        lblLeague_RemotePlayer.Text = LeagueText(rankedMatch.Provisional == true ? null : rankedMatch.League);
        lblRating_RemotePlayer.Text = RatingText(rankedMatch.Rating, rankedMatch.Provisional == true);
        var avatar = rankedMatch.Avatar;
        // The picture loads in a task of its own, so Play is offered without waiting for a
        // download.
        StartTask(token => ShowOpponentAvatarAsync(avatar, imgAvatar_RemotePlayer, token), "UpdateAvatarImg");
        State = FoundState;
        lblOutput.Text = "";
        // Retry and Play occupy the same place, so one is hidden before the other is shown.
        btnRetry.Hide();
        SearchingUI.Hide();
        pnl_RemotePlayer.Show();
        btnPlay.Show();
    }

    /// <summary>A recorded game is played only when it names its deal: one readable start record whose level agrees.</summary>
    public static bool IsPlayable(Challenge challenge)
    {
        ArgumentNullException.ThrowIfNull(challenge);
        if (string.IsNullOrWhiteSpace(challenge.GamesData))
        {
            return false;
        }

        var log = challenge.EventLog;
        if (!SolitaireEventLogHelper.IsReadable(log))
        {
            return false;
        }

        var level = SolitaireEventLogHelper.GetLevel(log);
        // A challenge level of 0 accepts whatever level the log names. For example, challenge 3
        // with log 3 passes, 3 with 5 fails, and 0 with 5 passes; a negative log level is refused
        // in every case.
        return level >= 0 && (challenge.Level == 0 || challenge.Level == level);
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        var title = ScreenStyle.AddTitle(Canvas, "Head to head", 28, 900, 56);
        LocalizationHelper.Translate(title, "HeadToHead.Title");

        // With centres at -270 and 270 and a width of 430, the panels span -485 to -55 and 55 to
        // 485. A change to the offset or to PanelWidth also changes the gap that the "vs" label
        // has to fit.
        var local = AddPlayerPanel("pnl_LocalPlayer", -270);
        (imgAvatar_LocalPlayer, lblName_LocalPlayer, lblLeague_LocalPlayer, lblRating_LocalPlayer) = AddPlayerWidgets(local, "LocalPlayer");

        // The gap between the two panels is 110 wide: type that fits "gegen" there as well as "vs".
        var versus = ScreenStyle.AddLabel(Canvas, "lblVersus", "vs", 32, ScreenStyle.Gold, TextAlignment.Center);
        versus.Place(Anchor.Center, 0, -40, 108, 64);
        LocalizationHelper.Translate(versus, "HeadToHead.Versus");

        pnl_RemotePlayer = AddPlayerPanel("pnl_RemotePlayer", 270);
        (imgAvatar_RemotePlayer, lblName_RemotePlayer, lblLeague_RemotePlayer, lblRating_RemotePlayer) = AddPlayerWidgets(pnl_RemotePlayer, "RemotePlayer");

        // The search covers the opponent's panel until an opponent is found.
        SearchingUI = Canvas.Add(new Panel("SearchingUI", ScreenStyle.Card) { CornerRadius = 18, OutlineColor = ScreenStyle.Gold });
        // Offset and size repeat those in AddPlayerPanel; they must change together or the
        // opponent's panel will show around the edges.
        SearchingUI.Place(Anchor.Center, 270, -40, PanelWidth, 420);
        SearchingUI.BlocksPointer = true;
        // No translation is bound here because Update and ShowFailure write the translated text
        // themselves.
        searchingText = ScreenStyle.AddLabel(SearchingUI, "lblSearching", "Looking for an opponent", 30, UiTheme.LightText, TextAlignment.Center);
        searchingText.Place(Anchor.Center, 0, 0, PanelWidth - 40, 120);

        lblOutput = ScreenStyle.AddLabel(Canvas, "lblOutput", "", 26, new UiColor(255, 196, 170), TextAlignment.Center);
        // The buttons below reach from 24 to 104 above the bottom edge, so starting at 118 keeps
        // the message clear of them.
        lblOutput.Place(Anchor.Bottom, 0, -118, 900, 40);

        btnPlay = SideScreenLayout.AddButton(Canvas, "btnPlay", "HeadToHead.Play", "Play", PlayGame, 36);
        btnPlay.Background = ScreenStyle.Gold;
        btnPlay.Place(Anchor.Bottom, 0, -24, 320, 80);
        btnRetry = SideScreenLayout.AddButton(Canvas, "btnRetry", "HeadToHead.Retry", "Retry", Retry, 32);
        // Deliberately the same place as Play: ShowSearching hides both buttons, and each outcome
        // then shows just one.
        btnRetry.Place(Anchor.Bottom, 0, -24, 320, 80);
        btnBack = SideScreenLayout.AddButton(Canvas, "btnBack", "Back", "Back", Back, 28);
        btnBack.Place(Anchor.BottomLeft, 40, -32, 220, 64);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.AutoRotation;
        avatars = new AvatarPictures(Resources, Host.Backend, download);
        var user = Globals.User;
        LocalPlayer = user;
        var standing = RankedStanding.Read(Settings);
        // The panel is filled from the stored standing at once; OnGetUserStats overwrites league
        // and rating if statistics arrive.
        ShowName(lblName_LocalPlayer, user.UserName);
        lblLeague_LocalPlayer.Text = LeagueText(standing.League);
        lblRating_LocalPlayer.Text = standing.ShownRating;
        var avatar = user.Avatar;
        StartTask(token => ShowOwnAvatarAsync(avatar, imgAvatar_LocalPlayer, token), "UpdateAvatarImg");
        ShowSearching();

        // Only logged here. The player is told when FindMatch makes the same check after the
        // delay.
        if (string.IsNullOrEmpty(user.DeviceId))
        {
            DiagnosticLog.Info("DeviceId == null");
        }

        var service = createService();
        var timeOut = RequestTimeOut;
        // Neither this request nor the next is awaited, so the search timer runs alongside them
        // and a slow answer does not hold it up.
        StartTask(token => RunWithTimeOutAsync(service.UpdateUser(user.UserName, user.DeviceId, user.Avatar, user.Email, user.FacebookId, user.FacebookToken), timeOut, token), nameof(SolitaireService.UpdateUser));
        StartTask(token => RunWithTimeOutAsync(service.GetUserStats(user.UserName, user.DeviceId, user.Email, OnGetUserStats), timeOut, token), nameof(SolitaireService.GetUserStats));
        StartTask(token => TimerDelay(SearchDelaySeconds, FindMatch, token), nameof(TimerDelay));
    }

    protected override void Update()
    {
        // Once the state leaves Searching this stops writing, which lets the text set by
        // ShowFailure stay.
        if (State == SearchState && searchingText is not null)
        {
            // Three dots that fill once a second show the search is alive.
            var thirds = (Time.Time - searchingSince) * 3;
            // After 0.5 s thirds is 1.5, giving one dot; after 1 s it is 3, giving three; from 4
            // the remainder starts again at none. At 1.5 the next change is 0.5 / 3, about 0.167 s
            // away, and the added 0.002 places the requested step just after the boundary instead
            // of right on it.
            var dots = (int)thirds % 4;

            // The next dot comes when it is due, even on a still screen.
            Host.StepWithin((Math.Floor(thirds) + 1 - thirds) / 3 + 0.002);
            // Spaces stand in for the missing dots, so the text keeps the same number of
            // characters while the dots change.
            var text = LocalizationHelper.TextOf(Device, "HeadToHead.Searching", "Looking for an opponent") + new string('.', dots) + new string(' ', 3 - dots);
            // The text changes about three times a second, so most steps can skip the assignment.
            if (searchingText.Text != text)
            {
                searchingText.Text = text;
            }
        }
    }

    /// <summary>
    /// The null check covers a screen that is closed without having been opened.
    /// </summary>
    protected override void Close() => avatars?.Dispose();

    /// <summary>Waits the given seconds of game time, then runs the action.</summary>
    public async Task TimerDelay(double seconds, Action? action, CancellationToken cancellationToken)
    {
        // Delay is not given the token, so cancellation is noticed only after the wait; the check
        // then keeps a closed screen from starting a search.
        await Delay(seconds).ConfigureAwait(true);
        cancellationToken.ThrowIfCancellationRequested();
        action?.Invoke();
    }

    /// <summary>
    /// Used for requests the screen can do without: a time-out is only logged and the labels keep
    /// what they show. Cancellation through the closing token is passed on to the caller. FindMatch
    /// has its own handling because it must also tell the player.
    /// </summary>
    private static async Task RunWithTimeOutAsync(FrameTask request, TimeSpan timeOut, CancellationToken closing)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(closing);
        limit.CancelAfter(timeOut);
        try
        {
            await request.RunAsync(limit.Token).ConfigureAwait(true);
        }
        catch (OperationCanceledException) when (!closing.IsCancellationRequested)
        {
            DiagnosticLog.Warning($"{request.Name}: no answer within {timeOut.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
    }

    /// <summary>
    /// Resets the widgets and the dot clock but starts no request; the caller arranges for
    /// FindMatch to follow.
    /// </summary>
    private void ShowSearching()
    {
        State = SearchState;
        searchingSince = Time.Time;
        lblOutput.Text = "";
        btnPlay.Hide();
        btnRetry.Hide();
        pnl_RemotePlayer.Hide();
        SearchingUI.Show();
    }

    private void ShowFailure(string key, string fallback)
    {
        // Set before the text below, since Update rewrites the searching text for as long as the
        // state is Searching. The search panel stays visible and carries the "No opponent yet"
        // line.
        State = FailedState;
        lblOutput.Text = LocalizationHelper.TextOf(Device, key, fallback);
        if (searchingText is not null)
        {
            searchingText.Text = LocalizationHelper.TextOf(Device, "HeadToHead.NotFound", "No opponent yet");
        }

        btnPlay.Hide();
        btnRetry.Show();
    }

    private static void ShowName(TextLabel label, string? name)
    {
        label.Text = name ?? "";
        // Name labels do not wrap, so a long name has to shrink to fit one line. 38 is also the
        // size the label is created with.
        label.FontSize = ScreenStyle.FittingFontSize(name, NameWidth, 38);
    }

    private async Task ShowOwnAvatarAsync(string? avatar, Picture picture, CancellationToken cancellationToken)
    {
        DiagnosticLog.Info("UpdateAvatarImg " + avatar);
        // What ShowPackaged returns decides the next step: only a web address is downloaded, and
        // null or anything else ends here. A download that yields null leaves the picture as it
        // is.
        avatar = avatars!.ShowPackaged(avatar, picture);
        DiagnosticLog.Info("UpdateAvatarImg " + avatar);
        if (avatar is not null && AvatarPictures.IsWebAddress(avatar)
            && await avatars.DownloadAsync(avatar, cancellationToken).ConfigureAwait(true) is { } texture)
        {
            picture.Texture = texture;
        }
    }

    /// <summary>An opponent's avatar: a packaged picture, an https picture within the size limit, or the default picture.</summary>
    private async Task ShowOpponentAvatarAsync(string? avatar, Picture picture, CancellationToken cancellationToken)
    {
        DiagnosticLog.Info("UpdateAvatarImg " + avatar);
        var (resource, address) = OpponentAvatar.Choose(avatar);
        // Shown before the download starts, so the frame has a picture meanwhile and keeps it if
        // no texture comes back.
        avatars!.ShowPackaged(resource ?? OpponentAvatar.DefaultResource, picture);
        if (address is not null
            && await avatars.DownloadAsync(address.AbsoluteUri, cancellationToken).ConfigureAwait(true) is { } texture)
        {
            picture.Texture = texture;
        }
    }

    private Panel AddPlayerPanel(string name, float x)
    {
        var panel = Canvas.Add(new Panel(name, ScreenStyle.Card) { CornerRadius = 18 });
        panel.Place(Anchor.Center, x, -40, PanelWidth, 420);
        return panel;
    }

    /// <summary>
    /// Builds the same contents for either player; the suffix in who keeps the widget names of the
    /// two panels distinct. The labels start empty and are filled by Open or OnFindMatch.
    /// </summary>
    private static (Picture Avatar, TextLabel Name, TextLabel League, TextLabel Rating) AddPlayerWidgets(Panel panel, string who)
    {
        var frame = panel.Add(new Panel("AvatarFrame_" + who, new UiColor(250, 244, 226)) { CornerRadius = 14 });
        frame.Place(Anchor.Top, 0, 24, 188, 188);
        var avatar = frame.Add(new Picture("imgAvatar_" + who));
        avatar.Stretch(4, 4, 4, 4);

        var name = ScreenStyle.AddLabel(panel, "lblName_" + who, "", 38, UiTheme.LightText, TextAlignment.Center);
        name.Wrap = false;
        name.Place(Anchor.Top, 0, 224, NameWidth, 50);

        var leagueCaption = ScreenStyle.AddLabel(panel, "lblLeagueCaption_" + who, "League", 24, ScreenStyle.FaintText, TextAlignment.Right);
        // Captions span -185 to -15 from the panel's centre and values 5 to 195, so right-aligned
        // captions meet left-aligned values across a gap of 20. The rating row repeats this 50
        // lower.
        leagueCaption.Place(Anchor.Top, -100, 290, 170, 36);
        LocalizationHelper.Translate(leagueCaption, "HeadToHead.League");
        var league = ScreenStyle.AddLabel(panel, "lblLeague_" + who, "", 28, ScreenStyle.Gold, TextAlignment.Left);
        league.Wrap = false;
        league.Place(Anchor.Top, 100, 286, 190, 40);

        var ratingCaption = ScreenStyle.AddLabel(panel, "lblRatingCaption_" + who, "Rating", 24, ScreenStyle.FaintText, TextAlignment.Right);
        ratingCaption.Place(Anchor.Top, -100, 340, 170, 36);
        LocalizationHelper.Translate(ratingCaption, "HeadToHead.Rating");
        var rating = ScreenStyle.AddLabel(panel, "lblRating_" + who, "", 28, ScreenStyle.Gold, TextAlignment.Left);
        rating.Wrap = false;
        rating.Place(Anchor.Top, 100, 336, 190, 40);
        // Build unpacks this by position, and the three labels share a type, so swapping two of
        // them would compile and put texts in the wrong places.
        return (avatar, name, league, rating);
    }
}
