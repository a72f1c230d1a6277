using System.Data.Common;
using System.Reflection;
using Dapper;
using Solitaire.Server.Ratings;

namespace Solitaire.Server.Storage;

/// <summary>
/// The storage over one SQL database, with the SQL both implementations share; each database adds its
/// connections, how a write transaction locks, and how it reports a broken unique rule. All SQL takes
/// its values as parameters.
/// </summary>
public abstract class SqlGameStore : IGameStore
{
    private const string PlayerColumns =
        "id, device_key, name, avatar, email, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, created_at, last_played";

    static SqlGameStore()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    /// <summary>The folder of this database's migration files ("sqlite", "postgresql").</summary>
    protected abstract string MigrationFolder { get; }

    /// <summary>What a SELECT adds to lock the rows it reads until the transaction ends.</summary>
    protected abstract string LockRowsClause { get; }

    /// <summary>An open connection.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>An open connection for reads whose answer may be a moment old (a replica's); the writer's unless overridden.</summary>
    protected virtual Task<DbConnection> OpenReadAsync(CancellationToken cancellationToken) => OpenAsync(cancellationToken);

    /// <summary>A transaction that may write, taking whatever lock the database needs up front.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken);

    /// <summary>Takes the lock that keeps two instances from migrating at once, inside the migration transaction.</summary>
    protected abstract Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>
    /// Waits for this process's turn to write, held until the result is disposed; none when the
    /// database queues writers itself.
    /// </summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>True when the error is a broken unique rule.</summary>
    protected abstract bool IsUniqueViolation(Exception error);

