using System.Data;
using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Solitaire.Server.Storage;

/// <summary>
/// The storage in one SQLite file, in write-ahead-log mode: readers never wait for the writer, and a
/// committed write survives the process being killed. Writes take the file's write lock when their
/// transaction begins, so two writers queue instead of failing halfway.
/// </summary>
public sealed class SqliteGameStore : SqlGameStore
{
    private readonly string connectionString;

    // One writer at a time, as SQLite allows: waiting here is fair and prompt, where SQLite's busy handler sleeps and retries.
    private readonly SemaphoreSlim writer = new(1, 1);
    private int walChecked;

    public SqliteGameStore(string connectionString)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString) { Pooling = true, DefaultTimeout = 30 };
        if (builder.Mode != SqliteOpenMode.Memory && builder.DataSource.Length > 0 && builder.DataSource != ":memory:")
        {
            KeepPrivate(Path.GetFullPath(builder.DataSource));
        }

        this.connectionString = builder.ToString();
    }

    /// <summary>The storage in the SQLite file of the settings' data folder.</summary>
    public static SqliteGameStore InFolder(string folder, int recordingMaxMatches = 50)
    {
        // The service's own folder holds players' e-mails and the secret: only its owner may look in.
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return new(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, ServicePaths.SqliteFileName) }.ToString()) { RecordingMaxMatches = recordingMaxMatches };
    }

    // The file holds players' e-mails and device keys. SQLite makes its -wal and -shm files with the
    // database file's mode, so a database file made owner-only keeps them owner-only too.
    private static void KeepPrivate(string file)
    {
        if (Path.GetDirectoryName(file) is { } folder && !Directory.Exists(folder))
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        if (OperatingSystem.IsWindows())
        {
            return;
        }

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        if (!File.Exists(file))
        {
            // An empty file is a new database to SQLite.
            using var created = new FileStream(file, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.Write, UnixCreateMode = ownerOnly });
        }

        foreach (var path in new[] { file, file + "-wal", file + "-shm", file + "-journal" })
        {
            if (File.Exists(path) && (File.GetUnixFileMode(path) & ~ownerOnly) != 0)
            {
                File.SetUnixFileMode(path, ownerOnly);
            }
        }
    }

    protected override string MigrationFolder => "sqlite";

    protected override string LockRowsClause => "";

    public override async Task<bool> CheckIntegrityAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        var result = await connection.ExecuteScalarAsync<string>(new CommandDefinition("PRAGMA integrity_check", cancellationToken: cancellationToken)).ConfigureAwait(false);
        return result == "ok";
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);

        // The journal mode is kept in the file; the other settings belong to each connection.
        if (Interlocked.Exchange(ref walChecked, 1) == 0)
        {
            await connection.ExecuteAsync("PRAGMA journal_mode=WAL").ConfigureAwait(false);
        }

        await connection.ExecuteAsync("PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000").ConfigureAwait(false);
        return connection;
    }

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await writer.WaitAsync(cancellationToken).ConfigureAwait(false);
        return new Turn(writer);
    }

    protected override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancellationToken) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(IsolationLevel.Serializable, deferred: false));

    protected override Task LockMigrationsAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    protected override bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: 19 };

    private sealed class Turn(SemaphoreSlim writer) : IDisposable
    {
        private int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
            {
                writer.Release();
            }
        }
    }
}
