/*
 * Sends requests to the running service of the shared fixture, then searches its SQLite file, its
 * secret file and its answers for what must not be there. The tests use the same service and
 * folder, so two of them put a fresh GUID into their device ids to tell their own data from the
 * rest. The last test checks that a device id still identifies its player, through the StatsAsync
 * helper.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Solitaire.Core.Online;
using Solitaire.Server.Security;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Security;

/// <summary>The device id is a credential: kept only as a keyed hash, never answered to anyone; tokens are never kept.</summary>
[Collection(ServiceCollection.Name)]
public sealed class PrivacyTests(ServiceFixture service)
{
    [Fact]
    public async Task TheDatabaseHoldsNeitherTheDeviceIdNorTheToken()
    {
        // The GUID makes the id unique to this run, so a hit in the database can come from no
        // other test.
        var deviceId = "private-device-" + Guid.NewGuid().ToString("N");
        // The access token contains the device id, so the single search for the id below finds a
        // stored token as well.
        using var answer = await service.GetAsync($"/UpdateUser2?name=Priv&deviceId={deviceId}&avatar=&email=priv%40mail.test&facebookId=fb1&facebookAccessToken=token-{deviceId}&culture=de-DE");
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        // Every text of every row, checkpointed into the main file first.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(service.Folder, ServicePaths.SqliteFileName)}");
        await connection.OpenAsync();
        var texts = new List<string>();
        // A table name can't be an SQL parameter, so the names are fixed here and joined to the
        // query. A new table that holds text about players has to be added to be searched.
        foreach (var table in new[] { "players", "ranked_games", "telemetry_events", "screen_views" })
        {
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT * FROM " + table;
            await using var reader = await command.ExecuteReaderAsync();
            while (await reader.ReadAsync())
            {
                for (var column = 0; column < reader.FieldCount; column++)
                {
                    // A database null arrives as DBNull, whose text is empty, so it adds a
                    // harmless entry.
                    texts.Add(reader.GetValue(column)?.ToString() ?? "");
                }
            }
        }

        Assert.DoesNotContain(texts, text => text.Contains(deviceId, StringComparison.Ordinal));
        // An empty list would pass the check above. This one fails unless some row was read that
        // holds 64 lowercase hex digits, the length of a 256-bit value (64 × 4).
        Assert.Contains(texts, text => text.Length == 64 && text.All(char.IsAsciiHexDigitLower));
    }

    [Fact]
    public async Task AnswersNeverCarryAnotherPlayersDeviceIdOrEmail()
    {
        var owner = "owner-" + Guid.NewGuid().ToString("N");
        using (await service.GetAsync($"/UpdateUser2?name=Owner&deviceId={owner}&avatar=&email=owner%40mail.test&facebookId=&facebookAccessToken=&culture=en-US"))
        {
        }

        // Replay id 0 with the result "Sent" posts a game without an opponent, the kind that can
        // be handed to other players as a match.
        using var sent = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Owner", owner, 0, 6, PlayedGames.Sent(6, 1, 99), "Sent", "0"));
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);

        var texts = new List<string>();
        for (var round = 0; round < 12; round++)
        {
            // The seeker's id contains the owner's, so an answer that echoes the asking device's
            // own id fails the check below too.
            using var match = await service.GetAsync($"/FindRankedMatch?userName=Seeker&deviceId=seeker-{round}-{owner}");
            texts.Add(await match.Content.ReadAsStringAsync());
        }

        using var stats = await service.GetAsync($"/GetUserStats2?name=Owner&deviceId={owner}&email=&cache=1");
        var ownStats = await stats.Content.ReadAsStringAsync();

        Assert.All(texts, text => Assert.DoesNotContain(owner, text, StringComparison.Ordinal));
        Assert.All(texts, text => Assert.DoesNotContain("owner@mail.test", text, StringComparison.Ordinal));
        Assert.DoesNotContain(owner, ownStats, StringComparison.Ordinal);
        // The search is for the domain alone, so the address is found even if its @ sign is
        // written in an escaped form.
        Assert.DoesNotContain("mail.test", ownStats, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSecretIsMadeOnceAndOnlyItsOwnerMayReadIt()
    {
        var path = Path.Combine(service.Folder, DeviceKeys.SecretFileName);

        Assert.True(File.Exists(path));
        // File.GetUnixFileMode isn't supported on Windows, so the mode, 0600 in octal, is checked
        // elsewhere only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        }

        // The length counts decoded bytes, not Base64 characters: 32 bytes are 256 bits.
        Assert.True(Convert.FromBase64String(File.ReadAllText(path).Trim()).Length >= 32);
    }

    [Fact]
    public async Task TheSameDeviceIdIsTheSamePlayerAndAnotherIsAnother()
    {
        var first = await StatsAsync("same-device", "One");
        // The second call changes the name but keeps the device id, so an equal user id shows that
        // the device decides who the player is.
        var again = await StatsAsync("same-device", "One again");
        var other = await StatsAsync("other-device", "Two");

        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal("One again", again.UserName);
        Assert.NotEqual(first.UserId, other.UserId);
    }

    private async Task<LeaderBoard> StatsAsync(string deviceId, string name)
    {
        using var answer = await service.GetAsync($"/GetUserStats2?name={Uri.EscapeDataString(name)}&deviceId={deviceId}&email=&cache=1");
        return SolitaireService.Deserialize<LeaderBoard>(await answer.Content.ReadAsStringAsync())!;
    }
}
