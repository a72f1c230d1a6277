/*
 * Checks the hits that AnalyticsGA.LogScreenView builds, sends and logs, with a loopback server as
 * the collector. The settings are static, so their values are saved when the test object is made,
 * the constructor points them at a route of its own, and Dispose restores them. The tests pump the
 * returned task through a FramePump, then look at what the route received and what LogCapture
 * recorded.
 */
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;
using Solitaire.Core.Telemetry;
using Solitaire.Core.Tests.Online;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Telemetry;

[Collection(TelemetryCollection.Name)]
public sealed class AnalyticsGATests : IDisposable
{
    private readonly FramePump pump = new();
    private readonly LogCapture log = new();
    private readonly LoopbackServer.Route route;
    private readonly (string BaseUrl, string Tracking, string Device, string Name, string Id, string Version) saved =
        (AnalyticsGA.baseUrl, AnalyticsGA.GATrackingID, AnalyticsGA.DeviceUniqueID, AnalyticsGA.AppName, AnalyticsGA.AppID, AnalyticsGA.Version);

    public AnalyticsGATests(LoopbackServer server)
    {
        route = server.NewRoute();
        // The query is appended directly, so the base must already end in the question mark.
        AnalyticsGA.baseUrl = route.BaseUrl + "/collect?";
        AnalyticsGA.GATrackingID = "UA-12345678-1";
        AnalyticsGA.DeviceUniqueID = "a1b2c3";
        AnalyticsGA.AppName = "Solitaire";
        AnalyticsGA.AppID = "Solitaire.Desktop";
        AnalyticsGA.Version = "1.2 beta";
    }

    public void Dispose()
    {
        (AnalyticsGA.baseUrl, AnalyticsGA.GATrackingID, AnalyticsGA.DeviceUniqueID, AnalyticsGA.AppName, AnalyticsGA.AppID, AnalyticsGA.Version) = saved;
        log.Dispose();
        pump.Dispose();
    }

    [Fact]
    public void AScreenViewHitCarriesEveryKeyInOrderWithEscapedValues()
    {
        pump.RunToEnd(AnalyticsGA.LogScreenView("Head To Head"));

        var url = route.Single().Url;
        Assert.StartsWith(
            route.BaseUrl + "/collect?v=1&tid=UA-12345678-1&cid=a1b2c3&t=screenview&cd=Head%20To%20Head&an=Solitaire&av=1.2%20beta&aid=Solitaire.Desktop&z=",
            url,
            StringComparison.Ordinal);
        // The cache buster differs between hits, so it is matched by shape, one to seven digits,
        // rather than by value.
        Assert.Matches("&z=[0-9]{1,7}$", url);
        // The logged URL equals the one sent except for the client id, which is masked.
        Assert.Contains("LogScreenView : " + url.Replace("cid=a1b2c3", "cid=" + ServiceLogText.Mask, StringComparison.Ordinal), log.Lines);
    }

    [Fact]
    public void ScreensOpenedOneAfterAnotherAreSentInThatOrderWithOneClientIdAndDifferentCacheBusters()
    {
        pump.Runner.Start(AnalyticsGA.LogScreenView("Menu"));
        pump.Runner.Start(AnalyticsGA.LogScreenView("Game"));
        pump.Until(() => pump.Runner.ActiveCount == 0);
        route.WaitForRequests(2);

        // Sending order is read from the log. The requests may reach the server in either order,
        // which is why their names are sorted before comparing.
        var sent = log.Lines.Where(line => line.StartsWith("LogScreenView : ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, sent.Count);
        Assert.Contains("&cd=Menu&", sent[0], StringComparison.Ordinal);
        Assert.Contains("&cd=Game&", sent[1], StringComparison.Ordinal);
        var requests = route.Requests;
        Assert.Equal(["Game", "Menu"], requests.Select(request => request.Query("cd")).Order());
        Assert.All(requests, request => Assert.Equal("a1b2c3", request.Query("cid")));
        Assert.NotEqual(requests[0].Query("z"), requests[1].Query("z"));
    }

    [Fact]
    public void AnAbsentScreenNameEndsTheTaskBeforeAnythingIsSent()
    {
        var task = pump.RunToEnd(AnalyticsGA.LogScreenView(null));

        // The failure stays in the task's status; RunToEnd itself does not throw.
        Assert.Equal(FrameTaskStatus.Faulted, task.Status);
        Assert.Empty(route.Requests);
    }

    [Fact]
    public void WithoutACollectorTheHitIsLoggedAsNotSent()
    {
        AnalyticsGA.baseUrl = "";

        var task = pump.RunToEnd(AnalyticsGA.LogScreenView("Menu"));

        // A hit that is not sent still counts as a normal end, unlike the absent name above; the
        // log line tells the difference.
        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Contains(log.Lines, line => line.Contains("not configured", StringComparison.Ordinal));
    }
}
