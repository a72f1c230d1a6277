/*
 * Checks how PostgresGameStore divides its work when given two connection strings. The two
 * databases are independent, with no replication between them, so a row's presence in only one of
 * them shows which one a call reached. Stores opened on a single database fill the "replica" and
 * inspect each side, while the store under test spans both.
 */
using Solitaire.Server.Ratings;
using Solitaire.Server.Storage;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Storage;

/// <summary>Ranks may be read from a replica; everything else, writes above all, stays with the primary.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ReadReplicaTests(PostgresCluster cluster)
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Fact]
    public async Task RanksComeFromTheReadDatabaseAndWritesGoToThePrimary()
    {
        var primary = cluster.NewDatabase();
        var replica = cluster.NewDatabase();
        await using var replicaOnly = new PostgresGameStore(replica);
        await replicaOnly.MigrateAsync(None);

        // The "replica" holds three rated players the primary does not have (yet).
        for (var index = 0; index < 3; index++)
        {
            var player = await replicaOnly.UpsertPlayerAsync(new PlayerProfile("replica-" + index, "R" + index, "", "", ""), None);
            // The ratings become 1500, 1600 and 1700, all above the 1000 asked about below.
            await replicaOnly.SetRatingAsync(player.Id, new Glicko2Rating(1500 + (index * 100), 100, 0.06), 1, None);
        }

        await using var store = new PostgresGameStore(primary, replica);
        await store.MigrateAsync(None);
        var written = await store.UpsertPlayerAsync(new PlayerProfile("primary-key", "P", "", "", ""), None);

        // This store never migrates, so its queries also depend on the migration above having
        // reached the primary.
        await using var primaryOnly = new PostgresGameStore(primary);
        Assert.Equal(written.Id, (await primaryOnly.FindPlayerAsync("primary-key", None))?.Id);
        Assert.Null(await replicaOnly.FindPlayerAsync("primary-key", None));
        // Three can only come from the replica, because the primary's one player was never given a
        // rating.
        Assert.Equal(3, (await store.StandingAsync(1000, 0, null, None)).RatedPlayers);
        Assert.Equal(0, (await primaryOnly.StandingAsync(1000, 0, null, None)).RatedPlayers);
        // The replica lacks this player, as asserted above, so the lookup must have read the
        // primary.
        Assert.Equal(written.Id, (await store.FindPlayerAsync("primary-key", None))?.Id);
    }
}
