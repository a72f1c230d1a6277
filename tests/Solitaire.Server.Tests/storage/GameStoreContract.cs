using Solitaire.Server.Ratings;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Tests.Storage;

/// <summary>
/// What every storage promises, run against each implementation (SQLite and PostgreSQL) so the two
/// can't drift apart. Each test gets an empty, migrated database.
/// </summary>
public abstract class GameStoreContract : IAsyncLifetime
{
    private static readonly CancellationToken None = CancellationToken.None;

    protected IGameStore Store { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Store = CreateStore();
        await Store.MigrateAsync(None);
    }

    public Task DisposeAsync() => Store is IAsyncDisposable disposable ? disposable.DisposeAsync().AsTask() : Task.CompletedTask;

    protected abstract IGameStore CreateStore();

    /// <summary>Runs SQL on the store's database straight, to build states older versions of the service left behind.</summary>
    protected async Task ExecuteSqlAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task MigrationsAreRecordedOnceAndApplyingThemAgainChangesNothing()
    {
        var first = await Store.AppliedMigrationsAsync(None);
        await Store.MigrateAsync(None);

        Assert.Equal([1, 10, 20], first);
        Assert.Equal(first, await Store.AppliedMigrationsAsync(None));
        Assert.True(await Store.CheckIntegrityAsync(None));
    }

    [Fact]
    public async Task AProfileUpdateKeepsTheStoredValuesItLeavesEmpty()
    {
        var added = await Store.UpsertPlayerAsync(new PlayerProfile("key-a", "Ann", "/Avatars/guard_256.png", "ann@mail.test", "en-US"), None);
        var renamed = await Store.UpsertPlayerAsync(new PlayerProfile("key-a", "Annie", "", "", ""), None);

        Assert.Equal(added.Id, renamed.Id);
        Assert.Equal(("Annie", "/Avatars/guard_256.png", "ann@mail.test"), (renamed.Name, renamed.Avatar, renamed.Email));
        Assert.Equal((0, 1000), (renamed.RatedGames, renamed.ShownRating));
        Assert.Equal(renamed.Id, (await Store.FindPlayerAsync("key-a", None))!.Id);
        Assert.Null(await Store.FindPlayerAsync("key-b", None));
    }

    [Fact]
    public async Task MatchesAreOtherPlayersUnplayedGamesWithinTheRatingBounds()
    {
        var me = await Player("me");
        var near = await Player("near", shown: 1050);
        var far = await Player("far", shown: 1400);
        var mine = await Sent(me, "mine");
        var nearGame = await Sent(near, "near");
        var farGame = await Sent(far, "far");

        var close = await Store.FindMatchAsync(me.Id, 900, 1100, None);
        Assert.Equal(nearGame, close!.Id);
        Assert.Equal(("near", 1050), (close.UserName, close.Rating));

        await Store.InsertGameAsync(Game(me, "me-vs-near", nearGame), (_, _) => null, None);
        Assert.Null(await Store.FindMatchAsync(me.Id, 900, 1100, None));
        Assert.Equal(farGame, (await Store.FindMatchAsync(me.Id, 0, 2000, None))!.Id);
        Assert.NotEqual(mine, (await Store.FindMatchAsync(me.Id, 0, 2000, None))!.Id);
    }

    [Fact]
    public async Task AGameIsStoredOnceAndEachRecordingIsPlayedOncePerPlayer()
    {
        var me = await Player("me");
        var owner = await Player("owner");
        var recording = await Sent(owner, "recording");

        var first = await Store.InsertGameAsync(Game(me, "first", recording), (_, _) => null, None);
        var sameData = await Store.InsertGameAsync(Game(me, "first", null), (_, _) => null, None);
        var sameOpponent = await Store.InsertGameAsync(Game(me, "second", recording), (_, _) => null, None);

        Assert.NotNull(first.Id);
        Assert.Null(sameData.Id);
        Assert.StartsWith("duplicate game", sameData.Refusal, StringComparison.Ordinal);
        Assert.Null(sameOpponent.Id);
        Assert.StartsWith("duplicate game", sameOpponent.Refusal, StringComparison.Ordinal);
        Assert.Equal(2, (await Store.CountsAsync(None)).Games);
        Assert.Equal(recording, (await Store.GetGameAsync(recording, None))!.Id);
        Assert.Null(await Store.GetGameAsync(99_999, None));
    }

