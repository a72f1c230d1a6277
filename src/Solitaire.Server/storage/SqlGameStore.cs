using System.Data.Common;
using System.Reflection;
using System.Text;
using Dapper;
using Solitaire.Server.Players;
using Solitaire.Server.Ratings;

namespace Solitaire.Server.Storage;

/// <summary>
/// The storage over one SQL database, with the SQL both implementations share; each database adds its
/// connections, how a write transaction locks, and how it reports a broken unique rule. All SQL takes
/// its values as parameters.
/// </summary>
public abstract partial class SqlGameStore : IGameStore
{
    private const string PlayerColumns =
        "id, device_key, name, avatar, email, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, created_at, last_played, rated_at, offered_rating";

    // A recording's place in the pick order: its owner's offered rating, then a random key below this.
    private const long PickKeys = 1L << 32;

    // A player's recordings are placed by the player's offered rating, which follows the shown rating
    // only once they are this far apart: most games then move no recording. Rating bands are bands of the
    // offered rating, so a band's edge may let in or leave out an owner up to this much beyond it.
    private const int OfferedRatingSlack = 25;

    // Every so many stored games fold the appended rating-count changes, so ranks sum a few hundred of them at most.
    private const int FoldEvery = 64;

    /// <summary>The migration that makes display names unique; the names stored before it get their keys when it is applied.</summary>
    private const int UniqueNamesMigration = 10;

    /// <summary>
    /// Dapper's setting is global to the process and has to be in place before the first row is
    /// mapped, hence the static constructor. Without it a column such as rated_games would not
    /// match a member named RatedGames.
    /// </summary>
    static SqlGameStore()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    /// <summary>
    /// Moves the appended rating-count changes into the counts in one transaction, each change once. This
    /// form suits a database with one writer at a time, where nothing can append between its statements.
    /// </summary>
    protected virtual string FoldRatingCountsSql => """
        INSERT INTO rating_counts (shown_rating, players)
        SELECT shown_rating, sum(change) FROM rating_count_changes WHERE true GROUP BY shown_rating
        ON CONFLICT (shown_rating) DO UPDATE SET players = rating_counts.players + excluded.players;
        DELETE FROM rating_count_changes;
        """;

    /// <summary>How many matches a recording is offered for; the match that reaches it retires the recording.</summary>
    public int RecordingMaxMatches { get; init; } = 50;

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

    /// <summary>
    /// Left to each database, since the check differs: the PostgreSQL store, for example, looks for
    /// ranked games whose player row is missing.
    /// </summary>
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
            if (version == UniqueNamesMigration)
            {
                await FillNameKeysAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
            }

