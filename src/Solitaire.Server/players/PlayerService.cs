using Solitaire.Core.Online;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Players;

/// <summary>Finds players by their device id (through its keyed hash) and states their standing as the game reads it.</summary>
public sealed class PlayerService(IGameStore store, DeviceKeys keys, NewDeviceLimiter newDevices, IHttpContextAccessor requests)
{
    /// <summary>The stored form of a device id.</summary>
    public string KeyOf(string deviceId) => keys.KeyOf(deviceId);

    /// <summary>The player of a device id, added with the given profile values when unknown and updated with them otherwise.</summary>
    /// <exception cref="Protocol.ProtocolException">The device is new and its address has brought too many new devices lately (429).</exception>
    public async Task<PlayerRow> UpsertAsync(string deviceId, string name, string avatar, string email, string culture, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        if (await store.FindPlayerAsync(key, cancellationToken).ConfigureAwait(false) is null)
        {
            AdmitNewDevice();
        }

        return await store.UpsertPlayerAsync(new PlayerProfile(key, name, avatar, email, culture), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The player of a device id, added when unknown or renamed when the name differs; a known player
    /// with the same name is only read, so matchmaking's many requests write nothing.
    /// </summary>
    public async Task<PlayerRow> EnsureAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        var known = await store.FindPlayerAsync(key, cancellationToken).ConfigureAwait(false);
        if (known is null)
        {
            AdmitNewDevice();
        }

        return known is not null && (name.Length == 0 || known.Name == name)
            ? known
            : await store.UpsertPlayerAsync(new PlayerProfile(key, name, "", "", ""), cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Counts a new device against its address's allowance; calls from outside a request (seeding) are not counted.</summary>
    /// <exception cref="Protocol.ProtocolException">The address has brought too many new devices lately (429).</exception>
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
    /// The player's ranking statistics: no rating, league or ranks before the first rated game.
    /// Never carries the device id or the e-mail.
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
        board.Rating = player.ShownRating;
        board.League = band.Name;
        board.GlobalRank = standing.GlobalRank;
        board.LeagueRank = standing.LeagueRank;
        board.NTile10 = (long)Math.Ceiling(10.0 * standing.GlobalRank / Math.Max(1, standing.RatedPlayers));
        return board;
    }
}