    [Fact]
    public async Task AStoredGameWritesBothNewRatingsAndTheRanksFollowThem()
    {
        var me = await Player("me");
        var owner = await Player("owner", shown: 1100);
        var recording = await Sent(owner, "recording");
        var mine = new Glicko2Rating(1650, 200, 0.06);
        var theirs = new Glicko2Rating(1550, 90, 0.06);

        var stored = await Store.InsertGameAsync(Game(me, "win", recording), (player, rated) =>
        {
            Assert.Equal((me.Id, owner.Id), (player.Id, rated!.Id));
            return (mine, theirs);
        }, None);

        var after = (await Store.FindPlayerAsync("me", None))!;
        var ownerAfter = (await Store.FindPlayerAsync("owner", None))!;
        Assert.NotNull(stored.Id);
        Assert.Equal((1650.0, 200.0, 1, 1150), (after.Rating, after.RatingDeviation, after.RatedGames, after.ShownRating));
        Assert.NotNull(after.LastPlayed);
        Assert.Equal((1550.0, 1050, 2), (ownerAfter.Rating, ownerAfter.ShownRating, ownerAfter.RatedGames));

        var standing = await Store.StandingAsync(after.ShownRating, 1050, 1150, None);
        Assert.Equal(new PlayerStanding(1, 1, 2), standing);
        Assert.Equal(new PlayerStanding(2, 1, 2), await Store.StandingAsync(ownerAfter.ShownRating, 1050, 1150, None));
    }

