using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;
using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Ratings;

/// <summary>The service on a clock a year ahead of the seeded computer players' ratings: a game brings both sides up to its time first.</summary>
public sealed class IdlePeriodServiceTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-idle-").FullName;
    private readonly FakeTimeProvider clock = new(DateTimeOffset.UtcNow.AddDays(365));
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private WebApplication app = null!;
    private string baseUrl = "";

    public async Task InitializeAsync()
    {
        app = GameServiceApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameService:Provider"] = "Sqlite",
                ["GameService:ConnectionString"] = "",
                ["GameService:DataFolder"] = folder,
                ["GameService:RequestsPerSecondPerAddress"] = "100000",
                ["GameService:RequestsPerSecondPerDevice"] = "100000",
                ["GameService:RecordingMaxAgeDays"] = "3650",
            });
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            builder.Services.AddSingleton<TimeProvider>(clock);
        });
        await GameServiceApp.PrepareAsync(app, CancellationToken.None);
        await app.StartAsync();
        baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + GameServiceApp.BasePath;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task AGameAfterAYearAwayRatesTheOwnerFromTheWidenedDeviation()
    {
        uspFindRankedMatchResult? match = null;
        string? game = null;
        for (var attempt = 0; attempt < 30 && game is null; attempt++)
        {
            match = SolitaireService.Deserialize<uspFindRankedMatchResult>(await http.GetStringAsync($"{baseUrl}/FindRankedMatch?userName=Rhea&deviceId=rhea-{attempt}"))!;
            game = PlayedGames.Beating(match.Level, match.GameData!);
        }

        Assert.NotNull(game);
        var before = await OwnerAsync(match!.UserId);
        using var posted = await http.PostAsync(baseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body("Rhea", "rhea-poster", match.Id, match.Level, game, "Win", "1"), System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
        var after = await OwnerAsync(match.UserId);

        // Seeded at 100 a year ago, 364 idle days widen it to about 222; one game against a newcomer narrows it a little.
        Assert.Equal(100, before.Deviation);
        Assert.InRange(after.Deviation, 200, 222);
        Assert.Equal(clock.GetUtcNow().ToUnixTimeMilliseconds(), after.RatedAt);
    }

    private async Task<(double Deviation, long? RatedAt)> OwnerAsync(int id)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT rating_deviation, rated_at FROM players WHERE id = $id";
        command.Parameters.AddWithValue("$id", id);
        await using var reader = await command.ExecuteReaderAsync();
        await reader.ReadAsync();
        return (reader.GetDouble(0), reader.IsDBNull(1) ? null : reader.GetInt64(1));
    }
}
