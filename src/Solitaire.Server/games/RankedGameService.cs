using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Solitaire.Core.Engine;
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

        if (opponent is not null && RankedGameSimilarity.IsCopy(post.GameData, opponent.GameData))
        {
            throw Refuse("the game repeats the moves of the recording it was played against");
        }

        var player = await players.EnsureAsync(post.DeviceId, post.Name, cancellationToken).ConfigureAwait(false);
        var settings = options.Value;
        var showsPlay = ShowsPlay(post.GameData, post.Results, settings.MinActionsToShowPlay);

        // The same game written differently (line ends, blank lines, number forms) is the same game.
        var hash = HashOf(GameDataText.Normalize(post.GameData));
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
            post.Results != "Quit" && showsPlay,
            time.GetUtcNow().ToUnixTimeMilliseconds(),
            players.AddressKeyOfRequest(),
            settings.MaxOwnerMovePerAddressPerDay,
            showsPlay);
        var period = settings.RatingPeriod;

        // Both ratings are first brought up to the game's time: the periods either side sat out widen its deviation.
        var inserted = await store.InsertGameAsync(
            game,
            (stored, owner) =>
            {
                var poster = RatingPeriods.BroughtUpTo(stored, game.CreatedAt, period);
                return Rate(poster, owner is null ? null : RatingPeriods.BroughtUpTo(owner, game.CreatedAt, period), post.Results, post.Score, settings.Tau, showsPlay && !IsProvisional(poster, settings));
            },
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
    /// A sent challenge changes no rating; the owner's stays as it is unless <paramref name="countsForOwner"/>.
    /// </summary>
    internal static (Glicko2Rating Player, Glicko2Rating? Owner)? Rate(PlayerRow player, PlayerRow? owner, string results, double score, double tau, bool countsForOwner = true)
    {
        if (owner is null || results == "Sent")
        {
            return null;
        }

        var playerRating = new Glicko2Rating(player.Rating, player.RatingDeviation, player.Volatility);
        var ownerRating = new Glicko2Rating(owner.Rating, owner.RatingDeviation, owner.Volatility);
        return (
            Glicko2.Update(playerRating, [new Glicko2Game(ownerRating, score)], tau),
            countsForOwner ? Glicko2.Update(ownerRating, [new Glicko2Game(playerRating, 1 - score)], tau) : null);
    }

    /// <summary>
    /// True when the posted game shows play: at least <paramref name="minActions"/> card moves, draws,
    /// turn-overs and undos, and for a "Quit" a last record past the time after which the match counts
    /// leaving as a loss. Only such a game moves the recording owner's rating or is offered as a recording.
    /// </summary>
    internal static bool ShowsPlay(string gameData, string results, int minActions)
    {
        var actions = 0;
        var last = 0.0;
        foreach (var line in gameData.Split(["\r\n", "\r", "\n"], StringSplitOptions.RemoveEmptyEntries))
        {
            var fields = line.Split(';');
            if (fields.Length != 5)
            {
                continue;
            }

            if (fields[0] is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile or SolitaireEvent.Undo)
            {
                actions++;
            }

            if (double.TryParse(fields[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var at))
            {
                last = Math.Max(last, at);
            }
        }

        return actions >= minActions && (results != "Quit" || last >= GameChallenge.MinGametoCountAsLoss);
    }

    /// <summary>
    /// True for a poster whose rating has not settled: too few rated games or too wide a deviation (as
    /// brought up to the game's time) to say much about the owner.
    /// </summary>
    internal static bool IsProvisional(PlayerRow player, GameServiceOptions settings) =>
        player.RatedGames < settings.ProvisionalRatedGames || player.RatingDeviation > settings.ProvisionalDeviation;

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
