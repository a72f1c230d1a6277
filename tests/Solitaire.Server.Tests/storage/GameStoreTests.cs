/*
 * Runs the tests inherited from GameStoreContract against two database engines. Each subclass
 * supplies a store through CreateStore and a way past it through ExecuteSqlAsync, which runs raw
 * SQL on a connection of its own to the same database. The SQLite class finds that database by its
 * folder, while the PostgreSQL class remembers the connection string of the last store it created,
 * so there CreateStore has to come before ExecuteSqlAsync.
 */
using Solitaire.Server.Storage;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Storage;

/// <summary>The storage contract on a SQLite file in a temporary folder.</summary>
public sealed class SqliteGameStoreTests : GameStoreContract, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-store-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file would make the folder's deletion fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    protected override IGameStore CreateStore() => SqliteGameStore.InFolder(folder);

    protected override async Task ExecuteSqlAsync(string sql)
    {
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>The storage contract on a database of a throwaway PostgreSQL cluster.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresGameStoreTests(PostgresCluster cluster) : GameStoreContract
{
    private string connectionString = "";

    /// <summary>
    /// Each call makes a fresh database, so a second store does not see the first one's rows, and
    /// raw SQL then goes to the newer database.
    /// </summary>
    protected override IGameStore CreateStore() => new PostgresGameStore(connectionString = cluster.NewDatabase());

    protected override async Task ExecuteSqlAsync(string sql)
    {
        await using var connection = new Npgsql.NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }
}

/// <summary>One PostgreSQL cluster shared by every test class that needs one.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
