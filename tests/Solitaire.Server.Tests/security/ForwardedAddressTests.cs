/*
 * Starts a real service on a temporary folder and sends it HTTP requests, to see whom the
 * per-address limit charges and how refusals reach the log. Both tests allow one request a second
 * per address, so a quick run of requests uses up the burst and gets 429. The service has to stop
 * before the SQLite pools are cleared and the folder is deleted, and the second test also needs
 * that stop to get its summary line.
 */
using System.Net;
using Microsoft.Data.Sqlite;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Security;

/// <summary>
/// Behind a proxy the per-address limit counts the players the proxy names, but only when the proxy is
/// one the settings know; from anyone else the forwarded address is ignored. Refusals are summed up.
/// </summary>
public sealed class ForwardedAddressTests
{
    [Theory]
    [InlineData("127.0.0.1", "", true, false)]
    [InlineData("", "127.0.0.0/8", true, false)]
    [InlineData("127.0.0.1", "", false, true)]
    [InlineData("10.9.9.9", "", true, true)]
    [InlineData("", "", true, true)]
    public async Task TheAddressLimitSeesForwardedPlayersOnlyFromKnownProxies(string knownProxy, string knownNetwork, bool distinctPlayers, bool refused)
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-forwarded-").FullName;
        try
        {
            var settings = new Dictionary<string, string?>
            {
                ["GameService:SeedComputerPlayers"] = "false",
                ["GameService:RequestsPerSecondPerAddress"] = "1",
                ["GameService:RequestsPerSecondPerDevice"] = "1000",
            };
            // An empty value leaves the key out of the settings instead of adding an empty entry.
            if (knownProxy.Length > 0)
            {
                settings["GameService:KnownProxies:0"] = knownProxy;
            }

            if (knownNetwork.Length > 0)
            {
                settings["GameService:KnownNetworks:0"] = knownNetwork;
            }

            await using var service = await EmbeddedService.StartAsync(folder, settings);
            using var http = new HttpClient();

            // Thirty requests through one proxy; a burst holds ten for each address.
            var statuses = new List<HttpStatusCode>();
            for (var index = 0; index < 30; index++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, service.BaseUrl + "/GetUserStats2?name=A&deviceId=d" + index + "&email=&cache=1");
                request.Headers.Add("X-Forwarded-For", distinctPlayers ? $"198.51.100.{index + 1}" : "198.51.100.7");
                using var answer = await http.SendAsync(request);
                statuses.Add(answer.StatusCode);
            }

            // This holds in both directions: a single 429 fails the rows that expect none.
            Assert.Equal(refused, statuses.Contains(HttpStatusCode.TooManyRequests));
            Assert.All(statuses, status => Assert.True(status is HttpStatusCode.OK or HttpStatusCode.TooManyRequests, status.ToString()));
        }
        finally
        {
            // The service declared inside the try is already disposed here, so clearing the pools
            // closes the last idle connections before the folder goes.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task RefusalsAreCountedInOneSummaryLineInsteadOfALineEach()
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-refusals-").FullName;
        try
        {
            using var log = new LogLines();
            string expected, expectedLimited;
            // The block's end stops the service, which has to happen before the summary is looked
            // for; the expected texts are declared outside so that they outlive it.
            await using (var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
            {
                ["GameService:SeedComputerPlayers"] = "false",
                ["GameService:RequestsPerSecondPerAddress"] = "1",
                ["GameService:RefusalSummarySeconds"] = "3600",
            }))
            {
                using var http = new HttpClient();
                using (var duplicated = await http.GetAsync(service.BaseUrl + "/GetUserStats2?name=A&deviceId=x&email=&cache=1&secret=1&secret=2"))
                {
                    Assert.Equal(HttpStatusCode.BadRequest, duplicated.StatusCode);
                }

                var limited = 0;
                for (var index = 0; index < 40; index++)
                {
                    using var answer = await http.GetAsync(service.BaseUrl + "/GetUserStats2?name=A&deviceId=d" + index + "&email=&cache=1");
                    if (answer.StatusCode == HttpStatusCode.TooManyRequests)
                    {
                        limited++;
                        Assert.Equal("1", answer.Headers.GetValues("Retry-After").Single());
                    }
                }

                // About ten of the 40 pass as the burst. The top of 31 allows for the earlier 400
                // having used a place (40 − 9), the bottom for places that come back while a slow
                // run goes on.
                Assert.InRange(limited, 20, 31);
                // The 400 is counted too: 30 limited requests make "Refused 31 requests".
                expected = $"Refused {limited + 1} requests";
                expectedLimited = $"{limited} × 429 too many requests from this address";
                Assert.DoesNotContain(log.All, line => line.Contains("GetUserStats2", StringComparison.Ordinal));
            }

            // The period is an hour: stopping writes what was counted so far. Other tests' services
            // write to the same log at the same time: this service's line is the one with its counts.
            Assert.Contains(log.All, line => line.Contains(expected, StringComparison.Ordinal)
                && line.Contains(expectedLimited, StringComparison.Ordinal)
                && line.Contains("1 × 400 the query key \"…\" comes more than once", StringComparison.Ordinal));
            Assert.DoesNotContain(log.All, line => line.Contains("Refused", StringComparison.Ordinal) && line.Contains("secret", StringComparison.Ordinal));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
