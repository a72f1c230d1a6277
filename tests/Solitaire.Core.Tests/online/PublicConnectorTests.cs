using System.Net;
using System.Net.Sockets;
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class PublicConnectorTests
{
    [Theory]
    [InlineData("93.184.215.14", true)]
    [InlineData("8.8.8.8", true)]
    [InlineData("100.63.255.255", true)]
    [InlineData("172.32.0.1", true)]
    [InlineData("2606:2800:21f:cb07:6820:80da:af6b:8b2c", true)]
    [InlineData("::ffff:8.8.8.8", true)]
    [InlineData("2002:0808:0808::1", true)]
    [InlineData("127.0.0.1", false)]
    [InlineData("127.255.0.9", false)]
    [InlineData("0.0.0.0", false)]
    [InlineData("10.1.2.3", false)]
    [InlineData("172.16.0.1", false)]
    [InlineData("172.31.255.255", false)]
    [InlineData("192.168.1.1", false)]
    [InlineData("169.254.169.254", false)]
    [InlineData("100.64.0.1", false)]
    [InlineData("100.100.100.200", false)]
    [InlineData("192.0.0.170", false)]
    [InlineData("192.0.2.1", false)]
    [InlineData("198.18.0.1", false)]
    [InlineData("203.0.113.9", false)]
    [InlineData("224.0.0.1", false)]
    [InlineData("240.0.0.1", false)]
    [InlineData("255.255.255.255", false)]
    [InlineData("::", false)]
    [InlineData("::1", false)]
    [InlineData("::ffff:127.0.0.1", false)]
    [InlineData("::ffff:169.254.169.254", false)]
    [InlineData("::ffff:192.168.1.1", false)]
    [InlineData("::127.0.0.1", false)]
    [InlineData("64:ff9b::a9fe:a9fe", false)]
    [InlineData("2002:c0a8:0101::1", false)]
    [InlineData("fe80::1", false)]
    [InlineData("fe80::1%2", false)]
    [InlineData("fec0::1", false)]
    [InlineData("fc00::1", false)]
    [InlineData("fd12:3456:789a::1", false)]
    [InlineData("ff02::1", false)]
    [InlineData("2001:db8::1", false)]
    [InlineData("2001:0:4136:e378:8000:63bf:3fff:fdd2", false)]
    [InlineData("100::1", false)]
    public void OnlyPublicUnicastAddressesArePublic(string address, bool isPublic) =>
        Assert.Equal(isPublic, PublicAddresses.IsPublic(IPAddress.Parse(address)));

    [Theory]
    [InlineData("169.254.169.254")]
    [InlineData("192.168.1.1")]
    [InlineData("127.0.0.1")]
    [InlineData("::1")]
    [InlineData("::ffff:127.0.0.1")]
    [InlineData("fd00::5")]
    public async Task ANameThatResolvesToAnAddressThatIsNotPublicIsNeverConnected(string address)
    {
        using var listener = new TcpListener(IPAddress.Parse(address).IsIPv4MappedToIPv6 || address == "127.0.0.1" ? IPAddress.Loopback : IPAddress.IPv6Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var resolved = new List<string>();
        var connector = new PublicConnector((host, _) =>
        {
            resolved.Add(host);
            return Task.FromResult(new[] { IPAddress.Parse(address) });
        });

        var refusal = await Assert.ThrowsAsync<HttpRequestException>(async () => await connector.ConnectAsync(new DnsEndPoint("pictures.example", port), CancellationToken.None));

        Assert.Equal(["pictures.example"], resolved);
        Assert.Contains("not a public address", refusal.Message, StringComparison.Ordinal);
        Assert.False(listener.Pending());
    }

    [Fact]
    public async Task OnePrivateAnswerAmongPublicOnesRefusesTheName()
    {
        var connector = new PublicConnector((_, _) => Task.FromResult(new[] { IPAddress.Parse("93.184.215.14"), IPAddress.Parse("10.0.0.7") }));

        await Assert.ThrowsAsync<HttpRequestException>(() => connector.AddressesAsync("mixed.example", CancellationToken.None));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("[::1]")]
    [InlineData("169.254.169.254")]
    public async Task AnAddressWrittenAsItselfIsCheckedWithoutAskingTheResolver(string host)
    {
        var connector = new PublicConnector((_, _) => throw new InvalidOperationException("no name to resolve"));

        await Assert.ThrowsAsync<HttpRequestException>(() => connector.AddressesAsync(host, CancellationToken.None));
    }
}
