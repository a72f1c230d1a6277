/*
 * Loads a whole ranked-game history in one pass. LoadAsync migrates and checks the database
 * through the service's own store, then opens a second connection of its own for the bulk writes.
 * Player rows are built in memory first, because the shown ratings gathered on the way go into the
 * game rows, which are generated one at a time as they are written. Both tables go through
 * WriteAsync, which chooses its method by the connection's type. The tables that depend on the
 * loaded rows, the id sequences and the planner statistics come last. One Random serves players
 * and then games, so adding or moving a draw changes all the data after it.
 */
using System.Data.Common;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Npgsql;
using NpgsqlTypes;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Server;
using Solitaire.Server.Ratings;
using Solitaire.Server.Security;

namespace Solitaire.RankedLoad;

/// <summary>
/// Fills an empty, migrated service database with players and recorded ranked games shaped like a
/// service that has run for months: ratings spread round 1000, settled and provisional players, most
/// games played against an earlier recording, some recordings retired. SQLite takes one prepared
/// insert in large transactions, PostgreSQL binary COPY.
/// </summary>
public sealed class RankedDatabaseLoader(GameServiceOptions options, int players, int games, TextWriter log)
{
    /// <summary>
    /// Size of the random part of pick_order, which is the shown rating times this plus a key below
    /// it. Sorting by pick_order therefore sorts by rating first and at random within a rating:
    /// rating 1000 with key 5 gives 4,294,967,296,005.
    /// </summary>
    private const long PickKeys = 1L << 32;

    /// <summary>The device id of loaded player <paramref name="number"/> (from 1), for load runs that ask as that player.</summary>
    public static string DeviceIdOf(int number) => $"load-player-{number}";

    /// <summary>The name stored for loaded player <paramref name="number"/>.</summary>
    public static string NameOf(int number) => $"Player {number}";

