/*
 * Runs the ranked-match screen against a fake game service and scripted picture downloads, from
 * the search through to a found opponent or a failure. A test scripts the service's answers, calls
 * Open, and then moves game time on with host.Steps, since the search begins only after four
 * seconds of it. Answers come back in real time, so WaitFor keeps stepping frames until the screen
 * shows the expected state. The player and the resulting challenge live in Globals, which is why
 * these tests must not run beside others that use it.
 */
using System.Diagnostics;
using System.Net;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// xUnit builds a new instance for each test case, so the host, the service, the downloads and the
/// log lines start fresh every time, while Globals outlives them.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HeadToHeadViewTests : IDisposable
{
    /// <summary>
    /// The "sg" line names the deal, here level 1102 with three-card draws. Without such a line the
    /// screen rejects the opponent, however many moves follow.
    /// </summary>
    private const string RecordedGame = "sg;0.21;1102;3;\ncm;1.95;0902;pr7;pr4\ndc;4.77;;;\n";

    private readonly ScreenHost host = new();
    private readonly FakeGameService service = new();
    private readonly ScriptedDownloads downloads = new();
    private readonly LogLines log = new();

    public HeadToHeadViewTests()
    {
        // Set before any screen opens, because the view reads the player from here. A test that
        // needs other values, such as a missing device id, overwrites them before calling Open.
        Globals.User.UserName = "Ada";
        Globals.User.DeviceId = "4242";
        service.Answer("UpdateUser2", 200, "<ok/>");
        // Gives the Play button somewhere to go; only the change of screen is checked, so a blank
        // one is enough.
        host.Host.RegisterScreen(ScreenTable.GameOnline, () => new BlankScreen());
    }

    public void Dispose()
    {
        log.Dispose();
        service.Dispose();
        host.Dispose();
    }

    [Fact]
    public void OpeningShowsThePlayerUnratedAndSearchesWithoutPlay()
    {
        // With the statistics failing, the labels can only show the defaults: a rating of 1000
        // with a question mark and the unknown league.
        service.Answer("GetUserStats2", 500, "");
        var screen = Open();

        Assert.Equal("Ada", screen.lblName_LocalPlayer.Text);
        Assert.Equal("1000?", screen.lblRating_LocalPlayer.Text);
        Assert.Equal(HeadToHeadView.UnknownLeague, screen.lblLeague_LocalPlayer.Text);
        Assert.Equal(HeadToHeadView.SearchState, screen.State);
        Assert.False(screen.btnPlay.Active);
        Assert.False(screen.btnRetry.Active);
        Assert.True(screen.SearchingUI.Active);
    }

    [Fact]
    public void StatisticsThenAnOpponentMakeTheChallengeAndOfferPlay()
    {
        service.Answer("GetUserStats2", 200, "<LeaderBoard><UserId>7</UserId><UserName>Ada</UserName><Rating>1200</Rating><League>Gold</League></LeaderBoard>");
        service.Answer("FindRankedMatch", 200, Match(id: 31, level: 1102, game: RecordedGame, avatar: "/Avatars/clown_256.png"));
        var screen = Open();

        WaitFor(() => screen.lblRating_LocalPlayer.Text == "1200");
        Assert.Equal("Gold", screen.lblLeague_LocalPlayer.Text);
        Assert.Equal((1200L, "Gold"), (Globals.User.Rating, Globals.User.League));
        // The standing is written to the settings as well as to Globals.User, so it can be read
        // back without asking the service.
        Assert.Equal(new RankedStanding("Gold", 1200), RankedStanding.Read(host.Host.Settings));

        // The search starts four seconds of game time after opening, not before.
        host.Steps(10, 0.3);
        Assert.Equal(0, service.CountOf("FindRankedMatch"));
        // Ten steps of 0.3 s made 3.0 s, too early for the search; four more make 4.2 s. The
        // frames spent in WaitFor count too, and the second left before the four is the margin for
        // them.
        host.Steps(4, 0.3);
        WaitFor(() => screen.State == HeadToHeadView.FoundState);

        var challenge = Globals.CurrentChallenge!;
        // The service's answer carries "Win" as its result, yet the challenge starts with empty
        // results. Name and ChallengerName both come from the one user name in the answer.
        Assert.Equal((31, "Grace", "Grace", 1102, 1350L, RecordedGame, "", "Ranked"),
            (challenge.Id, challenge.Name, challenge.ChallengerName, challenge.Level, challenge.ChallengerRating, challenge.GamesData, challenge.Results, challenge.Type));
        Assert.Equal(("Grace", "Silver", "1350"), (screen.lblName_RemotePlayer.Text, screen.lblLeague_RemotePlayer.Text, screen.lblRating_RemotePlayer.Text));
        Assert.True(screen.btnPlay.Active);
        Assert.False(screen.SearchingUI.Active);
        Assert.True(screen.pnl_RemotePlayer.Active);

        host.Click(screen.btnPlay);
        Assert.Equal(ScreenTable.GameOnline, host.CurrentScreen);
    }

    [Fact]
    public void ProvisionalRatingsShowAQuestionMarkAndNoLeagueForBothPlayers()
    {
        service.Answer("GetUserStats2", 200, "<LeaderBoard><UserId>7</UserId><UserName>Ada</UserName><Rating>981</Rating><GlobalRank>40</GlobalRank><Provisional>true</Provisional></LeaderBoard>");
        // Replacing the league element with the provisional flag gives an opponent who has a
        // rating but no league, matching the local player's statistics above.
        service.Answer("FindRankedMatch", 200, Match(id: 31, level: 1102, game: RecordedGame, avatar: null).Replace("<League>Silver</League>", "<Provisional>true</Provisional>", StringComparison.Ordinal));
        var screen = Open();

        WaitFor(() => screen.lblRating_LocalPlayer.Text == "981?");
        Assert.Equal(HeadToHeadView.UnknownLeague, screen.lblLeague_LocalPlayer.Text);
        // The league is stored as null, not as the placeholder text the label shows, and the
        // provisional flag is kept with the rating.
        Assert.Equal(new RankedStanding(null, 981, true), RankedStanding.Read(host.Host.Settings));

        host.Steps(14, 0.3);
        WaitFor(() => screen.State == HeadToHeadView.FoundState);
        Assert.Equal(("1350?", HeadToHeadView.UnknownLeague), (screen.lblRating_RemotePlayer.Text, screen.lblLeague_RemotePlayer.Text));
    }

    /// <summary>
    /// Three ways to fail, each with its own message: an error status, a successful answer with an
    /// unexpected root element, and a null body, for which the fake service stays silent until the
    /// request time-out set in Open runs out.
    /// </summary>
    [Theory]
    [InlineData(500, "<error/>", "No opponent was found.")]
    [InlineData(200, "<NotAMatch/>", "The game service's answer could not be read.")]
    [InlineData(200, null, "The game service did not answer in time.")]
    public void AFailedSearchSaysWhyAndRetryFindsTheOpponent(int status, string? body, string message)
    {
        service.Answer("GetUserStats2", 200, "");
        service.Answer("FindRankedMatch", status, body);
        var screen = Open();
        host.Steps(14, 0.3);

        WaitFor(() => screen.State == HeadToHeadView.FailedState);
        Assert.Equal(message, screen.lblOutput.Text);
        Assert.True(screen.btnRetry.Active);
        Assert.False(screen.btnPlay.Active);
        // A failed search must leave no challenge behind, or a game could start against an
        // opponent who was never found.
        Assert.Null(Globals.CurrentChallenge);

        // Replaces the failing answer before Retry is pressed. The new id, 32, proves that the
        // challenge comes from the second search.
        service.Answer("FindRankedMatch", 200, Match(id: 32, level: 1102, game: RecordedGame, avatar: null));
        host.Click(screen.btnRetry);
        WaitFor(() => screen.State == HeadToHeadView.FoundState);
        Assert.Equal(32, Globals.CurrentChallenge!.Id);
        Assert.Equal("", screen.lblOutput.Text);
        Assert.False(screen.btnRetry.Active);
    }

    /// <summary>
    /// Both answers are well-formed matches; only the recording falls short. The first is empty and
    /// the second holds a move but no "sg" line, so the level and draw count to deal can't be read
    /// from it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("cm;1.95;0902;pr7;pr4\n")]
    public void AnOpponentWhoseRecordingNamesNoDealIsNotOffered(string game)
    {
        service.Answer("GetUserStats2", 200, "");
        service.Answer("FindRankedMatch", 200, Match(id: 33, level: 1102, game: game, avatar: null));
        var screen = Open();
        host.Steps(14, 0.3);

        WaitFor(() => screen.State == HeadToHeadView.FailedState);
        Assert.Equal("The opponent's recorded game could not be read.", screen.lblOutput.Text);
        Assert.Null(Globals.CurrentChallenge);
    }

    [Fact]
    public void WithoutADeviceIdNoSearchIsSentAndTheScreenSaysSo()
    {
        Globals.User.DeviceId = null;
        service.Answer("GetUserStats2", 200, "");
        var screen = Open();
        // The steps go past the four seconds at which a search would start. No WaitFor is needed,
        // because without a device id the screen fails on its own without awaiting an answer.
        host.Steps(14, 0.3);

        Assert.Equal(HeadToHeadView.FailedState, screen.State);
        Assert.Contains("FindMatch Failed: DeviceId == null", log.Texts);
        Assert.Equal(0, service.CountOf("FindRankedMatch"));
    }

    /// <summary>
    /// In each row exactly one of resource and address is set. Known picture names are accepted
    /// with or without slash, folder and extension: "/Avatars/clown_256.png" and "clown_256" both
    /// give "Avatars/clown_256". Only an https address is kept as an address; other schemes, paths
    /// leading out of the folder, unknown names, empty text and null all end at the default
    /// picture.
    /// </summary>
    [Theory]
    [InlineData("/Avatars/clown_256.png", "Avatars/clown_256", null)]
    [InlineData("clown_256", "Avatars/clown_256", null)]
    [InlineData("Avatars/guide_256.jpg", "Avatars/guide_256", null)]
    [InlineData("https://pictures.example.org/grace.jpg", null, "https://pictures.example.org/grace.jpg")]
    [InlineData("http://pictures.example.org/grace.jpg", "Avatars/user_256", null)]
    [InlineData("file:///etc/passwd", "Avatars/user_256", null)]
    [InlineData("../../secret/picture", "Avatars/user_256", null)]
    [InlineData("Avatars/someone_else", "Avatars/user_256", null)]
    [InlineData("", "Avatars/user_256", null)]
    [InlineData(null, "Avatars/user_256", null)]
    public void AnOpponentsAvatarIsAPackagedPictureAnHttpsPictureOrTheDefault(string? avatar, string? resource, string? address)
    {
        var (chosenResource, chosenAddress) = OpponentAvatar.Choose(avatar);

        Assert.Equal((resource, address), (chosenResource, chosenAddress?.AbsoluteUri));
    }

    [Fact]
    public void AnOpponentsHttpsAvatarIsDownloadedAndAPlainHttpOneIsNot()
    {
        const string picture = "https://pictures.example.org/grace.jpg";
        // The scripted download answers with a PNG header for 64 by 64 pixels, so the width
        // checked at the end can only come from this picture and no network is involved.
        downloads.Answer(picture, DownloadedPicture.Of(ScreenHost.PngHeader(64, 64)));
        service.Answer("GetUserStats2", 200, "");
        service.Answer("FindRankedMatch", 200, Match(id: 34, level: 1102, game: RecordedGame, avatar: picture));
        var screen = Open();
        host.Steps(14, 0.3);
        WaitFor(() => screen.State == HeadToHeadView.FoundState);
        // The opponent is shown before the picture is there; a few more frames let the download's
        // answer reach the image.
        host.Steps(3);

        Assert.Equal([picture], downloads.Requested);
        Assert.Equal(64, screen.imgAvatar_RemotePlayer.Texture!.Width);
    }

    [Fact]
    public async Task TheLimitedDownloadRefusesAnAddressThatIsNotHttps()
    {
        // Calls the real download method rather than the scripted one. A refusal comes back as an
        // answer without bytes and with an error, not as an exception, so the caller has just one
        // path to handle.
        var answer = await OpponentAvatar.DownloadLimitedAsync("http://127.0.0.1:9/a.png", CancellationToken.None);

        Assert.Null(answer.Bytes);
        Assert.NotNull(answer.Error);
    }

    /// <summary>
    /// Builds the service's answer as XML by hand. The recording and the avatar are encoded because
    /// they may hold characters that would break the markup. A null avatar leaves the element out
    /// altogether, which differs from sending an empty one. The rating 1350, league Silver and name
    /// Grace are fixed, and the tests compare against them.
    /// </summary>
    private static string Match(int id, int level, string game, string? avatar) =>
        "<uspFindRankedMatchResult><Id>" + id + "</Id><UserId>9</UserId><Rating>1350</Rating><Level>" + level
        + "</Level><GameData>" + WebUtility.HtmlEncode(game) + "</GameData><Results>Win</Results><UserName>Grace</UserName><League>Silver</League>"
        + (avatar is null ? "" : "<Avatar>" + WebUtility.HtmlEncode(avatar) + "</Avatar>")
        + "</uspFindRankedMatchResult>";

    /// <summary>
    /// Script the answers before calling this, since the screen may ask for statistics as soon as
    /// it opens. The 400 ms time-out keeps the case without an answer short.
    /// </summary>
    private HeadToHeadView Open() =>
        host.Show(ScreenTable.HeadToHead, () => new HeadToHeadView(() => new SolitaireService(service.BaseUrl), downloads.Download)
        {
            RequestTimeOut = TimeSpan.FromMilliseconds(400),
        });

    /// <summary>
    /// Each pass runs a frame, so that the screen can take in finished requests, and then sleeps 5
    /// ms of real time so that the fake service can answer. Game time moves on as well, which
    /// matters to tests that count seconds. After ten real seconds the wait gives up and the
    /// failure message includes the log lines.
    /// </summary>
    private void WaitFor(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Steps();
            Thread.Sleep(5);
        }

        Assert.True(condition(), "the screen never reached the expected state:\n" + string.Join('\n', log.Texts));
    }
}
