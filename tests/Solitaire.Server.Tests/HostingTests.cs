/*
 * Checks how the game service is hosted: which addresses it accepts, whether two embedded
 * instances stay apart, and whether an unusable secret stops the start. The embedded tests run
 * real services on temporary folders and call the first test's pair over HTTP. Services are
 * disposed at the end of the try block, before the finally block clears the SQLite pools and
 * deletes the folder, and that order must be kept.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Solitaire.Server.Tests;

public sealed class HostingTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://0.0.0.0:5443", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://10.1.2.3:5080", false)]
    public void PlainHttpIsServedOnlyOnTheLoopbackInterface(string address, bool safe) =>
        Assert.Equal(safe, GameServiceApp.IsSafeAddress(address));

    [Fact]
    public async Task TwoEmbeddedServicesTakeTheirOwnLoopbackPortsAndFolders()
    {
        var root = Directory.CreateTempSubdirectory("solitaire-embedded-").FullName;
        try
        {
            await using var first = await EmbeddedService.StartAsync(Path.Combine(root, "one", "GameService"));
            // Without seeded computer players this service has nobody to offer as an opponent,
            // which the FindRankedMatch check below depends on.
            await using var second = await EmbeddedService.StartAsync(Path.Combine(root, "two", "GameService"), new Dictionary<string, string?> { ["GameService:SeedComputerPlayers"] = "false" });
            using var http = new HttpClient();

            Assert.StartsWith("http://127.0.0.1:", first.BaseUrl, StringComparison.Ordinal);
            Assert.EndsWith("/Solitaire/v1_1/service.svc", first.BaseUrl, StringComparison.Ordinal);
            // Both services are running at this point, so equal ports would mean that one address
            // was reported for two of them.
            Assert.NotEqual(new Uri(first.BaseUrl).Port, new Uri(second.BaseUrl).Port);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(first.Root, "health"))).StatusCode);
            Assert.True(File.Exists(Path.Combine(root, "one", "GameService", ServicePaths.SqliteFileName)));
            Assert.Contains("<Id>", await http.GetStringAsync(first.BaseUrl + "/FindRankedMatch?userName=A&deviceId=a"), StringComparison.Ordinal);
            // The same request that found a match on the first service finds none here, so the
            // seeded players of one are not visible in the other.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(second.BaseUrl + "/FindRankedMatch?userName=A&deviceId=a")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(first.BaseUrl + "/NoSuchThing")).StatusCode);
        }
        finally
        {
            // Pooled connections keep the database file open after they are closed, and on Windows
            // an open file would make the delete fail.
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The two secrets fail different checks, first the encoding and then the length, and the
    /// message has to say which.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "is not base64 text")]
    [InlineData("c2hvcnQ=", "must hold at least 32 bytes")]
    public async Task ABadSecretStopsTheStartWithTheReason(string secret, string reason)
    {
        var root = Directory.CreateTempSubdirectory("solitaire-secret-").FullName;
        try
        {
            // The exception must come from StartAsync itself, so a bad setting shows at the start
            // and not at the first request.
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                EmbeddedService.StartAsync(root, new Dictionary<string, string?> { ["GameService:Secret"] = secret, ["GameService:SeedComputerPlayers"] = "false" }));

            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }
}