    /// <summary>Migrates the database, refuses one that holds players already, loads it and brings its rank table up to date.</summary>
    public async Task LoadAsync(CancellationToken cancellationToken)
    {
        // The store is needed only to migrate and count, and is disposed before the loader opens
        // its own connection.
        var store = GameServiceApp.CreateStore(options);
        await store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        if ((await store.CountsAsync(cancellationToken).ConfigureAwait(false)).Players > 0)
        {
            throw new InvalidOperationException("The database holds players already; the loader fills only an empty one.");
        }

        if (store is IAsyncDisposable disposable)
        {
            await disposable.DisposeAsync().ConfigureAwait(false);
        }

        var keys = new DeviceKeys(Options.Create(options), NullLogger<DeviceKeys>.Instance);
        // The fixed seed repeats the same draws for the same player and game counts; only the
        // timestamps move with the clock.
        var random = new Random(27);
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // Indexed by player number, which starts at 1, so slot 0 stays unused.
        var shown = new int[players + 1];
        var rows = new List<object?[]>(players);
        for (var number = 1; number <= players; number++)
        {
            // Nine in ten rated, their shown ratings spread round 1000; three in five of those settled.
            var rated = random.Next(10) != 0;
            var rating = rated ? Math.Clamp(1500 + (Gaussian(random) * 160), 900, 2300) : Glicko2Rating.Initial.Rating;
            // Settled players get a deviation from 45 up to 105, provisional ones from 115 up to
            // 345, unrated ones 350. A draw of 0.5 gives 75 or 230.
            var deviation = !rated ? 350 : random.Next(5) < 3 ? 45 + (random.NextDouble() * 60) : 115 + (random.NextDouble() * 230);
            shown[number] = Leagues.Shown(rating);
            // Within the last 60 days, so it falls after the creation time 90 days back that each
            // player gets below.
            var ratedAt = rated ? now - (long)(random.NextDouble() * 60 * 86_400_000) : (long?)null;
            // The values stand in the order of PlayerColumns. The shown rating fills both
            // shown_rating and offered_rating, and ratedAt fills both last_played and rated_at,
            // null for an unrated player.
            rows.Add([number, keys.KeyOf(DeviceIdOf(number)), NameOf(number), rating, deviation, 0.06, rated ? random.Next(1, 200) : 0, shown[number], shown[number], now - (90L * 86_400_000), ratedAt, ratedAt]);
        }

        var clock = Stopwatch.StartNew();
        var recordings = Recordings();
        log.WriteLine($"{recordings.Count} distinct recordings, {recordings.Average(recording => recording.Data.Length):0} characters on average");
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await WritePlayersAsync(connection, rows, cancellationToken).ConfigureAwait(false);
        log.WriteLine($"{players} players in {clock.Elapsed.TotalSeconds:0.0} s");

        clock.Restart();
        // GameRows is lazy: its random draws happen while the rows are being written, so the time
        // logged covers generating as well as storing, and the games are never all in memory.
        await WriteGamesAsync(connection, GameRows(random, shown, recordings, now), cancellationToken).ConfigureAwait(false);
        log.WriteLine($"{games} games in {clock.Elapsed.TotalSeconds:0.0} s");

        clock.Restart();
        // The bulk writes fill only players and ranked_games, so the counts per shown rating are
        // rebuilt here from the rated players.
        await connection.ExecuteAsync(
            "DELETE FROM rating_counts; INSERT INTO rating_counts (shown_rating, players) SELECT shown_rating, count(*) FROM players WHERE rated_games > 0 GROUP BY shown_rating",
            commandTimeout: 3600).ConfigureAwait(false);
        // Rows loaded with explicit ids do not advance PostgreSQL's sequences; without setval the
        // next ordinary insert would start from an id already taken. The command type is given
        // because Dapper can take a single word such as ANALYZE for a stored procedure's name.
        await connection.ExecuteAsync(options.Provider == "PostgreSql"
            ? "SELECT setval(pg_get_serial_sequence('players', 'id'), (SELECT max(id) FROM players)); SELECT setval(pg_get_serial_sequence('ranked_games', 'id'), (SELECT max(id) FROM ranked_games))"
            : "ANALYZE",
            commandTimeout: 3600,
            commandType: System.Data.CommandType.Text).ConfigureAwait(false);
        if (options.Provider == "PostgreSql")
        {
            // Alone, as VACUUM must be: the visibility map it writes lets index-only scans skip the table.
            await connection.ExecuteAsync("VACUUM ANALYZE", commandTimeout: 3600, commandType: System.Data.CommandType.Text).ConfigureAwait(false);
        }
        log.WriteLine($"rank table and statistics in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>
    /// Box-Muller transform: two uniform draws give one value with mean 0 and standard deviation 1.
    /// Subtracting from 1 keeps the logarithm's argument above zero.
    /// </summary>
    private static double Gaussian(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    // Real games of the computer player, so an offered recording replays like any other; each stored copy gets its own hash.
    private static List<(int Level, int DrawCount, string Data, string Results)> Recordings()
    {
        var pace = new HumanPace(2.5, 1.0, 0.5, 0.8);
        var made = new (int, int, string, string)[64];
        // Each index writes only its own slot, so no lock is needed and the order does not depend
        // on thread timing. Index 3 gives level 211, draw count 3 and a fourth argument of 0.8.
        Parallel.For(0, made.Length, index =>
        {
            var drawCount = index % 2 == 0 ? 1 : 3;
            var recording = ComputerRecording.Record(100 + (index * 37), drawCount, index, 0.5 + (index % 5 / 10.0), pace);
            made[index] = (100 + (index * 37), drawCount, recording.GameData, recording.IsWon ? "Win" : "Lose");
        });
        return [.. made];
    }

    private IEnumerable<object?[]> GameRows(Random random, int[] shown, List<(int Level, int DrawCount, string Data, string Results)> recordings, long now)
    {
        // Player and opponent game packed into one long, player in the upper 32 bits: player 3
        // against game 7 is 12,884,901,895. A pair already used leaves the opponent null, so that
        // row becomes a game without one.
        var pairs = new HashSet<long>();
        for (var id = 1; id <= games; id++)
        {
            var player = random.Next(1, players + 1);
            long? opponent = null;
            if (id > 1000 && random.Next(10) != 0)
            {
                // The upper bound is exclusive, so a game refers only to a lower id, whose row has
                // been written before it.
                var candidate = random.Next(1, id);
                if (pairs.Add(((long)player << 32) | (uint)candidate))
                {
                    opponent = candidate;
                }
            }

            var recording = recordings[id % recordings.Count];
            var data = recording.Data;
            // The recordings repeat every 64 games, so the id is mixed in to make the hashes of
            // identical data differ.
            var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(data + "#" + id)));

            // Two in five recordings have been retired by their matches or their age.
            var offered = random.Next(5) >= 2 ? 1 : 0;
            var key = random.NextInt64(PickKeys);
            // A game without an opponent has no outcome: it is stored as "Sent" with score 0.
            var results = opponent is null ? "Sent" : recording.Results;
            // The order must match GameColumns and GameTypes. Rows no longer offered get 50
            // matches, offered ones 0 to 49.
            yield return
            [
                id, player, opponent, recording.Level, recording.DrawCount, data, hash, results, results == "Win" ? 1.0 : 0.0,
                random.Next(0, 4000), random.Next(0, 4000), offered, now - (long)(random.NextDouble() * 80 * 86_400_000),
                offered == 1 ? random.Next(0, 50) : 50, key, (shown[player] * PickKeys) + key,
            ];
        }
    }

    private async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        // Any provider name other than "PostgreSql" means SQLite, and an empty connection string
        // means the database file in the service's data folder.
        DbConnection connection = options.Provider == "PostgreSql"
            ? new NpgsqlConnection(options.ConnectionString)
            : new SqliteConnection(options.ConnectionString.Length > 0 ? options.ConnectionString : $"Data Source={Path.Combine(ServicePaths.DataFolder(options), ServicePaths.SqliteFileName)}");
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        if (connection is SqliteConnection)
        {
            // Synchronous OFF skips waiting for the disk, trading crash durability for speed; a
            // negative cache size counts KiB, here 256 MiB. Both last only as long as this
            // connection, while WAL mode stays with the file.
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL; PRAGMA synchronous=OFF; PRAGMA cache_size=-262144").ConfigureAwait(false);
        }

        return connection;
    }

