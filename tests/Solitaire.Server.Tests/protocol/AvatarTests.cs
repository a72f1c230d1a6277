using System.Net;
using System.Xml;
using Microsoft.Extensions.Logging.Abstractions;
using Solitaire.Core.Online;
using Solitaire.Server.Players;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Protocol;

/// <summary>Avatars no one can aim: only packaged pictures and https addresses of hosts that resolve to public addresses are kept.</summary>
[Collection(ServiceCollection.Name)]
public sealed class AvatarTests(ServiceFixture service)
{
    // Names resolved without a network: each name stands for what a name server could answer.
    private static readonly Dictionary<string, IPAddress[]> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["pictures.example"] = [IPAddress.Parse("93.184.215.14"), IPAddress.Parse("2606:2800:21f:cb07:6820:80da:af6b:8b2c")],
        ["metadata.example"] = [IPAddress.Parse("169.254.169.254")],
        ["router.example"] = [IPAddress.Parse("192.168.1.1")],
        ["loopback.example"] = [IPAddress.Parse("127.0.0.1")],
        ["mixed.example"] = [IPAddress.Parse("93.184.215.14"), IPAddress.Parse("10.0.0.7")],
        ["cgnat.example"] = [IPAddress.Parse("100.64.12.1")],
        ["ula.example"] = [IPAddress.Parse("fd12:3456::1")],
        ["mapped.example"] = [IPAddress.Parse("::ffff:127.0.0.1")],
        ["nothing.example"] = [],
    };

    private readonly AvatarRule rule = new(new PublicConnector(Resolve), NullLogger<AvatarRule>.Instance);

    [Theory]
    [InlineData("/Avatars/guard_256.png", "/Avatars/guard_256.png")]
    [InlineData("Avatars/guard_256", "/Avatars/guard_256.png")]
    [InlineData("https://pictures.example/me.jpg", "https://pictures.example/me.jpg")]
    [InlineData("https://93.184.215.14/me.jpg", "https://93.184.215.14/me.jpg")]
    [InlineData("", "")]
    [InlineData("/Avatars/../../etc/passwd", "")]
    [InlineData("/Avatars/not_packaged.png", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("https://user:pass@pictures.example/me.jpg", "")]
    [InlineData("C:\\pictures\\me.png", "")]
    [InlineData("http://pictures.example/me.jpg", "")]
    [InlineData("http://169.254.169.254/latest/meta-data/", "")]
    [InlineData("http://192.168.1.1/cgi-bin/reboot", "")]
    [InlineData("http://127.0.0.1:5080/Solitaire/v1_1/service.svc/UpdateUser2", "")]
    [InlineData("https://169.254.169.254/latest/meta-data/", "")]
    [InlineData("https://192.168.1.1/cgi-bin/reboot", "")]
    [InlineData("https://127.0.0.1:5080/", "")]
    [InlineData("https://[::1]/a.png", "")]
    [InlineData("https://[::ffff:169.254.169.254]/a.png", "")]
    [InlineData("https://[fe80::1]/a.png", "")]
    [InlineData("https://[fd00::1]/a.png", "")]
    [InlineData("https://100.100.100.200/a.png", "")]
    [InlineData("https://0.0.0.0/a.png", "")]
    [InlineData("https://2130706433/a.png", "")]
    [InlineData("https://0x7f.1/a.png", "")]
    [InlineData("https://metadata.example/a.png", "")]
    [InlineData("https://router.example/a.png", "")]
    [InlineData("https://loopback.example/a.png", "")]
    [InlineData("https://mixed.example/a.png", "")]
    [InlineData("https://cgnat.example/a.png", "")]
    [InlineData("https://ula.example/a.png", "")]
    [InlineData("https://mapped.example/a.png", "")]
    [InlineData("https://nothing.example/a.png", "")]
    [InlineData("https://unknown.example/a.png", "")]
    public async Task AnAvatarIsAPackagedPictureOrAnHttpsAddressOfAPublicHostElseNone(string avatar, string stored) =>
        Assert.Equal(stored, await rule.KeepAsync(avatar, CancellationToken.None));

    [Theory]
    [InlineData("http%3A%2F%2F169.254.169.254%2Flatest%2Fmeta-data%2F")]
    [InlineData("http%3A%2F%2F192.168.1.1%2Fcgi-bin%2Freboot")]
    [InlineData("http%3A%2F%2F127.0.0.1%3A5080%2FSolitaire%2Fv1_1%2Fservice.svc%2FFindRankedMatch")]
    [InlineData("https%3A%2F%2F127.0.0.1%3A5080%2Fa.png")]
    [InlineData("https%3A%2F%2Flocalhost%2Fa.png")]
    [InlineData("https%3A%2F%2F%5B%3A%3Affff%3A7f00%3A1%5D%2Fa.png")]
    public async Task TheServiceKeepsTheOldAvatarWhenANewOneCouldAimSomeonesGame(string avatar)
    {
        var device = "avatar-" + Guid.NewGuid().ToString("N");
        using var first = await service.GetAsync("/UpdateUser2?name=&deviceId=" + device + "&avatar=%2FAvatars%2Fguide_256.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);

        using var aimed = await service.GetAsync("/UpdateUser2?name=&deviceId=" + device + "&avatar=" + avatar);

        Assert.Equal(HttpStatusCode.OK, aimed.StatusCode);
        var id = UserId(await aimed.Content.ReadAsStringAsync());
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(service.Folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT avatar FROM players WHERE id = " + id;
        Assert.Equal("/Avatars/guide_256.png", (string?)await command.ExecuteScalarAsync());
    }

    [Theory]
    [InlineData("http://169.254.169.254/latest/meta-data/", null)]
    [InlineData("http://192.168.1.1/cgi-bin/reboot", null)]
    [InlineData("https://127.0.0.1:5080/a.png", null)]
    [InlineData("https://[::ffff:10.0.0.1]/a.png", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("/Avatars/guard_256.png", "/Avatars/guard_256.png")]
    [InlineData("https://pictures.example/me.jpg", "https://pictures.example/me.jpg")]
    public void AnAvatarStoredBeforeTheRuleIsShownToOpponentsOnlyWhenItPassesOnItsFace(string stored, string? shown) =>
        Assert.Equal(shown, AvatarRule.Shown(stored));

    private static Task<IPAddress[]> Resolve(string host, CancellationToken cancellationToken) =>
        Names.TryGetValue(host, out var addresses)
            ? Task.FromResult(addresses)
            : Task.FromException<IPAddress[]>(new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostNotFound));

    private static long UserId(string answer)
    {
        var document = new XmlDocument();
        document.LoadXml(answer);
        return long.Parse(document.DocumentElement!["UserId"]!.InnerText, System.Globalization.CultureInfo.InvariantCulture);
    }
}
