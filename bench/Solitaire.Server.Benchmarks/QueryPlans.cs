/*
 * Prints how the database carries out each query of a fixed list, so that a slow figure can be
 * traced to a scan or a missing index. PrintAsync opens its own connection from the options and
 * sends every query with one shared set of values. The SQL is the same for both databases; only
 * the EXPLAIN prefix and the shape of the returned rows differ.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Solitaire.Server.Benchmarks;

/// <summary>
/// The plans of matchmaking's and the ranks' queries as the store sends them (the same SQL, with a
/// band round the shown rating 1000): EXPLAIN QUERY PLAN on SQLite, EXPLAIN ANALYZE on PostgreSQL.
/// </summary>
internal static class QueryPlans
{
    /// <summary>
    /// The width of one rating point in pick_order: the rating stands above the lower 32 bits, so
    /// ordering by the key orders by rating first.
    /// </summary>
    private const long PickKeys = 1L << 32;

    /// <summary>
    /// A query may only name parameters that PrintAsync's values hold, and its text must follow the
    /// store's for the plan to mean anything.
    /// </summary>
    private static readonly (string Name, string Sql)[] Queries =
    [
        ("band bounds", """
            SELECT
                (SELECT min(pick_order) FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to) AS first,
                (SELECT max(pick_order) FROM ranked_games WHERE is_offered = 1 AND pick_order BETWEEN @from AND @to) AS last
            """),
        ("pick", """
            SELECT g.id, g.player_id AS user_id, p.shown_rating AS rating, g.level, g.game_data, g.results, g.score, g.created_at, p.name AS user_name, p.avatar,
                p.is_computer AS owner_is_computer, p.rated_games AS owner_rated_games, p.rating_deviation AS owner_deviation, p.volatility AS owner_volatility, p.rated_at AS owner_rated_at
            FROM ranked_games g JOIN players p ON p.id = g.player_id
            WHERE g.is_offered = 1 AND g.pick_order BETWEEN @from AND @to AND g.player_id <> @playerId
              AND NOT EXISTS (SELECT 1 FROM ranked_games mine WHERE mine.player_id = @playerId AND mine.opponent_game_id = g.id)
            ORDER BY g.pick_order
            LIMIT 1
            """),
        ("ranks", """
            SELECT
                coalesce(sum(CASE WHEN shown_rating > @shownRating THEN players ELSE 0 END), 0) AS higher,
                coalesce(sum(CASE WHEN shown_rating > @shownRating AND shown_rating >= @leagueFrom AND (@leagueBelow IS NULL OR shown_rating < @leagueBelow) THEN players ELSE 0 END), 0) AS higher_in_league,
                coalesce(sum(players), 0) AS rated
            FROM (SELECT shown_rating, players FROM rating_counts UNION ALL SELECT shown_rating, change FROM rating_count_changes) AS counts
            """),
    ];

    public static async Task PrintAsync(GameServiceOptions options, TextWriter output)
    {
        // The band takes in ratings 900 to 1100 whole: adding PickKeys - 1 reaches the last key of
        // 1100, where 1100 * PickKeys alone would stop at its first.
        var values = new { from = 900 * PickKeys, to = (1100 * PickKeys) + PickKeys - 1, playerId = 17, shownRating = 1000, leagueFrom = 950, leagueBelow = (long?)1050 };
        var postgres = options.Provider == "PostgreSql";
        await using System.Data.Common.DbConnection connection = postgres ? new NpgsqlConnection(options.ConnectionString) : new SqliteConnection(options.ConnectionString);
        await connection.OpenAsync();
        foreach (var (name, sql) in Queries)
        {
            output.WriteLine($"plan of the {name} query ({(postgres ? "EXPLAIN ANALYZE" : "EXPLAIN QUERY PLAN")}):");
            // PostgreSQL answers with one text column, SQLite with four columns that are matched
            // to the tuple by position. Id and parent are printed because they alone show which
            // step belongs under which. ANALYZE executes the query, so its times are real.
            var lines = postgres
                ? await connection.QueryAsync<string>("EXPLAIN (ANALYZE, COSTS OFF) " + sql, values)
                : (await connection.QueryAsync<(long Id, long Parent, long Unused, string Detail)>("EXPLAIN QUERY PLAN " + sql, values)).Select(row => $"{row.Id,4} {row.Parent,4}  {row.Detail}");
            foreach (var line in lines)
            {
                output.WriteLine("    " + line);
            }
        }
    }
}
