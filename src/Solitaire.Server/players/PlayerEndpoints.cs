using Solitaire.Server.Protocol;
using Solitaire.Server.Security;

namespace Solitaire.Server.Players;

/// <summary>The profile requests: "/UpdateUser2" and "/GetUserStats2".</summary>
public static class PlayerEndpoints
{
    public static RouteGroupBuilder MapPlayers(this RouteGroupBuilder group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.MapGet("/UpdateUser2", UpdateUser);
        group.MapGet("/GetUserStats2", GetUserStats);
        return group;
    }

    /// <summary>
    /// Stores the profile; a name another player or a computer player holds refuses the whole update
    /// with 409 and its reason, and the player keeps the old name. The social-network id and access token are read only to check their size:
    /// the token is a secret of the player's social network and never stored or logged.
    /// </summary>
    private static async Task<IResult> UpdateUser(HttpContext context, PlayerService players, AvatarRule avatars, DeviceRateLimiter limiter, CancellationToken cancellationToken)
    {
        var query = StrictQuery.Parse(context.Request.QueryString.Value);
        var deviceId = query.RequiredNotEmpty("deviceId", Limits.DeviceId);
        var name = query.Required("name", Limits.Name);
        var avatar = query.Optional("avatar", Limits.Avatar);
        var email = query.Optional("email", Limits.Email);
        _ = query.Optional("facebookId", Limits.FacebookId);
        _ = query.Optional("facebookAccessToken", Limits.AccessToken);
        var culture = query.Optional("culture", Limits.Culture);
        limiter.Check(deviceId);
        avatar = await avatars.KeepAsync(avatar, cancellationToken).ConfigureAwait(false);
        var player = await players.UpdateProfileAsync(deviceId, name, avatar, email, culture, cancellationToken).ConfigureAwait(false);
        return XmlAnswer.Ok(await players.StatsOfAsync(player, cancellationToken).ConfigureAwait(false));
    }

    private static async Task<IResult> GetUserStats(HttpContext context, PlayerService players, DeviceRateLimiter limiter, CancellationToken cancellationToken)
    {
        var query = StrictQuery.Parse(context.Request.QueryString.Value);
        var deviceId = query.RequiredNotEmpty("deviceId", Limits.DeviceId);
        var name = query.Required("name", Limits.Name);
        var email = query.Optional("email", Limits.Email);
        _ = query.Optional("cache", Limits.Cache);
        limiter.Check(deviceId);
        var player = await players.UpsertAsync(deviceId, name, "", email, "", cancellationToken).ConfigureAwait(false);
        return XmlAnswer.Ok(await players.StatsOfAsync(player, cancellationToken).ConfigureAwait(false));
    }
}
