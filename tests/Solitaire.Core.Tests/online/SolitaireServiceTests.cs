/*
 * Exercises the SolitaireService operations against a loopback HTTP server, checking the exact
 * requests sent, the parsed answers, the callbacks and the log. A test usually takes a new route,
 * sets its canned answer, runs the operation's task to its end on the frame pump and then inspects
 * the route's requests and the captured log lines. The server is a class fixture shared by the
 * tests, whereas xUnit builds a new instance, and so a new pump and log capture, for each test. In
 * the test data a status of 0 stands for an address where nothing answers.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Online;

public sealed partial class SolitaireServiceTests(LoopbackServer server) : IClassFixture<LoopbackServer>, IDisposable
{
    private const string Path = "/Solitaire/v1_1/service.svc";

    /// <summary>
    /// Has a default XML namespace, which MatchDocument lacks, so the parser has to cope with both.
    /// The ë in the name shows that the body is decoded as UTF-8.
    /// </summary>
    private const string LeaderBoardDocument =
        "<LeaderBoard xmlns=\"http://schemas.datacontract.org/2004/07/Solitaire\" xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\">"
        + "<GlobalRank>42</GlobalRank><League>Gold</League><LastPlayed>2026-12-01T10:30:00</LastPlayed><LeagueRank>3</LeagueRank>"
        + "<NTile10>7</NTile10><Rating>1200</Rating><UserId>17</UserId><UserName>Zoë</UserName></LeaderBoard>";

    /// <summary>
    /// Leaves out the League element on purpose: the test that parses this expects null there.
    /// GameData spans two lines to show that its line break survives.
    /// </summary>
    private const string MatchDocument =
        "<uspFindRankedMatchResult><Id>991</Id><UserId>5</UserId><Rating>1310</Rating><Level>1102</Level>"
        + "<GameData>sg;0;1102;3\ncm;1.25;pr1;pl1</GameData><Results>Win</Results><Score>0.5</Score>"
        + "<CreateDate>2026-11-30T08:00:00</CreateDate><UserName>Anna</UserName><Avatar>https://example.invalid/a.jpg</Avatar>"
        + "</uspFindRankedMatchResult>";

    private readonly FramePump pump = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        pump.Dispose();
    }

    /// <summary>
    /// A route of its own keeps one test's requests from being counted by another, although the
    /// server is shared.
    /// </summary>
    private (LoopbackServer.Route Route, SolitaireService Service) Service()
    {
        var route = server.NewRoute();
        return (route, new SolitaireService(route.BaseUrl + Path));
    }

    /// <summary>
    /// Only letters, digits and "-._~" pass unescaped. Other characters become their UTF-8 bytes,
    /// so ë gives %C3%AB, and a null name is sent as an empty value.
    /// </summary>
    [Theory]
    [InlineData("Ann Lee", "Ann%20Lee")]
    [InlineData("Tom & Jerry", "Tom%20%26%20Jerry")]
    [InlineData("a+b=c#d%e", "a%2Bb%3Dc%23d%25e")]
    [InlineData("say \"hi\" 'x'", "say%20%22hi%22%20%27x%27")]
    [InlineData("Zoë 日本", "Zo%C3%AB%20%E6%97%A5%E6%9C%AC")]
    [InlineData("safe-._~09AZaz", "safe-._~09AZaz")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void UpdateUserSendsEveryValueEscapedAndTheCultureName(string? name, string escaped)
    {
        var (route, service) = Service();
        // The culture name is the last query value, so a fixed culture makes the expected address
        // the same on every machine.
        using (new CultureScope("de-DE"))
        {
            pump.RunToEnd(service.UpdateUser(name, "dev 1", "/Avatars/user_256.png", "a@b.c", "fb&1", "tok+en/="));
        }

        Assert.Equal(
            route.BaseUrl + Path + "/UpdateUser2?name=" + escaped
            + "&deviceId=dev%201&avatar=%2FAvatars%2Fuser_256.png&email=a%40b.c&facebookId=fb%261"
            + "&facebookAccessToken=tok%2Ben%2F%3D&culture=de-DE",
            route.Single().Url);
        Assert.Equal("GET", route.Single().Method);
    }

    /// <summary>
    /// The echo rows make the server repeat the address and the token, so they could leak through
    /// the logged answer as well as through the request.
    /// </summary>
    [Theory]
    [InlineData(200, "echo")]
    [InlineData(500, "echo")]
    [InlineData(0, "")]
    public void UpdateUserNeverLogsItsAddressOrTheAccessToken(int status, string body)
    {
        // The space and plus make the escaped token differ from the raw one. The parts "EAAB" and
        // "secret" read the same in both forms, so searching for them finds either.
        const string Token = "EAAB secret+token";
        var route = server.NewRoute();
        var service = new SolitaireService(status == 0 ? LoopbackServer.UnusedAddress() : route.BaseUrl + Path);
        route.Answer = request => CannedAnswer.Text(status, body == "echo" ? request.Url + " " + Token : body);

        var task = pump.RunToEnd(service.UpdateUser("Ann", "dev", "", "", "fb", Token));

        // A refused or failed request is only logged; the task itself still completes normally.
        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Contains(log.Lines, line => line.StartsWith(status is 200 ? "WWW Ok!: " : "WWW Error: ", StringComparison.Ordinal));
        Assert.DoesNotContain("secret", log.All);
        Assert.DoesNotContain("EAAB", log.All);
        Assert.DoesNotContain("UpdateUser2", log.All);
    }

    [Fact]
    public void GetUserStatsSendsAnEmptyAbsentEmailAndAFreshCacheIdEachTime()
    {
        var (route, service) = Service();

        pump.RunToEnd(service.GetUserStats("Ann Lee", "dev&1", null, _ => { }));
        pump.RunToEnd(service.GetUserStats("Ann Lee", "dev&1", null, _ => { }));

        var urls = route.Requests.Select(request => request.Url).ToList();
        // The fixed part goes through Regex.Escape because it holds "?" and ".", which are pattern
        // characters. The cache value must look like a lower-case GUID in its 8-4-4-4-12 form and
        // must end the address.
        Assert.All(urls, url => Assert.Matches(
            "^" + Regex.Escape(route.BaseUrl + Path + "/GetUserStats2?name=Ann%20Lee&deviceId=dev%261&email=&cache=") + "[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$",
            url));
        // Two otherwise equal requests must differ here, or a cache could answer the second with
        // the first one's stats.
        Assert.NotEqual(route.Requests[0].Query("cache"), route.Requests[1].Query("cache"));
    }

    [Fact]
    public void GetUserStatsCallsBackWithTheParsedRecordOnTheFrameThread()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, LeaderBoardDocument);
        LeaderBoard? received = null;
        // No managed thread has the id -1, so the comparison below fails if the callback never
        // ran.
        var callbackThread = -1;

        pump.RunToEnd(service.GetUserStats("Ann", "dev", "a@b.c", stats =>
        {
            received = stats;
            callbackThread = Environment.CurrentManagedThreadId;
        }));

        // RunToEnd pumps the frames on the test's own thread, so equal ids mean the callback did
        // not run on a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.NotNull(received);
        Assert.Equal(17, received.UserId);
        Assert.Equal("Zoë", received.UserName);
        Assert.Equal(1200, received.Rating);
        Assert.Equal(3, received.LeagueRank);
        Assert.Equal(42, received.GlobalRank);
        Assert.Equal("Gold", received.League);
        Assert.Equal(7, received.NTile10);
        Assert.Equal(new DateTime(2026, 12, 1, 10, 30, 0), received.LastPlayed);
        Assert.Contains("WWW Ok!: " + LeaderBoardDocument, log.Lines);
    }

    /// <summary>
    /// An empty body is reported before the status is looked at: 500 with no body logs "Empty
    /// response", and only the 503 row, which has a body, logs its status.
    /// </summary>
    [Theory]
    [InlineData(200, "", "WWW Error: Empty response")]
    [InlineData(500, "", "WWW Error: Empty response")]
    [InlineData(503, "<html>down</html>", "WWW Error: 503 Service Unavailable")]
    [InlineData(0, "", "WWW Error: Empty response")]
    public void GetUserStatsCallsBackWithNothingWhenTheAnswerIsEmptyOrAnError(int status, string body, string line)
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(status, body);
        var service = new SolitaireService(status == 0 ? LoopbackServer.UnusedAddress() : route.BaseUrl + Path);
        var calls = new List<LeaderBoard?>();

        pump.RunToEnd(service.GetUserStats("Ann", "dev", "", calls.Add));

        // Exactly one call with null, as opposed to no call at all, which is what an unparsable
        // answer gives.
        Assert.Equal([null], calls);
        Assert.Contains(line, log.Lines);
    }

    /// <summary>
    /// The status decides what is logged: the body for 200, the status line alone for 404. That is
    /// why the number of masked lines expected at the end is 2 or 0.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    public void SecretsAServerEchoesBackAreMaskedInTheLogInAnyLetterCase(int status)
    {
        var (route, service) = Service();
        // The email and device id come back in a different letter case from the one sent, and the
        // address repeats them in escaped form, so an exact text replacement would miss them.
        route.Answer = request => CannedAnswer.Text(status, "<LeaderBoard><UserName>ANN.LEE@MAIL.TEST dev-4711 " + request.Url + "</UserName></LeaderBoard>");

        pump.RunToEnd(service.GetUserStats("Ann", "Dev-4711", "ann.lee@mail.test", _ => { }));
        // This request sends no email, yet its answer contains one, and that must stay out of the
        // log as well.
        pump.RunToEnd(service.FindRankedMatch("Ann", "Dev-4711", _ => { }));

        Assert.DoesNotContain("mail.test", log.All, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("4711", log.All, StringComparison.Ordinal);
        Assert.Equal(status == 200 ? 2 : 0, log.Lines.Count(line => line.Contains(ServiceLogText.Mask + " " + ServiceLogText.Mask, StringComparison.Ordinal)));
    }

    [Fact]
    public void ALongAnswerIsLoggedCutShortButParsedWhole()
    {
        var (route, service) = Service();
        // Far above the logging limit, so the test can tell whether the cut is made on a copy for
        // the log or on the text that goes to the parser.
        var name = new string('n', 1_000_000);
        route.Answer = _ => CannedAnswer.Text(200, "<LeaderBoard><UserName>" + name + "</UserName></LeaderBoard>");
        LeaderBoard? received = null;

        pump.RunToEnd(service.GetUserStats("Ann", "dev", "", stats => received = stats));

        Assert.Equal(name, received?.UserName);
        var line = Assert.Single(log.Lines, line => line.StartsWith("WWW Ok!: ", StringComparison.Ordinal));
        // The allowance of 40 characters covers what surrounds the cut text: the nine characters
        // of "WWW Ok!: " and the closing note that ends in " more)".
        Assert.InRange(line.Length, ServiceLogText.MaxLoggedCharacters, ServiceLogText.MaxLoggedCharacters + 40);
        Assert.EndsWith(" more)", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Differs from FindRankedMatch, which logs a parse error and completes. Here the task ends
    /// Faulted and carries the exception, so whoever awaits it must expect a failure.
    /// </summary>
    [Fact]
    public void GetUserStatsWithAnUnparsableAnswerEndsWithTheErrorAndNeverCallsBack()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, "<LeaderBoard><Rating>lots</Rating></LeaderBoard>");
        var called = false;

        var task = pump.RunToEnd(service.GetUserStats("Ann", "dev", "", _ => called = true));

        Assert.False(called);
        Assert.Equal(FrameTaskStatus.Faulted, task.Status);
        Assert.IsType<InvalidDataException>(task.Exception);
        // The log line has to name both the operation and the type being read, which tells a
        // maintainer which answer was malformed.
        Assert.Contains(log.Lines, line => line.Contains("GetUserStats", StringComparison.Ordinal) && line.Contains("LeaderBoard", StringComparison.Ordinal));
    }

    [Fact]
    public void FindRankedMatchSendsNameAndDeviceIdAndCallsBackWithTheOpponent()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, MatchDocument);
        uspFindRankedMatchResult? match = null;
        var callbackThread = -1;

        pump.RunToEnd(service.FindRankedMatch("Ann Lee", "dev#1", received =>
        {
            match = received;
            callbackThread = Environment.CurrentManagedThreadId;
        }));

        // A bare "#" would begin the fragment and cut off the query, so it must travel as %23.
        Assert.Equal(route.BaseUrl + Path + "/FindRankedMatch?userName=Ann%20Lee&deviceId=dev%231", route.Single().Url);
        Assert.Equal(Environment.CurrentManagedThreadId, callbackThread);
        Assert.NotNull(match);
        Assert.Equal(991, match.Id);
        Assert.Equal(5, match.UserId);
        Assert.Equal(1310, match.Rating);
        Assert.Equal(1102, match.Level);
        Assert.Equal("sg;0;1102;3\ncm;1.25;pr1;pl1", match.GameData);
        Assert.Equal("Win", match.Results);
        Assert.Equal(0.5, match.Score);
        Assert.Equal(new DateTime(2026, 11, 30, 8, 0, 0), match.CreateDate);
        Assert.Equal("Anna", match.UserName);
        // An element missing from the answer leaves its property null and does not make the parse
        // fail.
        Assert.Null(match.League);
        Assert.Equal("https://example.invalid/a.jpg", match.Avatar);
    }

    /// <summary>
    /// Unlike GetUserStats, this operation reports the status even when the body is empty, so the
    /// 404 row expects "404 Not Found" and not "Empty response".
    /// </summary>
    [Theory]
    [InlineData(404, "WWW Error: 404 Not Found")]
    [InlineData(0, "WWW Error: ")]
    public void FindRankedMatchCallsBackWithNothingWhenTheRequestFails(int status, string line)
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(status, "");
        var service = new SolitaireService(status == 0 ? LoopbackServer.UnusedAddress() : route.BaseUrl + Path);
        var calls = new List<uspFindRankedMatchResult?>();

        pump.RunToEnd(service.FindRankedMatch("Ann", "dev", calls.Add));

        Assert.Equal([null], calls);
        // The wording of a connection failure differs between platforms, so that row checks only
        // the prefix and that some text follows it.
        Assert.Contains(log.Lines, logged => logged.StartsWith(line, StringComparison.Ordinal) && logged.Length > "WWW Error: ".Length);
    }

    /// <summary>
    /// The rows are a wrong root element, an unclosed one, an empty body and plain text. The empty
    /// body with status 200 goes to the parser here, whereas GetUserStats treats it as an error and
    /// calls back with null.
    /// </summary>
    [Theory]
    [InlineData("<LeaderBoard><UserId>1</UserId></LeaderBoard>")]
    [InlineData("<uspFindRankedMatchResult><Id>1</Id>")]
    [InlineData("")]
    [InlineData("not xml at all")]
    public void FindRankedMatchLogsAnAnswerItCannotParseAndNeverCallsBack(string body)
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, body);
        var called = false;

        var task = pump.RunToEnd(service.FindRankedMatch("Ann", "dev", _ => called = true));

        Assert.False(called);
        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Contains(log.Lines, line => line.StartsWith("FindRankedMatch: InvalidDataException", StringComparison.Ordinal));
    }

    /// <summary>
    /// The callback runs inside the part whose errors are caught and logged, so a broken screen
    /// cannot fault the task.
    /// </summary>
    [Fact]
    public void FindRankedMatchCatchesAnErrorInsideItsCallback()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, MatchDocument);

        var task = pump.RunToEnd(service.FindRankedMatch("Ann", "dev", _ => throw new InvalidOperationException("screen gone")));

        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Contains(log.Lines, line => line.Contains("screen gone", StringComparison.Ordinal));
    }

    /// <summary>
    /// The error appears on the finished task and is not thrown by the call itself. UpdateUser and
    /// InsertRankedGame differ: they turn null into an empty string.
    /// </summary>
    [Theory]
    [InlineData(null, "dev")]
    [InlineData("Ann", null)]
    public void FindRankedMatchWithoutNameOrDeviceIdSendsNothingAndNeverCallsBack(string? name, string? deviceId)
    {
        var (route, service) = Service();
        var called = false;

        var task = pump.RunToEnd(service.FindRankedMatch(name, deviceId, _ => called = true));

        Assert.Equal(FrameTaskStatus.Faulted, task.Status);
        Assert.IsType<ArgumentNullException>(task.Exception);
        Assert.False(called);
        Assert.Empty(route.Requests);
    }

    [Fact]
    public void InsertRankedGamePostsTheTemplateWithEveryValueInsideItsJsonString()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(200, "<ok/>");
        // The line breaks, the space and the percent sign are the characters that must be escaped
        // here; semicolons stay as they are.
        const string GameData = "sg;0;1102;3\ncm;1.25;pr1;pl1\nwi;80.5;; 100%";

        using (new CultureScope("en-US"))
        {
            pump.RunToEnd(service.InsertRankedGame("Ann \"The\" \\Ace\\", "dev\n1", -3, 1102, GameData, "Win", 0.5));
        }

        var request = route.Single();
        // Two escapings are at work. The name and device id are escaped as JSON strings, while
        // gameData is percent-escaped, so its line break becomes %0A, its space %20 and its
        // percent sign %25. Numbers are sent as strings, and the comma before the closing brace
        // belongs to the exact text.
        const string Expected =
            "{\"name\":\"Ann \\\"The\\\" \\\\Ace\\\\\",\"deviceId\":\"dev\\n1\",\"gameReplayId\":\"-3\",\"level\":\"1102\","
            + "\"gameData\":\"sg;0;1102;3%0Acm;1.25;pr1;pl1%0Awi;80.5;;%20100%25\",\"results\":\"Win\",\"score\":\"0.5\",}";
        Assert.Equal("POST", request.Method);
        Assert.Equal(route.BaseUrl + Path + "/InsertRankedGame2", request.Url);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal(Expected, request.BodyText);
        // 0xEF is the first byte of a UTF-8 byte order mark, which must not precede the JSON.
        Assert.NotEqual(0xEF, request.Body[0]);

        // Read back by a JSON parser, every value is exactly what was given: nothing escaped its string.
        using var json = JsonDocument.Parse(request.BodyText, new JsonDocumentOptions { AllowTrailingCommas = true });
        Assert.Equal("Ann \"The\" \\Ace\\", json.RootElement.GetProperty("name").GetString());
        Assert.Equal("dev\n1", json.RootElement.GetProperty("deviceId").GetString());
        // Parsing the JSON undoes only the outer layer; the percent-escapes need a second step
        // before the text equals the input.
        Assert.Equal(GameData, Uri.UnescapeDataString(json.RootElement.GetProperty("gameData").GetString()!));
        // Counting the members shows that no quote in a value managed to add one of its own.
        Assert.Equal(7, json.RootElement.EnumerateObject().Count());

        Assert.Contains("WWW : InsertRankedGame url: " + route.BaseUrl + Path + "/InsertRankedGame2", log.Lines);
        // The device id is a secret of the player's: the logged body carries it masked.
        Assert.Contains("WWW : InsertRankedGame Data: " + Expected.Replace("dev\\n1", ServiceLogText.Mask, StringComparison.Ordinal), log.Lines);
        Assert.Contains("InsertRankedGame WWW Ok!: <ok/>", log.Lines);
    }

    /// <summary>
    /// The decimal sign follows the culture, so 0.5 becomes "0,5" in German and French. The sum 0.1
    /// + 0.2 is 0.30000000000000004 as a double and must still be written as "0.3".
    /// </summary>
    [Theory]
    [InlineData("en-US", 0.5, "0.5")]
    [InlineData("de-DE", 0.5, "0,5")]
    [InlineData("fr-FR", 0.5, "0,5")]
    [InlineData("en-US", 1.0, "1")]
    [InlineData("de-DE", 0.0, "0")]
    [InlineData("en-US", 0.1 + 0.2, "0.3")]
    public void InsertRankedGameWritesTheScoreInTheCurrentCulture(string culture, double score, string text)
    {
        var (route, service) = Service();

        using (new CultureScope(culture))
        {
            // The nulls become empty JSON strings; no member is dropped and the word null is not
            // written.
            pump.RunToEnd(service.InsertRankedGame(null, null, 0, 1, null, null, score));
        }

        Assert.Equal(
            "{\"name\":\"\",\"deviceId\":\"\",\"gameReplayId\":\"0\",\"level\":\"1\",\"gameData\":\"\",\"results\":\"\",\"score\":\"" + text + "\",}",
            route.Single().BodyText);
    }

    [Fact]
    public void InsertRankedGameLogsAFailedPost()
    {
        var (route, service) = Service();
        route.Answer = _ => CannedAnswer.Text(400, "bad");

        pump.RunToEnd(service.InsertRankedGame("Ann", "dev", 1, 1, "", "Lose", 0));

        Assert.Contains("InsertRankedGame WWW Error: 400 Bad Request", log.Lines);
    }

    [Fact]
    public void ClosingTheScreenCancelsTheRequestInFlightAndNothingCallsBack()
    {
        var (route, service) = Service();
        // The server keeps this answer back until it is released, which leaves the request in
        // flight while the runner closes.
        route.Answer = _ => CannedAnswer.Held(LeaderBoardDocument);
        var called = false;
        var task = pump.Runner.Start(service.GetUserStats("Ann", "dev", "", _ => called = true));
        pump.Frame();
        // Waits until the server has the request. Without it, Close might cancel a task that had
        // sent nothing, and the test would prove less.
        route.WaitForRequests(1);

        pump.Runner.Close();
        // Released only after the close, so the answer comes too late. The ten frames that follow
        // give a wrongly surviving callback the chance to run and be noticed.
        route.ReleaseHeldAnswers();
        pump.Frames(10);

        Assert.False(called);
        Assert.Equal(FrameTaskStatus.Canceled, task.Status);
        // Cancelling is not an error: neither a success nor a failure line may be logged.
        Assert.DoesNotContain(log.Lines, line => line.StartsWith("WWW", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingIsSentUntilTheTaskIsStarted()
    {
        var (route, service) = Service();
        var task = service.InsertRankedGame("Ann", "dev", 1, 1, "", "Win", 1);
        // Created and dropped without being started, so the single request at the end can only
        // come from the first task.
        _ = service.UpdateUser("Ann", "dev", "", "", "", "");

        pump.Frames(3);
        Assert.Empty(route.Requests);

        pump.RunToEnd(task);
        Assert.Single(route.Requests);
    }

    /// <summary>
    /// Blank text counts as no address, like null and "". This relies on no local service being
    /// registered, since the requests would otherwise go there.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("   ")]
    public void WithoutAServiceAddressEveryOperationLogsAndCallsBackWithNothing(string? baseUrl)
    {
        var service = new SolitaireService(baseUrl);
        var stats = new List<LeaderBoard?>();
        var matches = new List<uspFindRankedMatchResult?>();

        pump.RunToEnd(service.GetUserStats("Ann", "dev", "", stats.Add));
        pump.RunToEnd(service.FindRankedMatch("Ann", "dev", matches.Add));
        pump.RunToEnd(service.UpdateUser("Ann", "dev", "", "", "", ""));
        pump.RunToEnd(service.InsertRankedGame("Ann", "dev", 1, 1, "", "Win", 1));

        Assert.Equal([null], stats);
        Assert.Equal([null], matches);
        // One line for each of the four operations, including the two that have no callback
        // through which to report.
        Assert.Equal(4, log.Lines.Count(line => line.Contains("not configured", StringComparison.Ordinal)));
    }
}
