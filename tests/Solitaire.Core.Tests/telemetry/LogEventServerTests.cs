/*
 * Drives LogEventServer against a loopback HTTP server and reads back the addresses it requests
 * and the lines it logs. The client keeps its endpoint and facts in static members, so the
 * constructor points them at a fresh route with known values and Dispose puts the old ones back;
 * the collection keeps other tests from changing them meanwhile. The client's methods return frame
 * tasks that advance only while the FramePump runs them, so a test pumps a task to its end before
 * it looks at route or log.
 */
using System.Text.RegularExpressions;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Core.Telemetry;
using Solitaire.Core.Tests.Online;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Telemetry;

[Collection(TelemetryCollection.Name)]
public sealed partial class LogEventServerTests : IDisposable
{
    private readonly FramePump pump = new();
    private readonly LogCapture log = new();
    private readonly LoopbackServer.Route route;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the values from before the
    /// test changed them. The order of the tuple must match the assignment in Dispose, or a value
    /// goes back into the wrong member.
    /// </summary>
    private readonly (string BaseUrl, string? DeviceId, string Version, string OS, string Culture) saved =
        (LogEventServer.baseUrl, LogEventServer.DeviceUniqueID, LogEventServer.Version, LogEventServer.OS, LogEventServer.CurrentCulture);

    public LogEventServerTests(LoopbackServer server)
    {
        route = server.NewRoute();
        LogEventServer.baseUrl = route.BaseUrl + "/WP7/Service.svc/LogEvent?";
        LogEventServer.DeviceUniqueID = "dev 1";
        LogEventServer.Version = "1.2";
        LogEventServer.OS = "Linux";
        LogEventServer.CurrentCulture = "English";
    }

    public void Dispose()
    {
        (LogEventServer.baseUrl, LogEventServer.DeviceUniqueID, LogEventServer.Version, LogEventServer.OS, LogEventServer.CurrentCulture) = saved;
        // The runner is not part of the saved tuple. It is cleared before the pump goes, so a
        // later report cannot be handed to the runner of a disposed pump.
        LogEventServer.ErrorReportRunner = null;
        log.Dispose();
        pump.Dispose();
    }

    private string Session => LogEventServer.SessionID.ToString("D");

    /// <summary>
    /// The end anchor also requires Random to be the last parameter, and seven digits cap it at
    /// 9999999.
    /// </summary>
    [GeneratedRegex("&Random=([0-9]{1,7})$")]
    private static partial Regex RandomPattern();

