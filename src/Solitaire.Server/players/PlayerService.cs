using Microsoft.Extensions.Options;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Server.Protocol;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Seeding;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Players;

/// <summary>Finds players by their device id (through its keyed hash) and states their standing as the game reads it.</summary>
public sealed class PlayerService(IGameStore store, DeviceKeys keys, NewDeviceLimiter newDevices, IHttpContextAccessor requests, IOptions<GameServiceOptions> options, TimeProvider time)
{
    /// <summary>The stored form of a device id.</summary>
    public string KeyOf(string deviceId) => keys.KeyOf(deviceId);

    /// <summary>
    /// The profile update the player asked for: the player of a device id, added with the given values
    /// when unknown and updated with them otherwise.
    /// </summary>
    /// <exception cref="ProtocolException">The name is a computer player's or another player's (409); nothing was written, so the player keeps the old name. The device is new and its address has brought too many new devices lately (429).</exception>
    public async Task<PlayerRow> UpdateProfileAsync(string deviceId, string name, string avatar, string email, string culture, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        await AdmitIfNewAsync(key, cancellationToken).ConfigureAwait(false);
        try
        {
            return await store.UpsertPlayerAsync(new PlayerProfile(key, await ClaimableAsync(key, name, cancellationToken).ConfigureAwait(false), avatar, email, culture), cancellationToken).ConfigureAwait(false);
        }
        catch (NameTakenException)
        {
            throw new ProtocolException($"the name \"{name}\" is taken by another player; the profile is unchanged", StatusCodes.Status409Conflict);
        }
    }

    /// <summary>
    /// The player of a device id, added with the given profile values when unknown and updated with them
    /// otherwise; a name another player holds is not taken over, and the player keeps the old one (a new
    /// player the default name), since these requests only pass the name along.
    /// </summary>
    /// <exception cref="ProtocolException">The device is new and its address has brought too many new devices lately (429).</exception>
    public async Task<PlayerRow> UpsertAsync(string deviceId, string name, string avatar, string email, string culture, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        await AdmitIfNewAsync(key, cancellationToken).ConfigureAwait(false);
        try
        {
            return await store.UpsertPlayerAsync(new PlayerProfile(key, await ClaimableAsync(key, name, cancellationToken).ConfigureAwait(false), avatar, email, culture), cancellationToken).ConfigureAwait(false);
        }
        catch (NameTakenException)
        {
            var known = await store.FindPlayerAsync(key, cancellationToken).ConfigureAwait(false);
            return await store.UpsertPlayerAsync(new PlayerProfile(key, known is null ? User.DefaultUserName : "", avatar, email, culture), cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The player of a device id, added when unknown or renamed when the name differs; a known player
    /// with the same name is only read, so matchmaking's many requests write nothing. A name another
    /// player holds leaves the player's own as it is.
    /// </summary>
    public async Task<PlayerRow> EnsureAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        var known = await store.FindPlayerAsync(key, cancellationToken).ConfigureAwait(false);
        if (known is null)
        {
            return await UpsertAsync(deviceId, name, "", "", "", cancellationToken).ConfigureAwait(false);
        }

        if (name.Length == 0 || known.Name == name)
        {
            return known;
        }

        try
        {
            return await store.UpsertPlayerAsync(new PlayerProfile(key, await ClaimableAsync(key, name, cancellationToken).ConfigureAwait(false), "", "", ""), cancellationToken).ConfigureAwait(false);
        }
        catch (NameTakenException)
        {
            return known;
        }
    }

    /// <summary>
    /// The name as a claim: a computer player's name is refused as taken even where the computer players
    /// were never seeded, so no one can pose as one; a player's own unchanged name is no claim (the holder
    /// of a duplicate stored before names were unique keeps it).
    /// </summary>
    /// <exception cref="NameTakenException">The name is a computer player's.</exception>
    private async Task<string> ClaimableAsync(string deviceKey, string name, CancellationToken cancellationToken)
    {
        if (DisplayNames.KeyOf(name) is not { } key || !ComputerOpponents.Skills.Any(skill => DisplayNames.KeyOf(skill.Name) == key))
        {
            return name;
        }

        var known = await store.FindPlayerAsync(deviceKey, cancellationToken).ConfigureAwait(false);
        return known?.Name == name ? name : throw new NameTakenException(name);
    }

    private async Task AdmitIfNewAsync(string deviceKey, CancellationToken cancellationToken)
    {
        if (await store.FindPlayerAsync(deviceKey, cancellationToken).ConfigureAwait(false) is null)
        {
            AdmitNewDevice();
        }
    }

    /// <summary>Counts a new device against its address's allowance; calls from outside a request (seeding) are not counted.</summary>
    /// <exception cref="ProtocolException">The address has brought too many new devices lately (429).</exception>
    public void AdmitNewDevice()
    {
        if (requests.HttpContext is { } request)
        {
            newDevices.Admit(request.Connection.RemoteIpAddress);
        }
    }

    /// <summary>The keyed hash of the network a request comes from, as the per-address rating limit stores it; empty outside a request.</summary>
    public string AddressKeyOfRequest() =>
        requests.HttpContext is { } request ? keys.KeyOf("address " + NewDeviceLimiter.NetworkOf(request.Connection.RemoteIpAddress)) : "";

    /// <summary>
    /// The player's ranking statistics: no rating, league or ranks before the first rated game. A
    /// provisional rating (its deviation, widened by the periods since it was last brought up to date,
    /// above the settings' bound) is marked so and has no league, so leagues move only with settled
    /// ratings. Never carries the device id or the e-mail.
    /// </summary>
    public async Task<LeaderBoard> StatsOfAsync(PlayerRow player, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(player);
        var board = new LeaderBoard
        {
            UserId = player.Id,
            UserName = player.Name,
            LastPlayed = player.LastPlayed is { } played ? DateTimeOffset.FromUnixTimeMilliseconds(played).UtcDateTime : null,
        };
        if (player.RatedGames == 0)
        {
            return board;
        }

        var band = Leagues.Band(player.ShownRating);
        var standing = await store.StandingAsync(player.ShownRating, band.From, band.Below, cancellationToken).ConfigureAwait(false);
        var provisional = IsProvisional(player);
        board.Rating = player.ShownRating;
        board.League = provisional ? null : band.Name;
        board.GlobalRank = standing.GlobalRank;
        board.LeagueRank = provisional ? null : standing.LeagueRank;
        board.NTile10 = (long)Math.Ceiling(10.0 * standing.GlobalRank / Math.Max(1, standing.RatedPlayers));
        board.Provisional = provisional ? true : null;
        return board;
    }

    /// <summary>Whether the player's rating is provisional now: none yet, or one whose deviation is still above the settled bound.</summary>
    public bool IsProvisional(PlayerRow player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var settings = options.Value;
        return player.RatedGames == 0
            || RatingPeriods.Current(player, time.GetUtcNow().ToUnixTimeMilliseconds(), settings.RatingPeriod).Deviation > settings.ProvisionalDeviation;
    }
}
