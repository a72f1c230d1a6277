/*
 * Checks that an opponent's avatar is not downloaded from an address that is not public, whether
 * the URL names it outright or a host name resolves to it. One test watches a real local listener,
 * the other supplies the resolver's answer itself.
 */
using System.Net;
using System.Net.Sockets;
using Solitaire.Core.Online;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

public sealed class OpponentAvatarTests
{
    [Theory]
    [InlineData("https://127.0.0.1:{0}/a.png")]
    [InlineData("https://[::ffff:127.0.0.1]:{0}/a.png")]
    [InlineData("https://localhost:{0}/a.png")]
    public async Task AnAvatarOfThisMachineIsNeverFetched(string format)
    {
        // Dual mode lets one socket accept both IPv4 and IPv6 loopback; port 0 has the system pick
        // a free port, which then replaces {0}.
        using var listener = new TcpListener(IPAddress.IPv6Any, 0) { Server = { DualMode = true } };
        listener.Start();
        var address = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, ((IPEndPoint)listener.LocalEndpoint).Port);

        var answer = await OpponentAvatar.DownloadLimitedAsync(address, CancellationToken.None);

        Assert.Null(answer.Bytes);
        Assert.NotNull(answer.Error);
        // An error alone proves little, since this listener never answers a TLS handshake; an
        // empty backlog shows that no connection was made.
        Assert.False(listener.Pending());
    }

    [Theory]
    [InlineData("169.254.169.254")]
    [InlineData("192.168.1.1")]
    [InlineData("127.0.0.1")]
    [InlineData("100.64.0.1")]
    [InlineData("fe80::1")]
    public async Task AnAvatarWhoseNameResolvesToAnAddressThatIsNotPublicIsNeverFetched(string resolved)
    {
        var asked = 0;
        using var client = OpponentAvatar.NewClient(new PublicConnector((_, _) =>
        {
            asked++;
            return Task.FromResult(new[] { IPAddress.Parse(resolved) });
        }));

        var answer = await OpponentAvatar.DownloadLimitedAsync(client, "https://pictures.example/a.png", CancellationToken.None);

        // One lookup shows the refusal followed name resolution.
        Assert.Equal(1, asked);
        Assert.Null(answer.Bytes);
        Assert.Contains("not a public address", answer.Error, StringComparison.Ordinal);
    }
}
