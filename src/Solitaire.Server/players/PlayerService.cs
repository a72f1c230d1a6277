using Microsoft.Extensions.Options;
using Solitaire.Core.Online;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Players;

/// <summary>Finds players by their device id (through its keyed hash) and states their standing as the game reads it.</summary>
public sealed class PlayerService(IGameStore store, DeviceKeys keys, IOptions<GameServiceOptions> options, TimeProvider time)
{
    /// <summary>The stored form of a device id.</summary>
    public string KeyOf(string deviceId) => keys.KeyOf(deviceId);

    /// <summary>The player of a device id, added with the given profile values when unknown and updated with them otherwise.</summary>
    public Task<PlayerRow> UpsertAsync(string deviceId, string name, string avatar, string email, string culture, CancellationToken cancellationToken) =>
        store.UpsertPlayerAsync(new PlayerProfile(keys.KeyOf(deviceId), name, avatar, email, culture), cancellationToken);

    /// <summary>
    /// The player of a device id, added when unknown or renamed when the name differs; a known player
    /// with the same name is only read, so matchmaking's many requests write nothing.
    /// </summary>
    public async Task<PlayerRow> EnsureAsync(string deviceId, string name, CancellationToken cancellationToken)
    {
        var key = keys.KeyOf(deviceId);
        var known = await store.FindPlayerAsync(key, cancellationToken).ConfigureAwait(false);
        return known is not null && (name.Length == 0 || known.Name == name)
            ? known
            : await store.UpsertPlayerAsync(new PlayerProfile(key, name, "", "", ""), cancellationToken).ConfigureAwait(false);
    }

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
