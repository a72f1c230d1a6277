/*
 * Maps two GET routes that turn a query string into one telemetry row each. Both handlers follow
 * the same path: parse the query strictly, read and check the values, replace the device or client
 * id by its key, pass the raw id to the rate limiter, then store the row with the configured
 * retention count. Bad input leaves by exception before the limiter or the store is reached. The
 * handlers share no state of their own; what they use comes in as parameters.
 */
using Microsoft.Extensions.Options;
using Solitaire.Server.Protocol;
using Solitaire.Server.Security;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Telemetry;

/// <summary>
/// Sinks for the game's telemetry, so a maker who runs the service has somewhere real for it to go:
/// the event-logging request ("/WP7/Service.svc/LogEvent") and the screen-view hit ("/collect").
/// Each table keeps a bounded number of rows; device ids are kept only as their keyed hash.
/// </summary>
public static class TelemetryEndpoints
{
    /// <summary>
    /// Both routes are relative to the prefix of the group passed in, and that same group is
    /// returned so that calls can be chained.
    /// </summary>
    public static RouteGroupBuilder MapTelemetry(this RouteGroupBuilder group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.MapGroup("/WP7/Service.svc").MapGet("/LogEvent", LogEvent);
        group.MapGet("/collect", Collect);
        return group;
    }

    /// <summary>
    /// The arguments of the record are positional and nearly all strings, so two swapped reads
    /// would still compile and put values in the wrong columns.
    /// </summary>
    private static async Task<IResult> LogEvent(HttpContext context, IGameStore store, DeviceKeys keys, DeviceRateLimiter limiter, IOptions<GameServiceOptions> options, TimeProvider time, CancellationToken cancellationToken)
    {
        var query = StrictQuery.Parse(context.Request.QueryString.Value);
        var deviceId = query.RequiredNotEmpty("DeviceUniqueID", Limits.DeviceId);
        var sessionId = query.RequiredNotEmpty("SessionID", Limits.Cache);
        // Format "D" accepts only 32 hexadecimal digits hyphenated as 8-4-4-4-12, without braces.
        // The parsed value is dropped because the row keeps the text as sent.
        if (!Guid.TryParseExact(sessionId, "D", out _))
        {
            throw new ProtocolException("\"SessionID\" is not a globally unique identifier");
        }

        var telemetryEvent = new TelemetryEvent(
            time.GetUtcNow().ToUnixTimeMilliseconds(),
            query.RequiredNotEmpty("AppName", Limits.TelemetryValue),
            query.RequiredNotEmpty("Event", Limits.TelemetryValue),
            query.Required("Parameter1", Limits.TelemetryValue),
            query.Required("Parameter2", Limits.TelemetryValue),
            query.Required("Culture", Limits.TelemetryValue),
            sessionId,
            keys.KeyOf(deviceId),
            query.Required("Version", Limits.TelemetryValue),
            query.Optional("OS", Limits.TelemetryValue));
        // These two values are read under a length limit and then discarded; neither reaches the
        // stored row.
        _ = query.Optional("LiveAnonymousID", Limits.TelemetryValue);
        _ = query.Optional("Random", Limits.Number);
        // Its return value is not used, so only an exception can stop the request here, before a
        // row is written.
        limiter.Check(deviceId);
        await store.AddTelemetryEventAsync(telemetryEvent, options.Value.TelemetryRetentionRows, cancellationToken).ConfigureAwait(false);
        return Results.Text("OK");
    }

    private static async Task<IResult> Collect(HttpContext context, IGameStore store, DeviceKeys keys, DeviceRateLimiter limiter, IOptions<GameServiceOptions> options, TimeProvider time, CancellationToken cancellationToken)
    {
        var query = StrictQuery.Parse(context.Request.QueryString.Value);
        // The comparison is exact, so "Screenview" is refused. With v=2 the second read is
        // skipped.
        if (query.RequiredNotEmpty("v", Limits.Number) != "1" || query.RequiredNotEmpty("t", Limits.Number) != "screenview")
        {
            throw new ProtocolException("only screen views of protocol version 1 are collected");
        }

        var clientId = query.RequiredNotEmpty("cid", Limits.DeviceId);
        var view = new ScreenView(
            time.GetUtcNow().ToUnixTimeMilliseconds(),
            query.RequiredNotEmpty("tid", Limits.TelemetryValue),
            keys.KeyOf(clientId),
            query.RequiredNotEmpty("cd", Limits.TelemetryValue),
            query.Required("an", Limits.TelemetryValue),
            query.Required("av", Limits.TelemetryValue),
            query.Required("aid", Limits.TelemetryValue));
        _ = query.Optional("z", Limits.Number);
        limiter.Check(clientId);
        await store.AddScreenViewAsync(view, options.Value.TelemetryRetentionRows, cancellationToken).ConfigureAwait(false);
        return Results.Text("OK");
    }
}
