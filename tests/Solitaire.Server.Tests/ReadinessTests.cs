/*
 * Runs an embedded service against a PostgreSQL cluster that the test takes down and brings up
 * again beneath it. The order matters: good answers come first, so that the later 503s can be put
 * down to the outage, then the outage itself, then polling until the service has recovered without
 * a restart. The cluster and the data folder belong to this test instance, and xUnit calls Dispose
 * to remove them whatever the outcome.
 */
using System.Net;
using System.Security.Cryptography;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests;

/// <summary>
/// While the database is down the service says so: readiness and the game's requests answer 503 with
/// Retry-After (never 500, never a hang), liveness stays 200, and all comes back with the database.
/// </summary>
public sealed class ReadinessTests : IDisposable
{
    // A cluster of its own: it is stopped and started again here.
    private readonly PostgresCluster cluster = new();
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-ready-").FullName;

    public void Dispose()
    {
        cluster.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task WhileTheDatabaseIsDownReadinessAndRequestsAnswer503WithRetryAfter()
    {
        // Connecting may take 3 seconds and a command 5, both below the client's 10, so a dead
        // database can show up as an answer and not as a client timeout.
        var connectionString = cluster.NewDatabase() + ";Timeout=3;Command Timeout=5";
        await using var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
        {
            ["GameService:Provider"] = "PostgreSql",
            ["GameService:ConnectionString"] = connectionString,
            ["GameService:Secret"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["GameService:SeedComputerPlayers"] = "false",
        });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var profile = service.BaseUrl + "/GetUserStats2?name=A&deviceId=someone&email=&cache=1";
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(service.Root, "health/ready"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(profile)).StatusCode);

        cluster.Stop();
        foreach (var url in new[] { new Uri(service.Root, "health/ready").ToString(), profile, service.BaseUrl + "/FindRankedMatch?userName=A&deviceId=someone" })
        {
            using var answer = await http.GetAsync(url);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            Assert.True(answer.Headers.RetryAfter?.Delta > TimeSpan.Zero, url);
        }

        // Liveness must not depend on the database: the process is healthy and restarting it would
        // not help.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(service.Root, "health/live"))).StatusCode);

        cluster.Start();
        var back = HttpStatusCode.ServiceUnavailable;
        // Allows up to 50 tries with 200 ms between them, so about 10 seconds plus the requests
        // themselves, and stops at the first 200.
        for (var attempt = 0; attempt < 50 && back != HttpStatusCode.OK; attempt++)
        {
            using var answer = await http.GetAsync(new Uri(service.Root, "health/ready"));
            back = answer.StatusCode;
            await Task.Delay(back == HttpStatusCode.OK ? 0 : 200);
        }

        Assert.Equal(HttpStatusCode.OK, back);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(profile)).StatusCode);
    }
}
