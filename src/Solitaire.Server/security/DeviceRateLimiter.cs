using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;
using Solitaire.Server.Protocol;

namespace Solitaire.Server.Security;

/// <summary>
/// Requests per device id: a token bucket per device, beside the framework's limiter per address
/// (the device id is only known once the request has been read). Over the limit: 429.
/// </summary>
public sealed class DeviceRateLimiter : IDisposable
{
    private readonly PartitionedRateLimiter<string> limiter;

    public DeviceRateLimiter(IOptions<GameServiceOptions> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var perSecond = options.Value.RequestsPerSecondPerDevice;
        limiter = PartitionedRateLimiter.Create<string, string>(device => RateLimitPartition.GetTokenBucketLimiter(device, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perSecond * 10,
            TokensPerPeriod = perSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
    }

    /// <exception cref="ProtocolException">The device has used up its requests (429).</exception>
    public void Check(string deviceId)
    {
        using var lease = limiter.AttemptAcquire(deviceId);
        if (!lease.IsAcquired)
        {
            throw new ProtocolException("too many requests from this device; try again in a few seconds", StatusCodes.Status429TooManyRequests);
        }
    }

    public void Dispose() => limiter.Dispose();
}