    [Fact]
    public async Task ADisplayNameBelongsToOnePlayerUnderTrimmingCaseAndCompatibilityForms()
    {
        var first = await Store.UpsertPlayerAsync(new PlayerProfile("first", "Mira Vale", "", "", ""), None);
        var second = await Store.UpsertPlayerAsync(new PlayerProfile("second", "Second", "", "", ""), None);
        var players = (await Store.CountsAsync(None)).Players;

        foreach (var variant in new[] { "Mira Vale", "mira vale", "  MIRA   VALE ", "Ｍｉｒａ Ｖａｌｅ", "Mira \u200BVale", "Mi\u200Dra Vale", "Mira\u00A0Vale" })
        {
            var refusal = await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("second", variant, "/Avatars/guard_256.png", "", ""), None));
            Assert.Equal(variant, refusal.Name);
            await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("newcomer", variant, "", "", ""), None));
        }

        var kept = (await Store.FindPlayerAsync("second", None))!;
        Assert.Equal(("Second", ""), (kept.Name, kept.Avatar));
        Assert.Equal(players, (await Store.CountsAsync(None)).Players);

        // The holder may write the name another way; the name anyone starts with is no one's.
        Assert.Equal("MIRA VALE", (await Store.UpsertPlayerAsync(new PlayerProfile("first", "MIRA VALE", "", "", ""), None)).Name);
        Assert.Equal(first.Id, (await Store.UpsertPlayerAsync(new PlayerProfile("first", "Mira Vale", "", "", ""), None)).Id);
        Assert.Equal("No Name", (await Store.UpsertPlayerAsync(new PlayerProfile("second", "No Name", "", "", ""), None)).Name);
        Assert.Equal("no name", (await Store.UpsertPlayerAsync(new PlayerProfile("third", "no name", "", "", ""), None)).Name);
        Assert.Equal(second.Id, (await Store.UpsertPlayerAsync(new PlayerProfile("second", "Another", "", "", ""), None)).Id);
    }

    [Fact]
    public async Task UniqueNamesComeToADatabaseHoldingDuplicatesWithoutFailingAndTheFirstHolderKeepsTheName()
    {
        // The database as the service left it before names were unique.
        await ExecuteSqlAsync("DROP INDEX players_by_name_key");
        await ExecuteSqlAsync("ALTER TABLE players DROP COLUMN name_key");
        await ExecuteSqlAsync("DELETE FROM schema_migrations WHERE version = 10");
        foreach (var (key, name, computer) in new[] { ("human-otto", "otto quill", 0), ("computer:Otto Quill", "Otto Quill", 1), ("ann-1", "Ann", 0), ("ann-2", "ANN ", 0), ("ann-3", "Ann", 0), ("plain", "No Name", 0) })
        {
            await ExecuteSqlAsync(
                "INSERT INTO players (device_key, name, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, created_at) " +
                $"VALUES ('{key}', '{name}', {computer}, 1500, 350, 0.06, 0, 1000, 0)");
        }

        await Store.MigrateAsync(None);

        Assert.Equal([1, 10, 20], await Store.AppliedMigrationsAsync(None));
        Assert.True(await Store.CheckIntegrityAsync(None));

        // Every holder keeps the stored name and may go on sending it; no one new may take it.
        Assert.Equal("ANN ", (await Store.UpsertPlayerAsync(new PlayerProfile("ann-2", "ANN ", "/Avatars/guard_256.png", "", ""), None)).Name);
        Assert.Equal("otto quill", (await Store.UpsertPlayerAsync(new PlayerProfile("human-otto", "otto quill", "", "", ""), None)).Name);
        await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("newcomer", "ann", "", "", ""), None));
        Assert.Equal("Ann Two", (await Store.UpsertPlayerAsync(new PlayerProfile("ann-3", "Ann Two", "", "", ""), None)).Name);
        await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("ann-2", "ann two", "", "", ""), None));
        await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("human-otto", "Otto Quill", "", "", ""), None));
        Assert.Equal("No Name", (await Store.UpsertPlayerAsync(new PlayerProfile("newcomer", "No Name", "", "", ""), None)).Name);
    }

    [Fact]
    public async Task AWithdrawnRecordingIsNoLongerOffered()
    {
        var me = await Player("me");
        var owner = await Player("owner");
        var recording = await Sent(owner, "recording");

        await Store.WithdrawOfferAsync(recording, None);

        Assert.Null(await Store.FindMatchAsync(me.Id, 0, 2000, None));
        Assert.NotNull(await Store.GetGameAsync(recording, None));
    }

    [Fact]
    public async Task TelemetryTablesKeepOnlyTheirNewestRows()
    {
        for (var index = 0; index < 300; index++)
        {
            await Store.AddTelemetryEventAsync(new TelemetryEvent(index, "Solitaire", "Start", "", "", "English", Guid.NewGuid().ToString(), "k", "1.0", "Linux"), 150, None);
            await Store.AddScreenViewAsync(new ScreenView(index, "UA-00000000-1", "k", "Menu", "Solitaire", "1.0", "app"), 150, None);
        }

        var counts = await Store.CountsAsync(None);
        Assert.InRange(counts.Events, 150, 249);
        Assert.InRange(counts.Views, 150, 249);
    }

    [Fact]
    public async Task ManyWritersAtOnceLoseNothing()
    {
        var owner = await Player("owner");
        var recording = await Sent(owner, "recording");
        var players = new List<PlayerRow>();
        for (var index = 0; index < 20; index++)
        {
            players.Add(await Player("p" + index));
        }

        var results = await Task.WhenAll(players.Select(player => Task.Run(() =>
            Store.InsertGameAsync(Game(player, "vs-" + player.Id, recording), (_, _) => (Glicko2Rating.Initial with { Rating = 1510 }, Glicko2Rating.Initial with { Rating = 1490 }), None))));

        Assert.All(results, result => Assert.NotNull(result.Id));
        Assert.Equal(21, (await Store.CountsAsync(None)).Games);
        Assert.Equal(20, (await Store.FindPlayerAsync("owner", None))!.RatedGames);
    }

    [Fact]
    public async Task OneAddressMovesAnOwnersRatingOnlySoFarADayAndAnotherAddressOrDayHasItsOwnAllowance()
    {
        var owner = await Player("owner");
        var recording = await Sent(owner, "recording");
        const long Day = 86_400_000;

        // Every game would lift the owner by 20 points; the address may move them by 30 a day.
        async Task<double> PostAsync(string player, string address, long at)
        {
            var poster = await Player(player);
            var game = Game(poster, player, recording) with { AddressKey = address, MaxOwnerMovePerDay = 30, CreatedAt = 1_766_000_000_000 + at };
            var current = (await Store.FindPlayerAsync("owner", None))!;
            var stored = await Store.InsertGameAsync(game, (_, rated) => (Glicko2Rating.Initial, new Glicko2Rating(rated!.Rating + 20, rated.RatingDeviation - 10, rated.Volatility)), None);
            Assert.NotNull(stored.Id);
            return (await Store.FindPlayerAsync("owner", None))!.Rating - current.Rating;
        }

        Assert.Equal(20, await PostAsync("a1", "address-a", 0), 6);
        Assert.Equal(10, await PostAsync("a2", "address-a", 1000), 6);
        Assert.Equal(0, await PostAsync("a3", "address-a", 2000), 6);
        Assert.Equal(20, await PostAsync("b1", "address-b", 3000), 6);
        Assert.Equal(20, await PostAsync("a4", "address-a", Day), 6);

        // The part taken of a move takes the same part of the deviation's change; a game the allowance stops counts no rated game for the owner.
        var after = (await Store.FindPlayerAsync("owner", None))!;
        Assert.Equal((1570.0, 350 - 10 - 5 - 10 - 10, 4), (after.Rating, after.RatingDeviation, after.RatedGames));
    }

    [Fact]
    public async Task TheMigrationStopsOfferingStoredGamesThatShowNoPlay()
    {
        var owner = await Player("owner");
        var empty = await Sent(owner, "dc;0.5;;;\n");
        var played = await Sent(owner, string.Concat(Enumerable.Repeat("dc;1;;;\n", 10)));

        // The database as it stood before: both offered, then the migration applied again from its file.
        await using (var connection = await OpenAsync())
        {
            await Dapper.SqlMapper.ExecuteAsync(connection, "UPDATE ranked_games SET is_offered = 1; DELETE FROM schema_migrations WHERE version = 20; DROP TABLE rating_moves");
        }

        await Store.MigrateAsync(None);

        Assert.Equal(played, (await Store.FindMatchAsync(-1, 0, 5000, None))!.Id);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            Assert.NotEqual(empty, (await Store.FindMatchAsync(-1, 0, 5000, None))!.Id);
        }
    }

    /// <summary>A connection to the store's database, for tests that set up a state the store itself never writes.</summary>
    protected abstract Task<System.Data.Common.DbConnection> OpenAsync();

    private async Task<PlayerRow> Player(string key, int shown = 1000)
    {
        var player = await Store.UpsertPlayerAsync(new PlayerProfile(key, key, "", "", ""), None);
        if (shown != 1000)
        {
            await Store.SetRatingAsync(player.Id, new Glicko2Rating(shown + Leagues.ShownOffset, 100, 0.06), 1, None);
            player = (await Store.FindPlayerAsync(key, None))!;
        }

        return player;
    }

    private async Task<int> Sent(PlayerRow player, string data) =>
        (await Store.InsertGameAsync(Game(player, data, null), (_, _) => null, None)).Id!.Value;

    private static NewRankedGame Game(PlayerRow player, string data, int? opponent) =>
        new(player.Id, opponent, 6, 1, "sg;0;6;1;\n" + data, "hash-" + data, opponent is null ? "Sent" : "Win", opponent is null ? 0 : 1, 100, 50, true, 1_766_000_000_000);
}