    /// <summary>
    /// Columns, types and row values are matched by position alone, so a change to one list must be
    /// made in the other two.
    /// </summary>
    private static readonly string[] PlayerColumns = ["id", "device_key", "name", "rating", "rating_deviation", "volatility", "rated_games", "shown_rating", "offered_rating", "created_at", "last_played", "rated_at"];

    private static readonly string[] GameColumns =
        ["id", "player_id", "opponent_game_id", "level", "draw_count", "game_data", "data_hash", "results", "score", "points", "opponent_points", "is_offered", "created_at", "matches", "pick_key", "pick_order"];

    /// <summary>
    /// Used only by the binary COPY, which does not convert between types on the server: each value
    /// must be sent in its column's own format.
    /// </summary>
    private static readonly NpgsqlDbType[] PlayerTypes =
        [NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Double, NpgsqlDbType.Double, NpgsqlDbType.Double, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint];

    private static readonly NpgsqlDbType[] GameTypes =
    [
        NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Text, NpgsqlDbType.Text, NpgsqlDbType.Text,
        NpgsqlDbType.Double, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Integer, NpgsqlDbType.Bigint, NpgsqlDbType.Bigint,
    ];

    private static Task WritePlayersAsync(DbConnection connection, IEnumerable<object?[]> rows, CancellationToken cancellationToken) =>
        WriteAsync(connection, "players", PlayerColumns, PlayerTypes, rows, cancellationToken);

    private static Task WriteGamesAsync(DbConnection connection, IEnumerable<object?[]> rows, CancellationToken cancellationToken) =>
        WriteAsync(connection, "ranked_games", GameColumns, GameTypes, rows, cancellationToken);

    // The table and column names are this class's constants, never outside input.
    private static async Task WriteAsync(DbConnection connection, string table, string[] columns, NpgsqlDbType[] types, IEnumerable<object?[]> rows, CancellationToken cancellationToken)
    {
        if (connection is NpgsqlConnection postgres)
        {
            await using var copy = await postgres.BeginBinaryImportAsync($"COPY {table} ({string.Join(", ", columns)}) FROM STDIN (FORMAT BINARY)", cancellationToken).ConfigureAwait(false);
            foreach (var row in rows)
            {
                await copy.StartRowAsync(cancellationToken).ConfigureAwait(false);
                for (var column = 0; column < row.Length; column++)
                {
                    if (row[column] is null)
                    {
                        await copy.WriteNullAsync(cancellationToken).ConfigureAwait(false);
                    }
                    else
                    {
                        await copy.WriteAsync(row[column], types[column], cancellationToken).ConfigureAwait(false);
                    }
                }
            }

            // Without this call, disposing the importer cancels the COPY and no row is kept.
            await copy.CompleteAsync(cancellationToken).ConfigureAwait(false);
            return;
        }

        var sqlite = (SqliteConnection)connection;
        var batch = 0;
        var transaction = sqlite.BeginTransaction();
        using var command = sqlite.CreateCommand();
        command.CommandText = $"INSERT INTO {table} ({string.Join(", ", columns)}) VALUES ({string.Join(", ", columns.Select((_, index) => "$p" + index))})";
        // The parameters are created once and only their values change per row, so the prepared
        // statement is reused throughout.
        var parameters = columns.Select((_, index) => command.Parameters.Add(new SqliteParameter("$p" + index, null))).ToArray();
        command.Prepare();
        foreach (var row in rows)
        {
            for (var column = 0; column < row.Length; column++)
            {
                // The SQLite provider needs DBNull for a database null; a plain null counts as a
                // value not set.
                parameters[column].Value = row[column] ?? DBNull.Value;
            }

            // Set for every row because the transaction is replaced after each full batch.
            command.Transaction = transaction;
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            // 250,000 rows commit at 100,000 and 200,000, and the last 50,000 after the loop.
            // Batches already committed survive a later failure, so once players are stored a
            // second run on that database is refused.
            if (++batch % 100_000 == 0)
            {
                await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
                await transaction.DisposeAsync().ConfigureAwait(false);
                transaction = sqlite.BeginTransaction();
            }
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        await transaction.DisposeAsync().ConfigureAwait(false);
    }
}