            await connection.ExecuteAsync(new CommandDefinition(
                "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@version, @name, @now)",
                new { version, name, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() },
                transaction,
                cancellationToken: cancellationToken)).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The keys of the names stored before names were unique, worked out here because the database can't
    /// normalise Unicode: each key goes to the first holder (computer players first, then by id); a later
    /// holder of the same name keeps it without a key, so the migration never fails on old duplicates.
    /// </summary>
    private static async Task FillNameKeysAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        var players = await connection.QueryAsync<(long Id, string Name)>(new CommandDefinition(
            "SELECT id, name FROM players ORDER BY is_computer DESC, id", transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
        var claimed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, name) in players)
        {
            if (DisplayNames.KeyOf(name) is { } key && claimed.Add(key))
            {
                await connection.ExecuteAsync(new CommandDefinition(
                    "UPDATE players SET name_key = @key WHERE id = @id", new { key, id }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            }
        }
    }

    /// <summary>
    /// Reads schema_migrations without creating it, so on a database that MigrateAsync has never
    /// touched the query fails instead of returning an empty list.
    /// </summary>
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

        // A profile that changes nothing writes nothing and waits for no writer (statistics are asked for
        // far more often than profiles change): the stored row is read as it is.
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var known = await connection.QuerySingleOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerColumns} FROM players WHERE device_key = @DeviceKey", new { profile.DeviceKey }, cancellationToken: cancellationToken)).ConfigureAwait(false);
        if (known is not null && profile.Culture.Length == 0 && Unchanged(profile.Name, known.Name) && Unchanged(profile.Avatar, known.Avatar) && Unchanged(profile.Email, known.Email))
        {
            return known;
        }

        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                // A name that stays as it is keeps its key (or its lack of one, for a holder of an older duplicate); a new name claims its own.
                return await connection.QuerySingleOrDefaultAsync<PlayerRow>(new CommandDefinition(
                    $"""
                    INSERT INTO players (device_key, name, name_key, avatar, email, culture, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, offered_rating, created_at)
                    VALUES (@DeviceKey, @Name, @NameKey, @Avatar, @Email, @Culture, @IsComputer, @rating, @deviation, @volatility, 0, @shown, @shown, @now)
                    ON CONFLICT (device_key) DO UPDATE SET
                        name = CASE WHEN excluded.name <> '' THEN excluded.name ELSE players.name END,
                        name_key = CASE WHEN excluded.name <> '' AND excluded.name <> players.name THEN excluded.name_key ELSE players.name_key END,
                        avatar = CASE WHEN excluded.avatar <> '' THEN excluded.avatar ELSE players.avatar END,
                        email = CASE WHEN excluded.email <> '' THEN excluded.email ELSE players.email END,
                        culture = CASE WHEN excluded.culture <> '' THEN excluded.culture ELSE players.culture END
                    WHERE (excluded.name <> '' AND excluded.name <> players.name) OR (excluded.avatar <> '' AND excluded.avatar <> players.avatar)
                       OR (excluded.email <> '' AND excluded.email <> players.email) OR (excluded.culture <> '' AND excluded.culture <> players.culture)
                    RETURNING {PlayerColumns}
                    """,
                    new
                    {
                        profile.DeviceKey,
                        profile.Name,
                        NameKey = DisplayNames.KeyOf(profile.Name),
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
                    cancellationToken: cancellationToken)).ConfigureAwait(false)
                    ?? await connection.QuerySingleAsync<PlayerRow>(new CommandDefinition(
                        $"SELECT {PlayerColumns} FROM players WHERE device_key = @DeviceKey", new { profile.DeviceKey }, cancellationToken: cancellationToken)).ConfigureAwait(false);
            }
            catch (DbException error) when (IsUniqueViolation(error) && attempt == 1)
            {
                // The same device's row, added by a request still in flight (two instances seeding the computer
                // players together), can meet the name's index before the device key's: once it is committed,
                // the statement resolves it as the device's own, so only a second refusal means the name is taken.
            }
            catch (DbException error) when (IsUniqueViolation(error))
            {
                throw new NameTakenException(profile.Name);
            }
        }
    }

    private static bool Unchanged(string posted, string stored) => posted.Length == 0 || posted == stored;

    public async Task<PlayerRow?> FindPlayerAsync(string deviceKey, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerColumns} FROM players WHERE device_key = @deviceKey", new { deviceKey }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task<PlayerStanding> StandingAsync(int shownRating, int leagueFrom, int? leagueBelow, CancellationToken cancellationToken)
    {
        // The rated players per shown rating are a few thousand rows however many players there are, and
        // the changes not folded into them yet a few hundred. A rank a moment old is harmless, so a replica may answer.
        await using var connection = await OpenReadAsync(cancellationToken).ConfigureAwait(false);
        var row = await connection.QuerySingleAsync<(long Higher, long HigherInLeague, long Rated)>(new CommandDefinition(
            """
            SELECT
                coalesce(sum(CASE WHEN shown_rating > @shownRating THEN players ELSE 0 END), 0) AS higher,
                coalesce(sum(CASE WHEN shown_rating > @shownRating AND shown_rating >= @leagueFrom AND (@leagueBelow IS NULL OR shown_rating < @leagueBelow) THEN players ELSE 0 END), 0) AS higher_in_league,
                coalesce(sum(players), 0) AS rated
            FROM (SELECT shown_rating, players FROM rating_counts UNION ALL SELECT shown_rating, change FROM rating_count_changes) AS counts
            """,
            new { shownRating, leagueFrom, leagueBelow = (long?)leagueBelow },
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        return new PlayerStanding(row.Higher + 1, row.HigherInLeague + 1, row.Rated);
    }

    // The caller holds this process's turn to write already.
    private async Task FoldRatingCountsAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await using var transaction = await BeginWriteAsync(connection, cancellationToken).ConfigureAwait(false);
        await connection.ExecuteAsync(new CommandDefinition(FoldRatingCountsSql, transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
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

        var pickKey = Random.Shared.NextInt64(PickKeys);
        try
        {
            var id = await connection.ExecuteScalarAsync<int>(new CommandDefinition(
                """
                INSERT INTO ranked_games (player_id, opponent_game_id, level, draw_count, game_data, data_hash, results, score, points, opponent_points, is_offered, created_at, pick_key, pick_order)
                VALUES (@PlayerId, @OpponentGameId, @Level, @DrawCount, @GameData, @DataHash, @Results, @Score, @Points, @OpponentPoints, @IsOffered, @CreatedAt, @pickKey, @pickOrder)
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
                    pickKey,
                    pickOrder = (player.OfferedRating * PickKeys) + pickKey,
                },
                transaction,
                cancellationToken: cancellationToken)).ConfigureAwait(false);

            // The rest of the game's writes go in one round trip: the rows they touch stay locked until the commit.
            var batch = new StatementBatch();
            // Games that show no play are no matches, or throwaway posts could retire anyone's recording.
            if (game.OpponentGameId is { } played && game.ShowsPlay)
            {
                batch.Add($"UPDATE ranked_games SET matches = matches + 1, is_offered = CASE WHEN matches + 1 >= {batch.Value(RecordingMaxMatches)} THEN 0 ELSE is_offered END WHERE id = {batch.Value(played)}");
            }

            if (rate(player, owner) is { } ratings)
            {
                var counts = new List<(int ShownRating, int Change)>();
                WriteRating(batch, player, ratings.Player, game.CreatedAt, game.CreatedAt, counts);
                if (owner is not null && ratings.Owner is { } ownerRating
                    && await LimitOwnerMoveAsync(connection, transaction, game, owner, ownerRating, cancellationToken).ConfigureAwait(false) is { } limited)
                {
                    WriteRating(batch, owner, limited, null, game.CreatedAt, counts);
                }

                CountRatings(batch, counts);
            }
            else
            {
                batch.Add($"UPDATE players SET last_played = {batch.Value(game.CreatedAt)} WHERE id = {batch.Value(player.Id)}");
            }

            await batch.ExecuteAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            if (id % FoldEvery == 0)
            {
                await FoldRatingCountsAsync(connection, cancellationToken).ConfigureAwait(false);
            }

            return new InsertedGame(id, null);
        }
        catch (DbException error) when (IsUniqueViolation(error))
        {
            return new InsertedGame(null, "duplicate game: it is stored already");
        }
    }

    /// <summary>
    /// ComputerOpponents.SeedAsync seeds only when this is 0, so a single computer player in the
    /// table is enough to stop it.
    /// </summary>
    public async Task<int> CountComputerPlayersAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.ExecuteScalarAsync<int>(new CommandDefinition("SELECT count(*) FROM players WHERE is_computer = 1", cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    public async Task SetRatingAsync(int playerId, Glicko2Rating rating, int ratedGames, CancellationToken cancellationToken)
    {
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await BeginWriteAsync(connection, cancellationToken).ConfigureAwait(false);
        var before = await connection.QuerySingleOrDefaultAsync<PlayerRow>(new CommandDefinition(
            $"SELECT {PlayerColumns} FROM players WHERE id = @playerId{LockRowsClause}", new { playerId }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
        if (before is null)
        {
            return;
        }

        var shown = Leagues.Shown(rating.Rating);
        var batch = new StatementBatch();
        batch.Add($"""
            UPDATE players SET rating = {batch.Value(rating.Rating)}, rating_deviation = {batch.Value(rating.Deviation)}, volatility = {batch.Value(rating.Volatility)},
                rated_games = {batch.Value(ratedGames)}, shown_rating = {batch.Value(shown)}, offered_rating = {batch.Value(shown)}, rated_at = {batch.Value(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())}
            WHERE id = {batch.Value(playerId)}
            """);
        RepriceRecordings(batch, playerId, shown);
        var counts = new List<(int ShownRating, int Change)>();
        if (before.RatedGames > 0)
        {
            counts.Add((before.ShownRating, -1));
        }

        if (ratedGames > 0)
        {
            counts.Add((shown, 1));
        }

        CountRatings(batch, counts);
        await batch.ExecuteAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        await FoldRatingCountsAsync(connection, cancellationToken).ConfigureAwait(false);
    }

    public async Task AddTelemetryEventAsync(TelemetryEvent telemetryEvent, int keepRows, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(telemetryEvent);
        using var writing = await EnterWriteAsync(cancellationToken).ConfigureAwait(false);
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        // Dapper takes the parameters from the event's members by name, so renaming a member of
        // TelemetryEvent means changing this SQL too; ScreenView is used the same way below.
        var id = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            """
            INSERT INTO telemetry_events (received_at, app_name, event, parameter1, parameter2, culture, session_id, device_key, version, os)
            VALUES (@ReceivedAt, @AppName, @Event, @Parameter1, @Parameter2, @Culture, @SessionId, @DeviceKey, @Version, @Os)
            RETURNING id
            """,
            telemetryEvent,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        // Runs as a statement of its own after the insert, so if pruning fails the caller sees the
        // error although the event is already stored.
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

    /// <summary>
    /// The columns are matched to the tuple by position, so a reordered SELECT would silently swap
    /// the counts.
    /// </summary>
    public async Task<(long Players, long Games, long Events, long Views)> CountsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        return await connection.QuerySingleAsync<(long, long, long, long)>(new CommandDefinition(
            "SELECT (SELECT count(*) FROM players), (SELECT count(*) FROM ranked_games), (SELECT count(*) FROM telemetry_events), (SELECT count(*) FROM screen_views)",
            cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    /// <summary>
    /// The owner's new rating as far as the address may still move it today, recording the move; none
    /// when the address has used up its day's allowance for this owner.
    /// </summary>
    private static async Task<Glicko2Rating?> LimitOwnerMoveAsync(DbConnection connection, DbTransaction transaction, NewRankedGame game, PlayerRow owner, Glicko2Rating rating, CancellationToken cancellationToken)
    {
        if (game.AddressKey.Length == 0 || double.IsPositiveInfinity(game.MaxOwnerMovePerDay))
        {
            return rating;
        }

        var day = game.CreatedAt / (long)TimeSpan.FromDays(1).TotalMilliseconds;
        var moved = await connection.ExecuteScalarAsync<double?>(new CommandDefinition(
            "SELECT moved FROM rating_moves WHERE address_key = @AddressKey AND owner_id = @ownerId AND day = @day",
            new { game.AddressKey, ownerId = owner.Id, day },
            transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false) ?? 0;
        var change = Math.Abs(rating.Rating - owner.Rating);
        var allowed = Math.Max(0, game.MaxOwnerMovePerDay - moved);
        if (allowed <= 0 || change == 0)
        {
            return allowed <= 0 ? null : rating;
        }

        // A move beyond the allowance is taken only in part, deviation and volatility alike, so the owner's rating stays a point of the update's path.
        var share = Math.Min(1, allowed / change);
        var limited = new Glicko2Rating(
            owner.Rating + (share * (rating.Rating - owner.Rating)),
            owner.RatingDeviation + (share * (rating.Deviation - owner.RatingDeviation)),
            owner.Volatility + (share * (rating.Volatility - owner.Volatility)));
        await connection.ExecuteAsync(new CommandDefinition(
            """
            INSERT INTO rating_moves (address_key, owner_id, day, moved) VALUES (@AddressKey, @ownerId, @day, @change)
            ON CONFLICT (address_key, owner_id, day) DO UPDATE SET moved = rating_moves.moved + excluded.moved
            """,
            new { game.AddressKey, ownerId = owner.Id, day, change = share * change },
            transaction,
            cancellationToken: cancellationToken)).ConfigureAwait(false);
        await connection.ExecuteAsync(new CommandDefinition(
            "DELETE FROM rating_moves WHERE day < @day", new { day = day - 1 }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
        return limited;
    }

    private static void WriteRating(StatementBatch batch, PlayerRow before, Glicko2Rating rating, long? playedAt, long ratedAt, List<(int ShownRating, int Change)> counts)
    {
        var shown = Leagues.Shown(rating.Rating);
        var offered = Math.Abs(shown - before.OfferedRating) >= OfferedRatingSlack ? shown : before.OfferedRating;
        batch.Add($"""
            UPDATE players SET rating = {batch.Value(rating.Rating)}, rating_deviation = {batch.Value(rating.Deviation)}, volatility = {batch.Value(rating.Volatility)},
                rated_games = rated_games + 1, shown_rating = {batch.Value(shown)}, offered_rating = {batch.Value(offered)},
                last_played = coalesce({batch.Value(playedAt, System.Data.DbType.Int64)}, last_played), rated_at = {batch.Value(ratedAt)}
            WHERE id = {batch.Value(before.Id)}
            """);
        if (offered != before.OfferedRating)
        {
            RepriceRecordings(batch, before.Id, offered);
        }

        if (before.RatedGames > 0)
        {
            counts.Add((before.ShownRating, -1));
        }

        counts.Add((shown, 1));
    }

    // A player's offered recordings move with the player's offered rating, so the rating bands of matchmaking stay true.
    private static void RepriceRecordings(StatementBatch batch, int playerId, int offeredRating) =>
        batch.Add($"UPDATE ranked_games SET pick_order = {batch.Value(offeredRating * PickKeys)} + pick_key WHERE is_offered = 1 AND player_id = {batch.Value(playerId)}");

    // Changes are appended, never updated in place: games of players of the same rating then never wait on
    // one row's lock. They are folded into the counts from time to time (FoldRatingCountsAsync).
    private static void CountRatings(StatementBatch batch, List<(int ShownRating, int Change)> counts)
    {
        var changes = counts.GroupBy(count => count.ShownRating).Select(group => (group.Key, group.Sum(count => count.Change))).Where(count => count.Item2 != 0).ToList();
        if (changes.Count > 0)
        {
            batch.Add("INSERT INTO rating_count_changes (shown_rating, change) VALUES " + string.Join(", ", changes.Select(change => $"({batch.Value(change.Key)}, {batch.Value(change.Item2)})")));
        }
    }

    // The table name is one of two constants of this class, never outside input.
    private static async Task PruneAsync(DbConnection connection, string table, long newestId, int keepRows, CancellationToken cancellationToken)
    {
        // Pruning on every hundredth row keeps the bound without a delete per request.
        if (newestId % 100 != 0 || newestId <= keepRows)
        {
            // With keepRows 1000, id 1250 ends here because it is not a multiple of 100, and id
            // 1000 because no row is old enough to go yet.
            return;
        }

        // With newest id 1200 and keepRows 1000 the limit is 200, so ids 201 to 1200 stay. The
        // range is counted in ids, not rows, so gaps in the ids leave fewer rows than keepRows.
        await connection.ExecuteAsync(new CommandDefinition(
            $"DELETE FROM {table} WHERE id <= @limit", new { limit = newestId - keepRows }, cancellationToken: cancellationToken)).ConfigureAwait(false);
    }

    /// <summary>
    /// Finds the SQL files embedded in this assembly and yields them one at a time while
    /// MigrateAsync applies them. A badly named file therefore throws in the middle of the run, and
    /// the open transaction undoes the files before it.
    /// </summary>
    private IEnumerable<(int Version, string Name, string Sql)> MigrationFiles()
    {
        var assembly = Assembly.GetExecutingAssembly();
        var prefix = $"migrations/{MigrationFolder}/";
        // Separators are made uniform first, because a resource name may hold backslashes. The
        // order is by text, not by number: "10_b.sql" would come before "2_a.sql", so version
        // numbers need leading zeros of equal width to run in sequence.
        foreach (var resource in assembly.GetManifestResourceNames().Select(name => name.Replace('\\', '/')).Where(name => name.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var name = resource[prefix.Length..];
            // The digits before the first underscore are the version: "003_views.sql" gives 3. A
            // name without an underscore, or with something other than a number before it, throws.
            var version = int.Parse(name[..name.IndexOf('_', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            // The name was normalised above, so when the lookup with slashes finds nothing, the
            // form with backslashes is tried.
            using var stream = assembly.GetManifestResourceStream(resource) ?? assembly.GetManifestResourceStream(resource.Replace('/', '\\'))!;
            using var reader = new StreamReader(stream);
            yield return (version, name, reader.ReadToEnd());
        }
    }

    /// <summary>Statements sent together in one command; every value goes in as a parameter of its own.</summary>
    private sealed class StatementBatch
    {
        private readonly StringBuilder text = new();
        private readonly DynamicParameters values = new();
        private int count;

        /// <summary>The placeholder of a new parameter holding <paramref name="value"/>.</summary>
        public string Value(object? value, System.Data.DbType? type = null)
        {
            var name = "v" + count++;
            values.Add(name, value, type);
            return "@" + name;
        }

        public void Add(string statement) => text.Append(statement).Append(";\n");

        public async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
        {
            if (text.Length > 0)
            {
                await connection.ExecuteAsync(new CommandDefinition(text.ToString(), values, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            }
        }
    }
}
