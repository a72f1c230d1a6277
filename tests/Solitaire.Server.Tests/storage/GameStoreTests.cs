using Solitaire.Server.Storage;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Storage;

/// <summary>The storage contract on a SQLite file in a temporary folder.</summary>
public sealed class SqliteGameStoreTests : GameStoreContract, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-store-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    protected override IGameStore CreateStore() => SqliteGameStore.InFolder(folder);
}

/// <summary>The storage contract on a database of a throwaway PostgreSQL cluster.</summary>
[Collection(PostgresCollection.Name)]
public sealed class PostgresGameStoreTests(PostgresCluster cluster) : GameStoreContract
{
    protected override IGameStore CreateStore() => new PostgresGameStore(cluster.NewDatabase());
}

/// <summary>One PostgreSQL cluster shared by every test class that needs one.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
