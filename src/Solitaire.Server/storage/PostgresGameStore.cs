using System.Data.Common;
using Dapper;
using Npgsql;

namespace Solitaire.Server.Storage;

/// <summary>
/// The storage in a PostgreSQL database, for one service run as several stateless instances over one
/// database: rows a write depends on are locked with FOR UPDATE, and migrations run under an advisory
/// lock so instances that start together apply each one once.
/// </summary>
public sealed class PostgresGameStore : SqlGameStore, IAsyncDisposable
{
    // Any fixed number serves; it only has to be the same in every instance of the service.
    private const long MigrationLockKey = 7_274_2026;

    private readonly NpgsqlDataSource dataSource;
    private readonly NpgsqlDataSource? readSource;

    /// <param name="connectionString">The database every write and most reads go to.</param>
    /// <param name="readConnectionString">
    /// Where reads that may be a moment old go (players' ranks), such as a streaming replica; empty:
    /// to <paramref name="connectionString"/>. With several hosts and "Target Session
    /// Attributes=prefer-standby" it falls back to the primary while no replica answers.
    /// </param>
    public PostgresGameStore(string connectionString, string readConnectionString = "")
    {
        dataSource = NpgsqlDataSource.Create(connectionString);
        readSource = readConnectionString.Length > 0 ? NpgsqlDataSource.Create(readConnectionString) : null;
    }

    protected override string MigrationFolder => "postgresql";

    protected override string LockRowsClause => " FOR UPDATE";

    // One statement, so it moves exactly the changes it deleted, even while other transactions append
    // and commit, and two instances folding at once never move a change twice.
    protected override string FoldRatingCountsSql => """
        WITH moved AS (DELETE FROM rating_count_changes RETURNING shown_rating, change)
        INSERT INTO rating_counts (shown_rating, players)
        SELECT shown_rating, sum(change) FROM moved GROUP BY shown_rating ORDER BY shown_rating
        ON CONFLICT (shown_rating) DO UPDATE SET players = rating_counts.players + excluded.players
        """;

    public override async Task<bool> CheckIntegrityAsync(CancellationToken cancellationToken)
    {
        // PostgreSQL keeps its own consistency; this checks that the tables answer and their keys are whole.
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var orphans = await connection.ExecuteScalarAsync<long>(new CommandDefinition(
            "SELECT count(*) FROM ranked_games g LEFT JOIN players p ON p.id = g.player_id WHERE p.id IS NULL", cancellationToken: cancellationToken)).ConfigureAwait(false);
        return orphans == 0;
    }

    public async ValueTask DisposeAsync()
    {
        await dataSource.DisposeAsync().ConfigureAwait(false);
        if (readSource is not null)
        {
            await readSource.DisposeAsync().ConfigureAwait(false);
        }
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken) =>
        await dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    protected override async Task<DbConnection> OpenReadAsync(CancellationToken cancellationToken) =>
        await (readSource ?? dataSource).OpenConnectionAsync(cancellationToken).ConfigureAwait(false);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken) =>
        await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);

    protected override async Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        await connection.ExecuteAsync(new CommandDefinition("SELECT pg_advisory_xact_lock(@key)", new { key = MigrationLockKey }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);

    protected override bool IsUniqueViolation(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };
}
