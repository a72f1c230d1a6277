using Solitaire.Core.Online;
using Solitaire.Server.Players;
using Solitaire.Server.Protocol;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;
using Solitaire.Server.Seeding;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Matches;

/// <summary>Matchmaking: "/FindRankedMatch" offers another player's recorded ranked game.</summary>
public static partial class MatchEndpoints
{
    /// <summary>The half-widths of the rating bands tried in turn, closest first; the last band takes anyone.</summary>
    private static readonly int[] BandWidths = [100, 200, 400, 800, int.MaxValue / 2];

    /// <summary>How many unwritable recordings one search withdraws before it moves on to the next band.</summary>
    private const int MaxWithdrawnPerSearch = 16;

    public static RouteGroupBuilder MapMatches(this RouteGroupBuilder group)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.MapGet("/FindRankedMatch", FindRankedMatch);
        return group;
    }

    /// <summary>
    /// A recorded game of another player, never the asker's own nor one the asker has played, from
    /// the closest rating band that has one, at random within the band.
    /// </summary>
    private static async Task<IResult> FindRankedMatch(HttpContext context, PlayerService players, IGameStore store, ComputerOpponents computers, DeviceRateLimiter limiter, ILoggerFactory logging, CancellationToken cancellationToken)
    {
        var query = StrictQuery.Parse(context.Request.QueryString.Value);
        var name = query.RequiredNotEmpty("userName", Limits.Name);
        var deviceId = query.RequiredNotEmpty("deviceId", Limits.DeviceId);
        limiter.Check(deviceId);
        var player = await players.EnsureAsync(deviceId, name, cancellationToken).ConfigureAwait(false);
        var logger = logging.CreateLogger(typeof(MatchEndpoints));

        foreach (var width in BandWidths)
        {
            var game = await FindWritableAsync(store, logger, player.Id, player.ShownRating - width, player.ShownRating + width, cancellationToken).ConfigureAwait(false);
            if (game is not null)
            {
                return XmlAnswer.Ok(Offer(game, players));
            }
        }

        // Every recording has been met: the nearest computer player records a fresh game.
        if (await computers.RecordFreshAsync(player.ShownRating, cancellationToken).ConfigureAwait(false) is not null
            && await FindWritableAsync(store, logger, player.Id, int.MinValue / 2, int.MaxValue / 2, cancellationToken).ConfigureAwait(false) is { } fresh)
        {
            return XmlAnswer.Ok(Offer(fresh, players));
        }

        throw new ProtocolException("no recorded game is left to play; try again later", StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// A match whose recording an answer can carry. A recording stored before text was checked at the
    /// door, holding what XML can't, is withdrawn from the offer with one log line and the search goes on,
    /// so it never fails another player's search.
    /// </summary>
    private static async Task<OfferedGame?> FindWritableAsync(IGameStore store, ILogger logger, int playerId, int lowestRating, int highestRating, CancellationToken cancellationToken)
    {
        for (var withdrawn = 0; withdrawn < MaxWithdrawnPerSearch; withdrawn++)
        {
            var game = await store.FindMatchAsync(playerId, lowestRating, highestRating, cancellationToken).ConfigureAwait(false);
            if (game is null || (FieldText.IsWritable(game.GameData) && FieldText.IsWritable(game.Results)))
            {
                return game;
            }

            LogWithdrawn(logger, game.Id);
            await store.WithdrawOfferAsync(game.Id, cancellationToken).ConfigureAwait(false);
        }

        return null;
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Recorded game {GameId} withdrawn from matchmaking: its stored data holds text an answer can't carry")]
    private static partial void LogWithdrawn(ILogger logger, int gameId);

    // A provisional owner's recording is offered with its rating marked so and without a league.
    private static uspFindRankedMatchResult Offer(OfferedGame game, PlayerService players) => Offer(game, players.IsProvisional(game.Owner));

    private static uspFindRankedMatchResult Offer(OfferedGame game, bool provisional) => new()
    {
        Id = game.Id,
        UserId = game.UserId,
        Rating = game.Rating,
        Level = game.Level,
        GameData = game.GameData,
        Results = game.Results,
        Score = game.Score,
        CreateDate = DateTimeOffset.FromUnixTimeMilliseconds(game.CreatedAt).UtcDateTime,
        UserName = game.UserName,
        League = provisional ? null : Leagues.Of(game.Rating),
        Avatar = AvatarRule.Shown(game.Avatar),
        Provisional = provisional ? true : null,
    };
}