    [Fact]
    public void StartSessionSendsTheStartEventWithEveryFactAndEmptyParameters()
    {
        pump.RunToEnd(LogEventServer.StartSession());

        var url = route.Single().Url;
        var expected = route.BaseUrl + "/WP7/Service.svc/LogEvent?AppName=Solitaire&Event=Start&Culture=English&DeviceUniqueID=dev%201"
            + "&SessionID=" + Session + "&Version=1.2&Parameter1=&Parameter2=&LiveAnonymousID=&OS=Linux&Random=";
        Assert.StartsWith(expected, url, StringComparison.Ordinal);
        Assert.Matches(RandomPattern(), url);
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", Session);
        // The device id is the player's: the logged address carries it masked.
        Assert.Contains("LogEvent : " + url.Replace("dev%201", ServiceLogText.Mask, StringComparison.Ordinal), log.Lines);
        Assert.DoesNotContain("dev%201", log.All, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(80, 50)]
    [InlineData(51, 50)]
    [InlineData(50, 50)]
    [InlineData(49, 49)]
    [InlineData(0, 0)]
    public void LogErrorSendsAtMostTheFirstFiftyCharactersOfTheMessage(int length, int sent)
    {
        // The letters cycle through the alphabet, so the text shows which part was kept: for
        // length 80 the first fifty characters start with 'a', while the last fifty would start at
        // index 30 with 'e'.
        var message = string.Concat(Enumerable.Range(0, length).Select(index => (char)('a' + (index % 26))));

        pump.RunToEnd(LogEventServer.LogError(new InvalidOperationException(message)));

        var request = route.Single();
        Assert.Equal("Error", request.Query("Event"));
        // The rows keep sent no larger than length, so the slice cannot run past the end: 51 gives
        // 50 characters, 49 gives all 49.
        Assert.Equal(message[..sent], request.Query("Parameter1"));
        Assert.Equal("", request.Query("Parameter2"));
    }

    [Fact]
    public void EveryValueIsEscaped()
    {
        LogEventServer.OS = "Some OS&x";

        pump.RunToEnd(LogEventServer.LogEvent("Tap & Go", "50% off #1 \"Zoë\""));

        var request = route.Single();
        Assert.Equal("Tap%20%26%20Go", request.Query("Event"));
        // Query hands back the value still escaped, so the expected text is the encoded form. The
        // ë becomes its two UTF-8 bytes, %C3%AB.
        Assert.Equal("50%25%20off%20%231%20%22Zo%C3%AB%22", request.Query("Parameter1"));
        Assert.Equal("Some%20OS%26x", request.Query("OS"));
    }

    [Fact]
    public void EventsOfOneRunShareTheSessionIdAndDrawDifferentRandomNumbers()
    {
        for (var index = 0; index < 5; index++)
        {
            pump.RunToEnd(LogEventServer.LogEvent("Tick", index.ToString()));
        }

        var requests = route.Requests;
        Assert.All(requests, request => Assert.Equal(Session, request.Query("SessionID")));
        // Two different numbers among the five are enough, so a chance repeat does not fail the
        // test. This line also guards the Assert.All calls, which would pass on an empty list.
        Assert.True(requests.Select(request => request.Query("Random")).Distinct().Count() > 1);
        Assert.All(requests, request => Assert.InRange(int.Parse(request.Query("Random")), 0, 9_999_999));
    }

    [Fact]
    public void AnAbsentValueEndsTheTaskBeforeAnythingIsSent()
    {
        LogEventServer.DeviceUniqueID = null;

        var start = pump.RunToEnd(LogEventServer.StartSession());
        // Here the exception is absent as well as the device id. RunToEnd returns a faulted task
        // instead of throwing, which lets the statuses be compared below.
        var error = pump.RunToEnd(LogEventServer.LogError(null));

        Assert.Equal(FrameTaskStatus.Faulted, start.Status);
        Assert.Equal(FrameTaskStatus.Faulted, error.Status);
        Assert.Empty(route.Requests);
        Assert.Contains(log.Lines, line => line.Contains("\"LogEvent\" failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedRequestIsForgottenWithoutALogLine()
    {
        // A request to this address is expected to fail. The task must still complete, and the
        // only log line is the one with the address.
        LogEventServer.baseUrl = LoopbackServer.UnusedAddress() + "/WP7/Service.svc/LogEvent?";

        var task = pump.RunToEnd(LogEventServer.StartSession());

        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Single(log.Lines);
        Assert.StartsWith("LogEvent : ", log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnEndpointTheEventIsLoggedAsNotSent()
    {
        LogEventServer.baseUrl = "";

        var task = pump.RunToEnd(LogEventServer.StartSession());

        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Contains(log.Lines, line => line.Contains("not configured", StringComparison.Ordinal));
    }

    [Fact]
    public void ReportErrorFromAWorkerThreadSendsTheReportOnTheRunnersFrame()
    {
        LogEventServer.ErrorReportRunner = pump.Runner;

        var worker = new Thread(() => LogEventServer.ReportError(new InvalidOperationException("streak watcher broke")));
        worker.Start();
        // The worker has ended before the first frame is pumped, so the report has to wait with
        // the runner until the pump below advances it.
        worker.Join();
        // Waiting for the runner to be idle as well lets the task finish before Dispose restores
        // the static members it may still read.
        pump.Until(() => route.Requests.Count == 1 && pump.Runner.ActiveCount == 0);

        Assert.Equal("streak%20watcher%20broke", route.Single().Query("Parameter1"));
        Assert.Contains(log.Lines, line => line.StartsWith("LogEvent : ", StringComparison.Ordinal));
    }

    [Fact]
    public void ReportErrorWithoutARunnerDropsTheReportQuietly()
    {
        LogEventServer.ErrorReportRunner = null;

        LogEventServer.ReportError(new InvalidOperationException("lost"));

        Assert.Contains(log.Lines, line => line.Contains("not sent", StringComparison.Ordinal));
        Assert.Empty(route.Requests);
    }
}