    public abstract Task<bool> CheckIntegrityAsync(CancellationToken cancellationToken);

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        // One transaction under the migration lock: instances that start together apply each file once, and a failed file leaves nothing half done.
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await BeginWriteAsync(connection, cancellationToken).ConfigureAwait(false);
        await LockMigrationsAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
        await connection.ExecuteAsync(new CommandDefinition(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)",
            transaction: transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        var applied = (await connection.QueryAsync<int>(new CommandDefinition(
            "SELECT version FROM schema_migrations", transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false)).ToHashSet();

        foreach (var (version, name, sql) in MigrationFiles())
        {
            if (applied.Contains(version))
            {
                continue;
            }

            await connection.ExecuteAsync(new CommandDefinition(sql, transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            await connection.ExecuteAsync(new CommandDefinition(
                "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@version, @name, @now)",
                new { version, name, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
                transaction,
                cancellationToken: cancellationToken)).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<int>> AppliedMigrationsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var versions = await connection.QueryAsync<int>(new CommandDefinition("SELECT version FROM schema_migrations ORDER BY version", cancellationToken: cancellationToken)).ConfigureAwait(false);
        return [.. versions];
    }

    public async Task<PlayerRow> UpsertPlayerAsync(PlayerProfile profile, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var initial = Glicko2Rating.Initial;
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleAsync<PlayerRow>(new CommandDefinition(
            $"""
            INSERT INTO players (device_key, name, avatar, email, culture, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, created_at)
            VALUES (@DeviceKey, @Name, @Avatar, @Email, @Culture, @IsComputer, @rating, @deviation, @volatility, 0, @shown, @now)
            ON CONFLICT (device_key) DO UPDATE SET
                name = CASE WHEN excluded.name <> '' THEN excluded.name ELSE players.name END,
                avatar = CASE WHEN excluded.avatar <> '' THEN excluded.avatar ELSE players.avatar END,
                email = CASE WHEN excluded.email <> '' THEN excluded.email ELSE players.email END,
                culture = CASE WHEN excluded.culture <> '' THEN excluded.culture ELSE players.culture END
            RETURNING {PlayerColumns}
            """,
            new
            {
                profile.DeviceKey,
                profile.Name,
                profile.Avatar,
                profile.Email,
                profile.Culture,
                IsComputer = profile.IsComputer ? 1 : 0,
                rating = initial.Rating,
                deviation = initial.Deviation,
                volatility = initial.Volatility,
                shown = Leagues.Shown(initial.Rating),
                now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task<PlayerRow?> FindPlayerAsync(string deviceKey, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerColumns} FROM players WHERE device_key = @deviceKey", new { deviceKey }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task<PlayerStanding> StandingAsync(int shownRating, int leagueFrom, int? leagueBelow, CancellationToken cancellationToken)
    {
        // Counts over every rated player: a rank a moment old is harmless, so a replica may answer.
        await using var connection = await OpenReadAsync(cancellationToken).ConfigureAwait(false);
        var row = await connection.QuerySingleAsync<(long Higher, long HigherInLeague, long Rated)>(new CommandDefinition(
            """
            SELECT
                coalesce(sum(CASE WHEN shown_rating > @shownRating THEN 1 ELSE 0 END), 0) AS higher,
                coalesce(sum(CASE WHEN shown_rating > @shownRating AND shown_rating >= @leagueFrom AND (@leagueBelow IS NULL OR shown_rating < @leagueBelow) THEN 1 ELSE 0 END), 0) AS higher_in_league,
                count(*) AS rated
            FROM players WHERE rated_games > 0
            """,
            new { shownRating, leagueFrom, leagueBelow = (long?)leagueBelow },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        return new PlayerStanding(row.Higher + 1, row.HigherInLeague + 1, row.Rated);
    }

    public async Task<OfferedGame?> FindMatchAsync(int playerId, int lowestRating, int highestRating, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QueryFirstOrDefaultAsync<OfferedGame>(new CommandDefinition(
            """
            SELECT g.id, g.player_id AS user_id, p.shown_rating AS rating, g.level, g.game_data, g.results, g.score, g.created_at, p.name AS user_name, p.avatar
            FROM ranked_games g JOIN players p ON p.id = g.player_id
            WHERE g.is_offered = 1 AND g.player_id <> @playerId AND p.shown_rating BETWEEN @lowestRating AND @highestRating
              AND NOT EXISTS (SELECT 1 FROM ranked_games mine WHERE mine.player_id = @playerId AND mine.opponent_game_id = g.id)
            ORDER BY random()
            LIMIT 1
            """,
            new { playerId, lowestRating, highestRating },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task<StoredGame?> GetGameAsync(int gameId, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<StoredGame>(new CommandDefinition(
            "SELECT id, player_id, level, draw_count, game_data FROM ranked_games WHERE id = @gameId", new { gameId }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task<InsertedGame> InsertGameAsync(NewRankedGame game, RateGame rate, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(rate);
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await BeginWriteAsync(connection, cancellationToken).ConfigureAwait(false);
        var duplicate = await connection.ExecuteScalarAsync<string?>(new CommandDefinition(
            """
            SELECT CASE WHEN data_hash = @DataHash THEN 'the same game data is stored already' ELSE 'this player has already posted a game against this recording' END
            FROM ranked_games
            WHERE data_hash = @DataHash OR (player_id = @PlayerId AND opponent_game_id = @OpponentGameId)
            LIMIT 1
            """,
            new { game.DataHash, game.PlayerId, OpponentGameId = (long?)game.OpponentGameId },
            transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        if (duplicate is not null)
        {
            return new InsertedGame(null, "duplicate game: " + duplicate);
        }

        int? ownerId = null;
        if (game.OpponentGameId is { } opponentGameId)
        {
            ownerId = await connection.ExecuteScalarAsync<int?>(new CommandDefinition(
                "SELECT player_id FROM ranked_games WHERE id = @opponentGameId", new { opponentGameId }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
        }

        // Both rows are read and locked in id order, so two posts about the same pair never wait on each other in a circle.
        var rows = (await connection.QueryAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerColumns} FROM players WHERE id = @player OR id = @owner ORDER BY id{LockRowsClause}",
            new { player = game.PlayerId, owner = (long?)ownerId },
            transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false)).ToList();
        var player = rows.Single(row => row.Id == game.PlayerId);
        var owner = rows.FirstOrDefault(row => row.Id == ownerId && row.Id != game.PlayerId);

        try
        {
            var id = await connection.ExecuteScalarAsync<int>(new CommandDefinition(
                """
                INSERT INTO ranked_games (player_id, opponent_game_id, level, draw_count, game_data, data_hash, results, score, points, opponent_points, is_offered, created_at)
                VALUES (@PlayerId, @OpponentGameId, @Level, @DrawCount, @GameData, @DataHash, @Results, @Score, @Points, @OpponentPoints, @IsOffered, @CreatedAt)
                RETURNING id
                """,
                new
                {
                    game.PlayerId,
                    OpponentGameId = (long?)game.OpponentGameId,
                    game.Level,
                    game.DrawCount,
                    game.GameData,
                    game.DataHash,
                    game.Results,
                    game.Score,
                    game.Points,
                    game.OpponentPoints,
                    IsOffered = game.IsOffered ? 1 : 0,
                    game.CreatedAt,
                },
                transaction,
                cancellationToken: cancellationToken)).ConfigureAwait(false);

            if (rate(player, owner) is { } ratings)
            {
                await WriteRatingAsync(connection, transaction, player.Id, ratings.Player, game.CreatedAt, cancellationToken).ConfigureAwait(false);
                if (owner is not null && ratings.Owner is { } ownerRating)
                {
                    await WriteRatingAsync(connection, transaction, owner.Id, ownerRating, null, cancellationToken).ConfigureAwait(false);
                }
            }
            else
            {
                await connection.ExecuteAsync(new CommandDefinition(
                    "UPDATE players SET last_played = @at WHERE id = @id", new { at = game.CreatedAt, id = player.Id }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            }

            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return new InsertedGame(id, null);
        }
        catch (DbException error) when (IsUniqueViolation(error))
        {
            return new InsertedGame(null, "duplicate game: it is stored already");
        }
    }

    public async Task<int> CountComputerPlayersAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<int>(new CommandDefinition("SELECT count(*) FROM players WHERE is_computer = 1", cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task SetRatingAsync(int playerId, Glicko2Rating rating, int ratedGames, CancellationToken cancellationToken)
    {
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await connection.ExecuteAsync(new CommandDefinition(
            "UPDATE players SET rating = @Rating, rating_deviation = @Deviation, volatility = @Volatility, rated_games = @ratedGames, shown_rating = @shown WHERE id = @playerId",
            new { rating.Rating, rating.Deviation, rating.Volatility, ratedGames, shown = Leagues.Shown(rating.Rating), playerId },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task AddTelemetryEventAsync(TelemetryEvent telemetryEvent, int keepRows, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(telemetryEvent);
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO telemetry_events (received_at, app_name, event, parameter1, parameter2, culture, session_id, device_key, version, os)
            VALUES (@ReceivedAt, @AppName, @Event, @Parameter1, @Parameter2, @Culture, @SessionId, @DeviceKey, @Version, @Os)
            RETURNING id
            """,
            telemetryEvent,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        await PruneAsync(connection, "telemetry_events", id, keepRows, cancellationToken).ConfigureAwait(false);
    }

    public async Task AddScreenViewAsync(ScreenView view, int keepRows, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(view);
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO screen_views (received_at, tracking_id, client_key, screen, app_name, version, app_id)
            VALUES (@ReceivedAt, @TrackingId, @ClientKey, @Screen, @AppName, @Version, @AppId)
            RETURNING id
            """,
            view,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        await PruneAsync(connection, "screen_views", id, keepRows, cancellationToken).ConfigureAwait(false);
    }

    public async Task<(long Players, long Games, long Events, long Views)> CountsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleAsync<(long, long, long, long)>(new CommandDefinition(
            "SELECT (SELECT count(*) FROM players), (SELECT count(*) FROM ranked_games), (SELECT count(*) FROM telemetry_events), (SELECT count(*) FROM screen_views)",
            cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    private static async Task WriteRatingAsync(DbConnection connection, DbTransaction transaction, int playerId, Glicko2Rating rating, long? playedAt, CancellationToken cancellationToken) =>
        await connection.ExecuteAsync(new CommandDefinition(
            """
            UPDATE players SET rating = @Rating, rating_deviation = @Deviation, volatility = @Volatility, rated_games = rated_games + 1,
                shown_rating = @shown, last_played = coalesce(@playedAt, last_played)
            WHERE id = @playerId
            """,
            new { rating.Rating, rating.Deviation, rating.Volatility, shown = Leagues.Shown(rating.Rating), playedAt, playerId },
            transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false);

    // The table name is one of two constants of this class, never outside input.
    private static async Task PruneAsync(DbConnection connection, string table, long newestId, int keepRows, CancellationToken cancellationToken)
    {
        // Pruning on every hundredth row keeps the bound without a delete per request.
        if (newestId % 100 != 0 || newestId <= keepRows)
        {
            return;
        }

        await connection.ExecuteAsync(new CommandDefinition(
            $"DELETE FROM {table} WHERE id <= @limit", new { limit = newestId - keepRows }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    private IEnumerable<(int Version, string Name, string Sql)> MigrationFiles()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var prefix = $"migrations/{MigrationFolder}/";
        foreach (var resource in assembly.GetManifestResourceNames().Select(name => name.Replace('\\', '/')).Where(name => name.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var name = resource[prefix.Length..];
            var version = int.Parse(name[..name.IndexOf('_', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            using var stream = assembly.GetManifestResourceStream(resource) ?? assembly.GetManifestResourceStream(resource.Replace('/', '\\'))!;
            using var reader = new StreamReader(stream);
            yield return (version, name, reader.ReadToEnd());
        }
    }
}
