using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Options;
using Solitaire.Server.Protocol;

namespace Solitaire.Server.Security;

/// <summary>
/// New device ids per address: each address may bring <see cref="GameServiceOptions.NewDevicesPerAddressPerHour"/>
/// players the service has not seen in any hour, so one machine can't make throwaway accounts by the
/// hundred. An IPv6 address counts by its /64 network, which one subscriber usually holds whole. Kept
/// in memory per instance; the time comes from the <see cref="TimeProvider"/>.
/// </summary>
public sealed class NewDeviceLimiter(IOptions<GameServiceOptions> options, TimeProvider time)
{
    private static readonly TimeSpan Window = TimeSpan.FromHours(1);

    private readonly Dictionary<string, Queue<DateTimeOffset>> arrivals = new(StringComparer.Ordinal);
    private DateTimeOffset lastSweep = DateTimeOffset.MinValue;

    /// <summary>The address's network as the limits count it: an IPv4 address whole, an IPv6 address by its first 64 bits.</summary>
    public static string NetworkOf(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    /// <summary>Counts a new device of the address.</summary>
    /// <exception cref="ProtocolException">The address has brought its share of new devices this hour (429).</exception>
    public void Admit(IPAddress? address)
    {
        var network = NetworkOf(address);
        var now = time.GetUtcNow();
        lock (arrivals)
        {
            Sweep(now);
            if (!arrivals.TryGetValue(network, out var times))
            {
                arrivals[network] = times = new Queue<DateTimeOffset>();
            }

            while (times.Count > 0 && now - times.Peek() >= Window)
            {
                times.Dequeue();
            }

            if (times.Count >= options.Value.NewDevicesPerAddressPerHour)
            {
                throw new ProtocolException("too many new players from this address; try again later", StatusCodes.Status429TooManyRequests);
            }

            times.Enqueue(now);
        }
    }

    // Addresses whose last arrival is an hour old are forgotten, so the table holds only the last hour's addresses.
    private void Sweep(DateTimeOffset now)
    {
        if (now - lastSweep < Window)
        {
            return;
        }

        lastSweep = now;
        foreach (var (network, times) in arrivals.ToList())
        {
            if (times.Count == 0 || now - times.Last() >= Window)
            {
                arrivals.Remove(network);
            }
        }
    }
}
