using System.Net;
using System.Net.Sockets;

namespace Solitaire.Core.Online;

/// <summary>
/// Which IP addresses lie on the public internet, for addresses that other players choose (avatars):
/// a picture address must never aim the service or a player's game at this machine, its network or a
/// cloud's metadata service.
/// </summary>
public static class PublicAddresses
{
    /// <summary>
    /// True for a public unicast address. Refused: the unspecified and loopback addresses, the private
    /// ranges (10/8, 172.16/12, 192.168/16), carrier-grade NAT (100.64/10), link-local (169.254/16, where
    /// the metadata service 169.254.169.254 lives), "this network" (0/8), the protocol-assignment,
    /// documentation and benchmarking ranges, multicast, the reserved 240/4 and broadcast; in IPv6 every
    /// address outside global unicast (2000::/3), unique-local (fc00::/7), link- and site-local, multicast,
    /// documentation (2001:db8::/32) and Teredo (2001::/32). An IPv4 address written in IPv6 (mapped,
    /// compatible, NAT64 64:ff9b::/96 or 6to4 2002::/16) is judged as the IPv4 address it carries.
    /// </summary>
    public static bool IsPublic(IPAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.AddressFamily == AddressFamily.InterNetwork)
        {
            return IsPublicV4(address.GetAddressBytes());
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return false;
        }

        var bytes = address.GetAddressBytes();
        if (address.IsIPv4MappedToIPv6 || (bytes.AsSpan(0, 12).IndexOfAnyExcept((byte)0) < 0))
        {
            // Mapped (::ffff:a.b.c.d) or compatible (::a.b.c.d, which also covers :: and ::1).
            return IsPublicV4(bytes.AsSpan(12));
        }

        if (bytes[0] == 0x00 && bytes[1] == 0x64 && bytes[2] == 0xff && bytes[3] == 0x9b && bytes.AsSpan(4, 8).IndexOfAnyExcept((byte)0) < 0)
        {
            return IsPublicV4(bytes.AsSpan(12));
        }

        if (bytes[0] == 0x20 && bytes[1] == 0x02)
        {
            return IsPublicV4(bytes.AsSpan(2, 4));
        }

        if ((bytes[0] & 0xE0) != 0x20)
        {
            // Outside 2000::/3: unique-local, link-local, site-local, multicast, discard and the rest.
            return false;
        }

        var isTeredo = bytes[0] == 0x20 && bytes[1] == 0x01 && bytes[2] == 0x00 && bytes[3] == 0x00;
        var isDocumentation = bytes[0] == 0x20 && bytes[1] == 0x01 && bytes[2] == 0x0d && bytes[3] == 0xb8;
        return !isTeredo && !isDocumentation;
    }

    private static bool IsPublicV4(ReadOnlySpan<byte> b) => b switch
    {
        [0, ..] => false,
        [10, ..] => false,
        [100, >= 64 and <= 127, ..] => false,
        [127, ..] => false,
        [169, 254, ..] => false,
        [172, >= 16 and <= 31, ..] => false,
        [192, 0, 0, _] => false,
        [192, 0, 2, _] => false,
        [192, 88, 99, _] => false,
        [192, 168, ..] => false,
        [198, 18 or 19, ..] => false,
        [198, 51, 100, _] => false,
        [203, 0, 113, _] => false,
        [>= 224, ..] => false,
        _ => true,
    };
}
