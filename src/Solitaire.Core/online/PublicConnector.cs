using System.Net;
using System.Net.Sockets;

namespace Solitaire.Core.Online;

/// <summary>
/// Opens connections for an HTTP handler (its ConnectCallback) only to public addresses: the host is
/// resolved here, every address it resolves to must be public (<see cref="PublicAddresses"/>), and the
/// socket connects to the address that was checked, so a name that resolves once to a public and then
/// to a private address (rebinding) still can't reach the private one.
/// </summary>
public sealed class PublicConnector
{
    private readonly Func<string, CancellationToken, Task<IPAddress[]>> resolve;

    /// <summary>A connector that resolves names with the given resolver (tests give one that needs no network).</summary>
    public PublicConnector(Func<string, CancellationToken, Task<IPAddress[]>> resolve) =>
        this.resolve = resolve ?? throw new ArgumentNullException(nameof(resolve));

    /// <summary>A connector that resolves names with the system's name service.</summary>
    public static PublicConnector Default { get; } = new(Dns.GetHostAddressesAsync);

    /// <summary>
    /// Connects to a public address of the end point's host, trying each in turn.
    /// </summary>
    /// <exception cref="HttpRequestException">The host has no address, or one of its addresses is not public; nothing was connected.</exception>
    public async ValueTask<Stream> ConnectAsync(DnsEndPoint endPoint, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(endPoint);
        var addresses = await AddressesAsync(endPoint.Host, cancellationToken).ConfigureAwait(false);
        SocketException? last = null;
        foreach (var address in addresses)
        {
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(address, endPoint.Port), cancellationToken).ConfigureAwait(false);
                if (socket.RemoteEndPoint is not IPEndPoint connected || !PublicAddresses.IsPublic(connected.Address))
                {
                    throw new HttpRequestException($"the connection to {endPoint.Host} ended at an address that is not public");
                }

                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException error)
            {
                socket.Dispose();
                last = error;
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        }

        throw new HttpRequestException($"no connection to {endPoint.Host}", last);
    }

    /// <summary>The host's addresses once each is known to be public.</summary>
    /// <exception cref="HttpRequestException">The host has none, or one that is not public.</exception>
    public async Task<IPAddress[]> AddressesAsync(string host, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(host);
        var literal = host.StartsWith('[') && host.EndsWith(']') ? host[1..^1] : host;
        var addresses = IPAddress.TryParse(literal, out var address) ? [address] : await resolve(host, cancellationToken).ConfigureAwait(false);
        if (addresses.Length == 0)
        {
            throw new HttpRequestException($"{host} has no address");
        }

        // One private answer among public ones is as good as a private answer: the name is not someone else's picture host.
        return addresses.All(PublicAddresses.IsPublic)
            ? addresses
            : throw new HttpRequestException($"{host} is not a public address (loopback, private, link-local or reserved)");
    }
}
