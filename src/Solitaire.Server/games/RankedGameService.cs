using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Solitaire.Core.Online;
using Solitaire.Server.Players;
using Solitaire.Server.Protocol;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Games;

/// <summary>
/// Takes a posted ranked game: verifies it on the engine against the recording it was played
/// against, and stores it with both players' new ratings. A refused game is stored nowhere and
/// logged with its reason only, never with its data.
/// </summary>
public sealed partial class RankedGameService(IGameStore store, PlayerService players, DeviceRateLimiter limiter, IOptions<GameServiceOptions> options, TimeProvider time, ILogger<RankedGameService> logger)
{
    /// <summary>The stored game's id and the player's statistics afterwards.</summary>
    /// <exception cref="ProtocolException">The game is refused (400) or stored already (409).</exception>
    public async Task<LeaderBoard> InsertAsync(RankedGamePost post, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(post);
        limiter.Check(post.DeviceId);

        // Nothing is written before the game has passed: a refused post leaves not even a new player behind.
        var deviceKey = players.KeyOf(post.DeviceId);
        var known = await store.FindPlayerAsync(deviceKey, cancellationToken).ConfigureAwait(false);
        StoredGame? opponent = null;
        if (post.GameReplayId != 0)
        {
            opponent = await store.GetGameAsync(post.GameReplayId, cancellationToken).ConfigureAwait(false);
            if (opponent is null)
            {
                throw Refuse($"there is no recorded game {post.GameReplayId}");
            }

            if (opponent.PlayerId == known?.Id)
            {
                throw Refuse("a game against the player's own recording does not count");
            }
        }

        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(post.Level, post.GameData, post.Results, post.Score), opponent?.GameData);
        if (!verdict.IsAccepted)
        {
            throw Refuse(verdict.Reason);
        }

        var player = await players.EnsureAsync(post.DeviceId, post.Name, cancellationToken).ConfigureAwait(false);
        var hash = HashOf(post.GameData);
        var game = new NewRankedGame(
            player.Id,
            opponent?.Id,
            post.Level,
            verdict.DrawCount,
            post.GameData,
            hash,
            post.Results,
            post.Score,
            verdict.PlayerPoints,
            verdict.OpponentPoints,
            post.Results != "Quit",
            time.GetUtcNow().ToUnixTimeMilliseconds());
        var tau = options.Value.Tau;
        var period = options.Value.RatingPeriod;

        // Both ratings are first brought up to the game's time: the periods either side sat out widen its deviation.
        var inserted = await store.InsertGameAsync(
            game,
            (stored, owner) => Rate(RatingPeriods.BroughtUpTo(stored, game.CreatedAt, period), owner is null ? null : RatingPeriods.BroughtUpTo(owner, game.CreatedAt, period), post.Results, post.Score, tau),
            cancellationToken).ConfigureAwait(false);
        if (inserted.Id is null)
        {
            LogRefused(logger, player.Id, inserted.Refusal!);
            throw new ProtocolException(inserted.Refusal!, StatusCodes.Status409Conflict);
        }

        LogStored(logger, inserted.Id.Value, player.Id, post.Results);
        var after = await store.FindPlayerAsync(player.DeviceKey, cancellationToken).ConfigureAwait(false) ?? player;
        return await players.StatsOfAsync(after, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The key that makes a stored game's data unique: its SHA-256 in hexadecimal.</summary>
    public static string HashOf(string gameData) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(gameData)));

    /// <summary>
    /// One rating period of one game for each side: the player scores 1, 0.5 or 0 ("Quit" counts as
    /// a loss) against the owner's rating before the game, the owner the rest against the player's.
    /// A sent challenge changes no rating.
    /// </summary>
    internal static (Glicko2Rating Player, Glicko2Rating? Owner)? Rate(PlayerRow player, PlayerRow? owner, string results, double score, double tau)
    {
        if (owner is null || results == "Sent")
        {
            return null;
        }

        var playerRating = new Glicko2Rating(player.Rating, player.RatingDeviation, player.Volatility);
        var ownerRating = new Glicko2Rating(owner.Rating, owner.RatingDeviation, owner.Volatility);
        return (
            Glicko2.Update(playerRating, [new Glicko2Game(ownerRating, score)], tau),
            Glicko2.Update(ownerRating, [new Glicko2Game(playerRating, 1 - score)], tau));
    }

    private ProtocolException Refuse(string reason)
    {
        LogRefusedPost(logger, reason);
        return new ProtocolException("game refused: " + reason);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Ranked game refused: {Reason}")]
    private static partial void LogRefusedPost(ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Ranked game of player {PlayerId} refused: {Reason}")]
    private static partial void LogRefused(ILogger logger, int playerId, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Ranked game {GameId} of player {PlayerId} stored: {Results}")]
    private static partial void LogStored(ILogger logger, int gameId, int playerId, string results);
}
