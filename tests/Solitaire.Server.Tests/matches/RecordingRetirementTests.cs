using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Microsoft.Extensions.Time.Testing;
using Solitaire.Server.Matches;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Tests.Matches;

public sealed class RecordingRetirementTests : IAsyncLifetime
{
    private static readonly CancellationToken None = CancellationToken.None;
    private static readonly DateTimeOffset Recorded = DateTimeOffset.FromUnixTimeMilliseconds(1_766_000_000_000);
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-retirement-").FullName;
    private SqliteGameStore store = null!;

    public async Task InitializeAsync()
    {
        store = SqliteGameStore.InFolder(folder);
        await store.MigrateAsync(None);
    }

    public Task DisposeAsync()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
        return Task.CompletedTask;
    }

    [Theory]
    [InlineData(90, 89, 0)]
    [InlineData(90, 91, 1)]
    [InlineData(7, 8, 1)]
    public async Task ARecordingIsRetiredOnceItIsOlderThanTheSettingsAge(int maxAgeDays, int daysLater, int retired)
    {
        var owner = await store.UpsertPlayerAsync(new PlayerProfile("owner", "Owner", "", "", ""), None);
        var me = await store.UpsertPlayerAsync(new PlayerProfile("me", "Me", "", "", ""), None);
        await store.InsertGameAsync(new NewRankedGame(owner.Id, null, 6, 1, "sg;0;6;1;\n", "hash", "Sent", 0, 100, 0, true, Recorded.ToUnixTimeMilliseconds()), (_, _) => null, None);
        var clock = new FakeTimeProvider(Recorded.AddDays(daysLater));
        var retirement = new RecordingRetirement(store, Options.Create(new GameServiceOptions { RecordingMaxAgeDays = maxAgeDays }), clock, NullLogger<RecordingRetirement>.Instance);

        Assert.Equal(retired, await retirement.RetireAsync(None));
        Assert.Equal(retired == 0, await store.FindMatchAsync(me.Id, 0, 2000, None) is not null);
    }
}
