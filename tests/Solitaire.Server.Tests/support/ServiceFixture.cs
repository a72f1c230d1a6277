/*
 * Runs one embedded service for a whole test collection and gives its tests HTTP helpers and
 * direct row counts. xUnit calls InitializeAsync before the first test and DisposeAsync after the
 * last, and runs the collection's classes one after another. Service and BaseUrl are usable only
 * after initialization. Data written by one test stays for the next, since they share the database
 * file.
 */
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Solitaire.Server.Tests.Support;

/// <summary>
/// The game service on loopback over a SQLite file in a temporary folder, seeded with its computer
/// players, with limits wide enough for the tests' bursts. Shared by the test classes of one collection.
/// </summary>
public sealed class ServiceFixture : IAsyncLifetime
{
    public string Folder { get; } = Directory.CreateTempSubdirectory("solitaire-service-").FullName;

    public EmbeddedService Service { get; private set; } = null!;

    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(30) };

    public string BaseUrl => Service.BaseUrl;

    public async Task InitializeAsync()
    {
        // With ordinary limits, tests sending many requests from one loopback address could be
        // refused for reasons unrelated to what they check.
        Service = await EmbeddedService.StartAsync(Folder, new Dictionary<string, string?>
        {
            ["GameService:RequestsPerSecondPerAddress"] = "100000",
            ["GameService:RequestsPerSecondPerDevice"] = "100000",
            ["GameService:NewDevicesPerAddressPerHour"] = "100000",
        });
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        // The order matters: the service must stop using the database and the pooled connections
        // must release its file before the folder can be deleted.
        await Service.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(Folder, recursive: true);
    }

    public Task<HttpResponseMessage> GetAsync(string pathAndQuery) => Http.GetAsync(BaseUrl + pathAndQuery);

    public Task<HttpResponseMessage> PostAsync(string path, string body, string contentType = "application/json") =>
        PostAsync(path, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>
    /// Taking raw bytes lets a test send a body that is not valid UTF-8 text. ByteArrayContent sets
    /// no content type itself, so the header is exactly what the caller passed, and a malformed
    /// value throws in Parse before anything is sent.
    /// </summary>
    public Task<HttpResponseMessage> PostAsync(string path, byte[] body, string contentType = "application/json")
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        return Http.PostAsync(BaseUrl + path, content);
    }

    /// <summary>Row counts straight from the database file.</summary>
    public async Task<(long Players, long Games, long Events, long Views)> CountsAsync()
    {
        // Read-only mode keeps this check from altering the running service's data, and makes a
        // missing file an error instead of creating an empty database.
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(Folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // One statement takes all four counts from the same state of the database. They include
        // seeded rows and those left by earlier tests, so compare counts from before and after an
        // action instead of expecting absolute numbers.
        command.CommandText = "SELECT (SELECT count(*) FROM players), (SELECT count(*) FROM ranked_games), (SELECT count(*) FROM telemetry_events), (SELECT count(*) FROM screen_views)";
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3));
    }
}

/// <summary>The test classes that share one running service.</summary>
[CollectionDefinition(Name)]
public sealed class ServiceCollection : ICollectionFixture<ServiceFixture>
{
    public const string Name = "Service";
}
