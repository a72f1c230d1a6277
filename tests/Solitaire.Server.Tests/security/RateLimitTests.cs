/*
 * Uses up first the allowance of one device and then that of the address behind it, over HTTP
 * against a running service. xUnit runs InitializeAsync before the test and DisposeAsync after it,
 * so the service field is set by the time the test reads it.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Solitaire.Server.Tests.Security;

/// <summary>Requests over the limit of a device or of an address are answered 429 with a reason.</summary>
public sealed class RateLimitTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-limits-").FullName;
    private readonly HttpClient http = new();
    private EmbeddedService service = null!;

    /// <summary>
    /// The new-device allowance is set far above the 31 device ids used, so that limit cannot cause
    /// the 429 answers.
    /// </summary>
    public async Task InitializeAsync() =>
        service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
        {
            ["GameService:SeedComputerPlayers"] = "false",
            ["GameService:RequestsPerSecondPerDevice"] = "1",
            ["GameService:RequestsPerSecondPerAddress"] = "3",
            ["GameService:NewDevicesPerAddressPerHour"] = "1000",
        });

    public async Task DisposeAsync()
    {
        // The service stops before the pools are cleared, and the folder goes last, when its
        // database is no longer held open.
        http.Dispose();
        await service.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task OneDeviceAndThenOneAddressRunOutOfRequests()
    {
        // A burst holds ten seconds' worth: 10 for the device, 30 for the address.
        var device = new List<HttpStatusCode>();
        for (var index = 0; index < 12; index++)
        {
            using var answer = await http.GetAsync(service.BaseUrl + "/GetUserStats2?name=A&deviceId=busy&email=&cache=" + index);
            device.Add(answer.StatusCode);
        }

        var address = new List<HttpStatusCode>();
        // Every request has its own device id, so only the address can run out: even if just ten
        // earlier requests counted, 10 + 30 is over its 30.
        for (var index = 0; index < 30; index++)
        {
            using var answer = await http.GetAsync(service.BaseUrl + "/GetUserStats2?name=A&deviceId=d" + index + "&email=&cache=1");
            address.Add(answer.StatusCode);
            if (answer.StatusCode == HttpStatusCode.TooManyRequests)
            {
                Assert.Contains("too many requests from this address", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }
        }

        Assert.Equal(HttpStatusCode.OK, device[0]);
        Assert.Equal(HttpStatusCode.TooManyRequests, device[^1]);
        Assert.Contains(HttpStatusCode.TooManyRequests, address);
        Assert.DoesNotContain(HttpStatusCode.InternalServerError, device.Concat(address));
    }
}
