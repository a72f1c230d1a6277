/*
 * Checks an IGameStore through its public calls: storing players and games, offering recordings as
 * matches, moving ratings, ranking and migrating. A derived class supplies the store and a raw
 * connection to the same database, and InitializeAsync migrates the store before a test starts.
 * The helpers Player, Sent and Game at the end build the usual data, and tests change single
 * values using "with". Where a match is picked at random, the tests repeat the call and judge the
 * whole set of picks.
 */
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

    /// <summary>
    /// Null until InitializeAsync has run, so constructors of derived classes must not use it.
    /// </summary>
    protected IGameStore Store { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Store = CreateStore();
        await Store.MigrateAsync(None);
    }

    /// <summary>
    /// Disposal is optional for a store: one that isn't IAsyncDisposable is simply left.
    /// </summary>
    public Task DisposeAsync() => Store is IAsyncDisposable disposable ? disposable.DisposeAsync().AsTask() : Task.CompletedTask;

    /// <summary>
    /// Called once for each test instance; the database behind the store must still be empty, as
    /// the tests compare exact counts.
    /// </summary>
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
        // The versions come back in ascending order, and a second run must leave the list equal,
        // without a version recorded twice.
        var first = await Store.AppliedMigrationsAsync(None);
        await Store.MigrateAsync(None);

        Assert.Equal(1, first[0]);
        Assert.Contains(30, first);
        Assert.Equal(first.Order(), first);
        Assert.Equal(first, await Store.AppliedMigrationsAsync(None));
        Assert.True(await Store.CheckIntegrityAsync(None));
    }

    [Fact]
    public async Task AProfileUpdateKeepsTheStoredValuesItLeavesEmpty()
    {
        var added = await Store.UpsertPlayerAsync(new PlayerProfile("key-a", "Ann", "/Avatars/guard_256.png", "ann@mail.test", "en-US"), None);
        // The same device key means the same player, so this updates the row: the name changes,
        // while the empty avatar and e-mail leave the stored ones.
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

        // My own game lies in this band too, at 1000, so finding the one at 1050 shows that own
        // games are left out.
        var close = await Store.FindMatchAsync(me.Id, 900, 1100, None);
        Assert.Equal(nearGame, close!.Id);
        Assert.Equal(("near", 1050), (close.UserName, close.Rating));

        // Playing the recording removes it for this player. The callback returns null, so no new
        // ratings are written and the bands stay as they were.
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
        // Refused for its data: the hash is that of the first game, though no opponent is named.
        // The next call has new data and is refused for its opponent.
        var sameData = await Store.InsertGameAsync(Game(me, "first", null), (_, _) => null, None);
        var sameOpponent = await Store.InsertGameAsync(Game(me, "second", recording), (_, _) => null, None);

        Assert.NotNull(first.Id);
        Assert.Null(sameData.Id);
        Assert.StartsWith("duplicate game", sameData.Refusal, StringComparison.Ordinal);
        Assert.Null(sameOpponent.Id);
        Assert.StartsWith("duplicate game", sameOpponent.Refusal, StringComparison.Ordinal);
        // The recording and the first answer to it; neither refused game left a row.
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

        // The store hands the callback both players as it holds them, the poster first and the
        // recording's owner second, and expects the new ratings in that order.
        var stored = await Store.InsertGameAsync(Game(me, "win", recording), (player, rated) =>
        {
            Assert.Equal((me.Id, owner.Id), (player.Id, rated!.Id));
            return (mine, theirs);
        }, None);

        var after = (await Store.FindPlayerAsync("me", None))!;
        var ownerAfter = (await Store.FindPlayerAsync("owner", None))!;
        Assert.NotNull(stored.Id);
        // Shown ratings are 500 below the stored ones: 1650 gives 1150.
        Assert.Equal((1650.0, 200.0, 1, 1150), (after.Rating, after.RatingDeviation, after.RatedGames, after.ShownRating));
        Assert.NotNull(after.LastPlayed);
        // The owner has two rated games, one set by the Player helper along with the rating and
        // one from this game.
        Assert.Equal((1550.0, 1050, 2), (ownerAfter.Rating, ownerAfter.ShownRating, ownerAfter.RatedGames));

        // Both ratings were brought up to the game's time, from which later idle periods count.
        Assert.Equal(((long?)1_766_000_000_000, (long?)1_766_000_000_000), (after.RatedAt, ownerAfter.RatedAt));

        var standing = await Store.StandingAsync(after.ShownRating, 1050, 1150, None);
        // The values are the overall rank, the rank within the band and the number of rated
        // players.
        Assert.Equal(new PlayerStanding(1, 1, 2), standing);
        // The band's upper bound is exclusive: the player at 1150 stands outside 1050 to 1150, so
        // the owner at 1050 is second overall but first in the band.
        Assert.Equal(new PlayerStanding(2, 1, 2), await Store.StandingAsync(ownerAfter.ShownRating, 1050, 1150, None));
    }

    [Fact]
    public async Task ADisplayNameBelongsToOnePlayerUnderTrimmingCaseAndCompatibilityForms()
    {
        var first = await Store.UpsertPlayerAsync(new PlayerProfile("first", "Mira Vale", "", "", ""), None);
        var second = await Store.UpsertPlayerAsync(new PlayerProfile("second", "Second", "", "", ""), None);
        var players = (await Store.CountsAsync(None)).Players;

        // Besides case and spacing the variants use full-width letters, a zero-width space, a
        // zero-width joiner and a no-break space; all of them must come down to the same name.
        foreach (var variant in new[] { "Mira Vale", "mira vale", "  MIRA   VALE ", "Ｍｉｒａ Ｖａｌｅ", "Mira \u200BVale", "Mi\u200Dra Vale", "Mira\u00A0Vale" })
        {
            // The avatar is sent along to show that a refusal stores nothing at all; the check
            // after the loop finds it still empty. The exception carries the name as sent, not its
            // reduced form.
            var refusal = await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("second", variant, "/Avatars/guard_256.png", "", ""), None));
            Assert.Equal(variant, refusal.Name);
            await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("newcomer", variant, "", "", ""), None));
        }

        var kept = (await Store.FindPlayerAsync("second", None))!;
        Assert.Equal(("Second", ""), (kept.Name, kept.Avatar));
        // The refused newcomer must not have been added either.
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
        // Versions 20 and 30 stay recorded, so MigrateAsync has to notice the gap at 10 and not
        // just look at the highest version.
        await ExecuteSqlAsync("DELETE FROM schema_migrations WHERE version = 10");
        // The human Otto goes in before the computer player of the same name, and three players
        // share Ann in different spellings, one with a trailing space.
        foreach (var (key, name, computer) in new[] { ("human-otto", "otto quill", 0), ("computer:Otto Quill", "Otto Quill", 1), ("ann-1", "Ann", 0), ("ann-2", "ANN ", 0), ("ann-3", "Ann", 0), ("plain", "No Name", 0) })
        {
            await ExecuteSqlAsync(
                "INSERT INTO players (device_key, name, is_computer, rating, rating_deviation, volatility, rated_games, shown_rating, created_at) " +
                $"VALUES ('{key}', '{name}', {computer}, 1500, 350, 0.06, 0, 1000, 0)");
        }

        await Store.MigrateAsync(None);

        // The full list is compared, so a new migration has to be added here.
        Assert.Equal([1, 10, 20, 30], await Store.AppliedMigrationsAsync(None));
        Assert.True(await Store.CheckIntegrityAsync(None));

        // Every holder keeps the stored name and may go on sending it; no one new may take it.
        Assert.Equal("ANN ", (await Store.UpsertPlayerAsync(new PlayerProfile("ann-2", "ANN ", "/Avatars/guard_256.png", "", ""), None)).Name);
        Assert.Equal("otto quill", (await Store.UpsertPlayerAsync(new PlayerProfile("human-otto", "otto quill", "", "", ""), None)).Name);
        await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("newcomer", "ann", "", "", ""), None));
        Assert.Equal("Ann Two", (await Store.UpsertPlayerAsync(new PlayerProfile("ann-3", "Ann Two", "", "", ""), None)).Name);
        // Choosing a free name gave ann-3 a real claim to it, which now holds against ann-2.
        await Assert.ThrowsAsync<NameTakenException>(() => Store.UpsertPlayerAsync(new PlayerProfile("ann-2", "ann two", "", "", ""), None));
        // Only the capitals differ from the call accepted above. Sending the stored spelling
        // passes, but any other spelling is a claim to the name, and that belongs to the computer
        // player although its row came later.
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
        // Withdrawing ends the offer only; the game can still be fetched by its id.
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
        // The limit is 150, but up to 99 rows more are accepted, so a store may trim now and then
        // instead of on every insert.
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

        // All twenty games hit the same owner's row at once. The owner's count of rated games
        // shows a lost update, because two writers that read the same old count would leave it
        // below 20.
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
        // A day in milliseconds, the unit of CreatedAt.
        const long Day = 86_400_000;

        // Every game would lift the owner by 20 points; the address may move them by 30 a day.
        async Task<double> PostAsync(string player, string address, long at)
        {
            var poster = await Player(player);
            var game = Game(poster, player, recording) with { AddressKey = address, MaxOwnerMovePerDay = 30, CreatedAt = 1_766_000_000_000 + at };
            var current = (await Store.FindPlayerAsync("owner", None))!;
            var stored = await Store.InsertGameAsync(game, (_, rated) => (Glicko2Rating.Initial, new Glicko2Rating(rated!.Rating + 20, rated.RatingDeviation - 10, rated.Volatility)), None);
            // A move cut down to nothing still leaves the game itself stored.
            Assert.NotNull(stored.Id);
            return (await Store.FindPlayerAsync("owner", None))!.Rating - current.Rating;
        }

        // From one address the owner gets 20, then the 10 left of 30, then 0. Another address gets
        // its full 20, and so does the first one a day later.
        Assert.Equal(20, await PostAsync("a1", "address-a", 0), 6);
        Assert.Equal(10, await PostAsync("a2", "address-a", 1000), 6);
        Assert.Equal(0, await PostAsync("a3", "address-a", 2000), 6);
        Assert.Equal(20, await PostAsync("b1", "address-b", 3000), 6);
        Assert.Equal(20, await PostAsync("a4", "address-a", Day), 6);

        // The part taken of a move takes the same part of the deviation's change; a game the allowance stops counts no rated game for the owner.
        var after = (await Store.FindPlayerAsync("owner", None))!;
        // The rating is 1500 + 20 + 10 + 0 + 20 + 20 = 1570. The half move took 5 off the
        // deviation instead of 10, and the stopped game is missing from the count of 4.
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
            // Taking version 20 out of the record makes MigrateAsync run it again, and its table
            // is dropped so that it starts from the state before it.
            await Dapper.SqlMapper.ExecuteAsync(connection, "UPDATE ranked_games SET is_offered = 1; DELETE FROM schema_migrations WHERE version = 20; DROP TABLE rating_moves");
        }

        await Store.MigrateAsync(None);

        // No player has the id -1, so no game is left out as the asker's own, and the wide band
        // leaves only the offer itself to decide.
        Assert.Equal(played, (await Store.FindMatchAsync(-1, 0, 5000, None))!.Id);
        // A pick may be random, so one call could miss a game wrongly left on offer; twenty make
        // that unlikely.
        for (var attempt = 0; attempt < 20; attempt++)
        {
            Assert.NotEqual(empty, (await Store.FindMatchAsync(-1, 0, 5000, None))!.Id);
        }
    }

    /// <summary>A connection to the store's database, for tests that set up a state the store itself never writes.</summary>
    protected abstract Task<System.Data.Common.DbConnection> OpenAsync();

    public async Task PicksSpreadOverEveryOwnerInTheBandAndNeverLeaveIt()
    {
        var me = await Player("me");
        var inBand = new HashSet<int>();
        var owners = new HashSet<int>();
        for (var index = 0; index < 6; index++)
        {
            var owner = await Player("owner" + index, shown: 997 + index);
            owners.Add(owner.Id);
            inBand.Add(await Sent(owner, "near" + index));
            inBand.Add(await Sent(owner, "near-again" + index));
        }

        var below = await Sent(await Player("below", shown: 700), "below");
        var above = await Sent(await Player("above", shown: 1300), "above");
        var picked = new List<OfferedGame>();
        for (var attempt = 0; attempt < 200; attempt++)
        {
            picked.Add((await Store.FindMatchAsync(me.Id, 900, 1100, None))!);
        }

        Assert.All(picked, game => Assert.Contains(game.Id, inBand));
        Assert.Equal(owners, picked.Select(game => game.UserId).ToHashSet());
        Assert.DoesNotContain(below, picked.Select(game => game.Id));
        Assert.DoesNotContain(above, picked.Select(game => game.Id));
        Assert.Null(await Store.FindMatchAsync(me.Id, 1400, 1500, None));
    }

    [Fact]
    public async Task ALargeBandIsPickedFromTheIndexAndStaysWithinIt()
    {
        var me = await Player("me");
        var owners = new List<PlayerRow>();
        for (var index = 0; index < 8; index++)
        {
            owners.Add(await Player("owner" + index, shown: 996 + index));
        }

        // The games go round the eight owners, 70 for each.
        for (var index = 0; index < 560; index++)
        {
            await Sent(owners[index % owners.Count], "game" + index);
        }

        var far = await Sent(await Player("far", shown: 1200), "far");
        var picked = new List<OfferedGame>();
        for (var attempt = 0; attempt < 120; attempt++)
        {
            picked.Add((await Store.FindMatchAsync(me.Id, 900, 1100, None))!);
        }

        // The rating of a match is its owner's shown rating, and the owners stand at 996 to 1003;
        // the game at 1200 lies outside the band asked for.
        Assert.All(picked, game => Assert.InRange(game.Rating, 996, 1003));
        Assert.DoesNotContain(far, picked.Select(game => game.Id));
        Assert.Equal(owners.Select(owner => owner.Id).ToHashSet(), picked.Select(game => game.UserId).ToHashSet());
        // Reaching every owner is not enough, since eight recordings could do that; more than 60
        // different ones in 120 picks shows a spread within the owners too.
        Assert.True(picked.Select(game => game.Id).Distinct().Count() > 60, "picks spread over the recordings");
    }

    [Fact]
    public async Task ARecordingFollowsItsOwnersRatingIntoAnotherBand()
    {
        var me = await Player("me");
        var owner = await Player("owner", shown: 1000);
        var recording = await Sent(owner, "recording");
        Assert.Equal(recording, (await Store.FindMatchAsync(me.Id, 950, 1050, None))!.Id);

        // 1800 is shown as 1300, so the recording has to leave the band around 1000 and turn up in
        // the one around 1300.
        await Store.SetRatingAsync(owner.Id, new Glicko2Rating(1800, 80, 0.06), 5, None);

        Assert.Null(await Store.FindMatchAsync(me.Id, 950, 1050, None));
        var moved = await Store.FindMatchAsync(me.Id, 1250, 1350, None);
        Assert.Equal((recording, 1300), (moved!.Id, moved.Rating));
    }

    [Fact]
    public async Task SmallRatingMovesLeaveTheRecordingsInPlaceAndLargerOnesMoveThem()
    {
        var me = await Player("me");
        var owner = await Player("owner", shown: 1000);
        var recording = await Sent(owner, "recording");
        var first = await Player("first");
        var second = await Player("second");

        // Ten points up: the recording stays offered at 1000, with the owner's rating as it is now.
        await Store.InsertGameAsync(Game(first, "first-game", recording) with { IsOffered = false }, (_, _) => (new Glicko2Rating(1490, 300, 0.06), new Glicko2Rating(1510, 95, 0.06)), None);
        var near = await Store.FindMatchAsync(me.Id, 995, 1005, None);
        // The band is checked against the rating the recording was filed under, 1000, while the
        // match reports the owner's present 1010. That is how 1010 can come out of a search from
        // 995 to 1005.
        Assert.Equal((recording, 1010), (near!.Id, near.Rating));

        // Thirty points up: it moves to the owner's rating.
        await Store.InsertGameAsync(Game(second, "second-game", recording) with { IsOffered = false }, (_, _) => (new Glicko2Rating(1490, 300, 0.06), new Glicko2Rating(1530, 90, 0.06)), None);
        Assert.NotEqual(recording, (await Store.FindMatchAsync(me.Id, 995, 1005, None))?.Id);
        // The owner is now shown at 1030, which is 30 away from the filed 1000: a gap of 10 leaves
        // the recording where it is, a gap of 30 files it anew.
        Assert.Equal(recording, (await Store.FindMatchAsync(me.Id, 1025, 1035, None))?.Id);
    }

    [Fact]
    public async Task ARecordingIsRetiredAfterItsMatchesOrItsAgeButStaysPlayable()
    {
        var owner = await Player("owner");
        var recording = await Sent(owner, "recording");
        var old = await Store.InsertGameAsync(Game(owner, "old", null) with { CreatedAt = 1_700_000_000_000 }, (_, _) => null, None);
        // An SQL store tells its own limit; for any other store 50 is assumed.
        var limit = Store is SqlGameStore sql ? sql.RecordingMaxMatches : 50;
        var players = new List<PlayerRow>();
        for (var index = 0; index < limit; index++)
        {
            players.Add(await Player("p" + index));
        }

        // The probe plays nothing, so a recording hidden from it is retired and not merely played
        // already.
        var probe = await Player("probe");
        // One game short of the limit, so that the next one decides.
        for (var index = 0; index < limit - 1; index++)
        {
            await Store.InsertGameAsync(Game(players[index], "vs-" + index, recording) with { IsOffered = false }, (_, _) => null, None);
        }

        // The cutoff lies between the old game's time and the time the helper gives all others, so
        // one recording is retired and a second call finds none left.
        Assert.Equal(1, await Store.RetireRecordingsAsync(1_750_000_000_000, None));
        Assert.Equal(0, await Store.RetireRecordingsAsync(1_750_000_000_000, None));
        Assert.Equal(recording, (await Store.FindMatchAsync(probe.Id, 900, 1100, None))!.Id);

        // This game reaches the limit, and the recording is gone without another call to
        // RetireRecordingsAsync: storing the game is enough.
        await Store.InsertGameAsync(Game(players[^1], "last", recording) with { IsOffered = false }, (_, _) => null, None);

        Assert.Null(await Store.FindMatchAsync(probe.Id, 900, 1100, None));
        Assert.NotNull(await Store.GetGameAsync(old.Id!.Value, None));
        Assert.NotNull(await Store.GetGameAsync(recording, None));
    }

    [Fact]
    public async Task RanksCountTheRatedPlayersAboveAsAFullCountWould()
    {
        // The fixed seed gives the same ratings on every run, so a failure can be repeated.
        var random = new Random(27);
        var players = new List<PlayerRow>();
        for (var index = 0; index < 30; index++)
        {
            players.Add(await Player("p" + index));
        }

        // Ratings set, changed again and brought by games, some players left unrated.
        for (var round = 0; round < 3; round++)
        {
            // Every fifth player stays unrated, six of 30. Three rounds replace ratings already
            // set, so a store that keeps running counts must also take the old value out.
            foreach (var player in players.Where((_, index) => index % 5 != 0))
            {
                await Store.SetRatingAsync(player.Id, new Glicko2Rating(1400 + random.Next(0, 300), 100, 0.06), 1, None);
            }
        }

        var recording = await Sent(players[1], "recording");
        // This gives players[0] a first rating through a game, which makes 25 rated players; the
        // owner moves down here and up again in the next game.
        await Store.InsertGameAsync(Game(players[0], "first-game", recording), (_, _) => (new Glicko2Rating(1620, 200, 0.06), new Glicko2Rating(1480, 90, 0.06)), None);
        await Store.InsertGameAsync(Game(players[2], "second-game", recording), (_, _) => (new Glicko2Rating(1480, 200, 0.06), new Glicko2Rating(1620, 90, 0.06)), None);

        var rows = new List<PlayerRow>();
        foreach (var player in players)
        {
            // The rows from the start hold old ratings, so each player is read again.
            rows.Add((await Store.FindPlayerAsync(player.DeviceKey, None))!);
        }

        var rated = rows.Where(row => row.RatedGames > 0).ToList();
        foreach (var row in rated)
        {
            var band = Leagues.Band(row.ShownRating);
            // The expected standing is counted from the rows themselves. Only strictly higher
            // ratings count, so equal players share a rank, and a band without an upper bound is
            // open at the top.
            var expected = new PlayerStanding(
                1 + rated.Count(other => other.ShownRating > row.ShownRating),
                1 + rated.Count(other => other.ShownRating > row.ShownRating && other.ShownRating >= band.From && (band.Below is null || other.ShownRating < band.Below)),
                rated.Count);
            Assert.Equal(expected, await Store.StandingAsync(row.ShownRating, band.From, band.Below, None));
        }
    }

    /// <summary>
    /// The key doubles as the name, so it has to be unique in a test as a name too. With the
    /// default of 1000 the player stays unrated; any other value sets a rating and one rated game.
    /// </summary>
    private async Task<PlayerRow> Player(string key, int shown = 1000)
    {
        var player = await Store.UpsertPlayerAsync(new PlayerProfile(key, key, "", "", ""), None);
        if (shown != 1000)
        {
            await Store.SetRatingAsync(player.Id, new Glicko2Rating(shown + Leagues.ShownOffset, 100, 0.06), 1, None);
            // SetRatingAsync changes the database, not the row in hand, so the row is read again.
            player = (await Store.FindPlayerAsync(key, None))!;
        }

        return player;
    }

    /// <summary>
    /// Stores a game without an opponent, which others can then be offered, and returns its id. If
    /// the store refuses the game, Value throws and the test stops here.
    /// </summary>
    private async Task<int> Sent(PlayerRow player, string data) =>
        (await Store.InsertGameAsync(Game(player, data, null), (_, _) => null, None)).Id!.Value;

    /// <summary>
    /// The hash is made from the data, so a test that repeats a player's data gets a duplicate.
    /// Without an opponent the result is "Sent", with one it is "Win". All games are offered and
    /// carry the same time unless a test changes that.
    /// </summary>
    private static NewRankedGame Game(PlayerRow player, string data, int? opponent) =>
        new(player.Id, opponent, 6, 1, "sg;0;6;1;\n" + data, "hash-" + data, opponent is null ? "Sent" : "Win", opponent is null ? 0 : 1, 100, 50, true, 1_766_000_000_000);
}
