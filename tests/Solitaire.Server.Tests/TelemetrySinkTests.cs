/*
 * Sends one event and one screen view to the service shared by the test collection and compares
 * its row counts before and after. Counting the difference keeps rows left by other tests out of
 * the result.
 */
using System.Net;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests;

/// <summary>The event-logging and screen-view requests of the game are stored, device ids only as keyed hashes.</summary>
[Collection(ServiceCollection.Name)]
public sealed class TelemetrySinkTests(ServiceFixture service)
{
    [Fact]
    public async Task AnEventAndAScreenViewInTheGamesOwnFormAreStored()
    {
        // The paths below start with a slash, so the root's own is removed. Both hang off the
        // server's root, not off the versioned base path of the game requests.
        var root = service.Service.Root.ToString().TrimEnd('/');
        var before = await service.CountsAsync();

        using var logged = await service.Http.GetAsync(root + "/WP7/Service.svc/LogEvent?AppName=Solitaire&Event=Error&Culture=English&DeviceUniqueID=sink-device&SessionID="
            + Guid.NewGuid().ToString("D") + "&Version=1.0.0&Parameter1=Object%20reference%20not%20set&Parameter2=&LiveAnonymousID=&OS=Linux&Random=4711");
        using var viewed = await service.Http.GetAsync(root + "/collect?v=1&tid=UA-00000000-1&cid=sink-client&t=screenview&cd=Head%20to%20head&an=Solitaire&av=1.0.0&aid=solitaire.desktop&z=99");

        Assert.Equal(HttpStatusCode.OK, logged.StatusCode);
        Assert.Equal(HttpStatusCode.OK, viewed.StatusCode);
        var after = await service.CountsAsync();
        // Exactly one row more of each kind: this relies on xUnit running the tests of one
        // collection one after another.
        Assert.Equal((before.Events + 1, before.Views + 1), (after.Events, after.Views));
    }
}
