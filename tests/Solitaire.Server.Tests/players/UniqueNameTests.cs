using System.Net;
using System.Xml;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Players;

/// <summary>One name, one player: a name someone holds, a computer player's above all, can't be claimed again in any of its spellings.</summary>
[Collection(ServiceCollection.Name)]
public sealed class UniqueNameTests(ServiceFixture service)
{
    [Theory]
    [InlineData("Otto%20Quill")]
    [InlineData("otto%20quill")]
    [InlineData("%20%20OTTO%20%20QUILL%20")]
    [InlineData("%EF%BC%AF%EF%BD%94%EF%BD%94%EF%BD%8F%20%EF%BC%B1%EF%BD%95%EF%BD%89%EF%BD%8C%EF%BD%8C")]
    [InlineData("Otto%E2%80%8B%20Quill")]
    [InlineData("Pip%20Sorrel")]
    public async Task AComputerPlayersNameInAnySpellingIsRefusedAndThePlayerKeepsTheOldName(string name)
    {
        var device = "poser-" + Guid.NewGuid().ToString("N");
        using var first = await service.GetAsync("/UpdateUser2?name=Fern%20Hollow" + device[^6..] + "&deviceId=" + device + "&avatar=%2FAvatars%2Fclown_256.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        using var claim = await service.GetAsync("/UpdateUser2?name=" + name + "&deviceId=" + device + "&avatar=%2FAvatars%2Fspyware_256.png");

        Assert.Equal(HttpStatusCode.Conflict, claim.StatusCode);
        Assert.Matches("^the name \".+\" is taken by another player; the profile is unchanged$", await claim.Content.ReadAsStringAsync());
        Assert.Equal("Fern Hollow" + device[^6..], NameOf(await StatsAsync(device)));
    }

    [Fact]
    public async Task APlayersNameCanNotBeClaimedByAnotherDeviceButItsHolderMayRewriteIt()
    {
        var holder = "holder-" + Guid.NewGuid().ToString("N");
        var other = "other-" + Guid.NewGuid().ToString("N");
        var name = "Quinn Ashdown " + holder[^5..];
        using var claimed = await service.GetAsync("/UpdateUser2?name=" + Uri.EscapeDataString(name) + "&deviceId=" + holder);
        Assert.Equal(HttpStatusCode.OK, claimed.StatusCode);

        using var second = await service.GetAsync("/UpdateUser2?name=" + Uri.EscapeDataString(name.ToUpperInvariant()) + "&deviceId=" + other);
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);

        using var rewritten = await service.GetAsync("/UpdateUser2?name=" + Uri.EscapeDataString(name.ToLowerInvariant()) + "&deviceId=" + holder);
        Assert.Equal(HttpStatusCode.OK, rewritten.StatusCode);
        Assert.Equal(name.ToLowerInvariant(), NameOf(await rewritten.Content.ReadAsStringAsync()));
    }

    [Fact]
    public async Task RequestsThatOnlyPassATakenNameAlongAreAnsweredAndKeepThePlayersOwnName()
    {
        var device = "passer-" + Guid.NewGuid().ToString("N");
        var newcomer = "newcomer-" + Guid.NewGuid().ToString("N");
        using var first = await service.GetAsync("/UpdateUser2?name=Lark%20Penhallow" + device[^5..] + "&deviceId=" + device);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        using var stats = await service.GetAsync("/GetUserStats2?name=Otto%20Quill&deviceId=" + device + "&email=&cache=1");
        using var match = await service.GetAsync("/FindRankedMatch?userName=Otto%20Quill&deviceId=" + device);
        using var fresh = await service.GetAsync("/GetUserStats2?name=otto%20QUILL&deviceId=" + newcomer + "&email=&cache=2");

        Assert.Equal(HttpStatusCode.OK, stats.StatusCode);
        Assert.Equal(HttpStatusCode.OK, match.StatusCode);
        Assert.Equal("Lark Penhallow" + device[^5..], NameOf(await stats.Content.ReadAsStringAsync()));
        Assert.Equal("Lark Penhallow" + device[^5..], NameOf(await StatsAsync(device)));
        Assert.Equal(HttpStatusCode.OK, fresh.StatusCode);
        Assert.Equal("No Name", NameOf(await fresh.Content.ReadAsStringAsync()));
    }

    [Fact]
    public void TheGamesClientHearsThatTheNameIsTakenWhileAFreeNameGoesThroughSilently()
    {
        using var pump = new ClientPump();
        var client = new Core.Online.SolitaireService(service.BaseUrl);
        var device = "client-" + Guid.NewGuid().ToString("N");
        var refusals = new List<string>();

        pump.RunToEnd(client.UpdateUser("Tamsin Reed " + device[^5..], device, "/Avatars/guide_256.png", "", "", "", refusals.Add));
        pump.RunToEnd(client.UpdateUser("OTTO QUILL", device, "/Avatars/spyware_256.png", "", "", "", refusals.Add));

        Assert.Equal(["the name \"OTTO QUILL\" is taken by another player; the profile is unchanged"], refusals);
    }

    private async Task<string> StatsAsync(string device)
    {
        using var answer = await service.GetAsync("/GetUserStats2?name=&deviceId=" + device + "&email=&cache=" + Guid.NewGuid());
        return await answer.Content.ReadAsStringAsync();
    }

    private static string NameOf(string answer)
    {
        var document = new XmlDocument();
        document.LoadXml(answer);
        return document.DocumentElement!["UserName"]!.InnerText;
    }
}
