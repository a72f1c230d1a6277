/*
 * Drives the limiter directly with a hand-moved clock, so an hour passes without waiting, and
 * checks which addresses share one allowance.
 */
using System.Net;
using Microsoft.Extensions.Options;
using Solitaire.Server.Protocol;
using Solitaire.Server.Security;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Security;

public sealed class NewDeviceLimiterTests
{
    [Fact]
    public void AnAddressBringsItsShareOfNewDevicesAnHourAndOthersKeepTheirOwn()
    {
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 3, 8, 0, 0, TimeSpan.Zero));
        var limiter = new NewDeviceLimiter(Options.Create(new GameServiceOptions { NewDevicesPerAddressPerHour = 3 }), clock);
        var home = IPAddress.Parse("203.0.113.7");

        // Arrivals fall at 8:00, 8:10 and 8:20, and the clock ends at 8:30 with all three places
        // taken.
        for (var device = 0; device < 3; device++)
        {
            limiter.Admit(home);
            clock.Advance(TimeSpan.FromMinutes(10));
        }

        var refused = Assert.Throws<ProtocolException>(() => limiter.Admit(home));
        Assert.Equal(429, refused.StatusCode);
        limiter.Admit(IPAddress.Parse("203.0.113.8"));

        // An hour after the first arrival, its place is free again, and only its place.
        clock.Advance(TimeSpan.FromMinutes(30));
        // It is now 9:00, exactly an hour after the first arrival. The refusal at 8:30 must not
        // have taken a place, or this call would fail too.
        limiter.Admit(home);
        Assert.Throws<ProtocolException>(() => limiter.Admit(home));
    }

    [Theory]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2:ffff::9", true)]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:3::1", false)]
    [InlineData("::ffff:198.51.100.4", "198.51.100.4", true)]
    [InlineData("198.51.100.4", "198.51.100.5", false)]
    public void AnIpv6AddressCountsByItsNetwork(string first, string second, bool same)
    {
        // The first pair shares its first 64 bits (2001:db8:1:2), the second differs within them;
        // an IPv4-mapped address equals its plain IPv4 form.
        Assert.Equal(same, NewDeviceLimiter.NetworkOf(IPAddress.Parse(first)) == NewDeviceLimiter.NetworkOf(IPAddress.Parse(second)));
    }
}
