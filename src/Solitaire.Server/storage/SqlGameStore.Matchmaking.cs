using System.Data.Common;
using Dapper;

namespace Solitaire.Server.Storage;

// Matchmaking: the pick of an offered recording from one range of the pick-order index, and the
// recordings' retirement and withdrawal.
public abstract partial class SqlGameStore
{
    // Bands with at most this many offered recordings are picked from evenly, by a random offset.
    private const int EvenPickLimit = 512;

    // Shown ratings beyond these never occur; the widest rating band is clamped to them so its pick order stays in range.
    private const int LowestShownRating = -1_000_000;
    private const int HighestShownRating = 1_000_000;

    public async Task<OfferedGame?> FindMatchAsync(int playerId, int lowestRating, int highestRating, CancellationToken cancellationToken)
    {
        // The band is one range of the pick order's index. In a large band a random shown rating between the
        // band's first and last offered recordings leads to the nearest rating at or above it that has one, and
        // a random key to a recording of that rating; only the recordings walked past on the way are read. When
        // the player may meet none of that rating's recordings, the walk goes on up the band and round to its start.
        var from = (long)Math.Clamp(lowestRating, LowestShownRating, HighestShownRating) * PickKeys;
        var to = ((long)Math.Clamp(highestRating, LowestShownRating, HighestShownRating) * PickKeys) + PickKeys - 1;
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);

        // A band of a few hundred recordings (a new service, a thinly played band) is picked from evenly:
        // counting and skipping that many index entries costs less than one sort.
        var few = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            $"SELECT count(*) FROM (SELECT 1 FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to LIMIT {EvenPickLimit + 1}) AS few",
            new { from, to },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        if (few == 0)
        {
            return null;
        }

        if (few <= EvenPickLimit)
        {
            var start = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
                "SELECT pick_order FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to ORDER BY pick_order LIMIT 1 OFFSET @skip",
                new { from, to, skip = Random.Shared.Next((int)few) },
                cancellationToken: cancellationToken)).ConfigureAwait(false);
            return await PickAsync(connection, playerId, start, to, cancellationToken).ConfigureAwait(false)
                ?? await PickAsync(connection, playerId, from, start - 1, cancellationToken).ConfigureAwait(false);
        }

        var (first, last) = await connection.QuerySingleAsync<(long? First, long? Last)>(new CommandDefinition(
            """
            SELECT
                (SELECT min(pick_order) FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to) AS first,
                (SELECT max(pick_order) FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to) AS last
            """,
            new { from, to },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        if (first is null || last is null)
        {
            return null;
        }

        var aim = Random.Shared.NextInt64(RatingOf(first.Value), RatingOf(last.Value) + 1) * PickKeys;
        var landed = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT min(pick_order) FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @aim AND @last",
            new { aim = Math.Max(aim, first.Value), last },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        var rating = RatingOf(landed) * PickKeys;
        var key = rating + Random.Shared.NextInt64(PickKeys);
        return await PickAsync(connection, playerId, key, rating + PickKeys - 1, cancellationToken).ConfigureAwait(false)
            ?? await PickAsync(connection, playerId, rating, key - 1, cancellationToken).ConfigureAwait(false)
            ?? await PickAsync(connection, playerId, rating + PickKeys, last.Value, cancellationToken).ConfigureAwait(false)
            ?? await PickAsync(connection, playerId, first.Value, rating - 1, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Retires the offered recordings made before <paramref name="madeBefore"/>, a batch at a time; returns how many.</summary>
    public async Task<int> RetireRecordingsAsync(long madeBefore, CancellationToken cancellationToken)
    {
        var retired = 0;
        while (true)
        {
            // Small batches keep each write short, so posts never queue behind a long retirement.
            using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            var batch = await connection.ExecuteAsync(new CommandDefinition(
                "UPDATE ranked_games SET is_offered = 0 WHERE id IN (SELECT id FROM ranked_games WHERE is_offered = 1 AND created_at < @madeBefore LIMIT 1000)",
                new { madeBefore },
                cancellationToken: cancellationToken)).ConfigureAwait(false);
            retired += batch;
            if (batch < 1000)
            {
                return retired;
            }
        }
    }

    public async Task WithdrawOfferAsync(int gameId, CancellationToken cancellationToken)
    {
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE ranked_games SET is_offered = 0 WHERE id = @gameId", new { gameId }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    // The shown rating of a place in the pick order, rounding down for ratings below zero too.
    private static long RatingOf(long pickOrder) => (pickOrder - (((pickOrder % PickKeys) + PickKeys) % PickKeys)) / PickKeys;

    private static async Task<OfferedGame?> PickAsync(DbConnection connection, int playerId, long from, long to, CancellationToken cancellationToken) =>
        await connection.QueryFirstOrDefaultAsync<OfferedGame>(new CommandDefinition(
            """
            SELECT g.id, g.player_id AS user_id, p.shown_rating AS rating, g.level, g.game_data, g.results, g.score, g.created_at, p.name AS user_name, p.avatar,
                p.is_computer AS owner_is_computer, p.rated_games AS owner_rated_games, p.rating_deviation AS owner_deviation, p.volatility AS owner_volatility, p.rated_at AS owner_rated_at
            FROM ranked_games g JOIN players p ON p.id = g.player_id
            WHERE g.is_offered = 1 AND g.pick_order BETWEEN @from AND @to AND g.player_id <> @playerId
              AND NOT EXISTS (SELECT 1 FROM ranked_games mine WHERE mine.player_id = @playerId AND mine.opponent_game_id = g.id)
            ORDER BY g.pick_order
            LIMIT 1
            """,
            new { playerId, from, to },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
}
