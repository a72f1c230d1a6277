using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Solitaire.Server.Seeding;

namespace Solitaire.Server;

/// <summary>
/// The game service run inside the game's own process: on 127.0.0.1 at a free port, over the SQLite
/// file in the given data folder, seeded with the computer players on first start. Ranked play then
/// works on a machine without a network or a configured service.
/// </summary>
public sealed class EmbeddedService : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedService(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>The service's base URL, ending in "/Solitaire/v1_1/service.svc".</summary>
    public string BaseUrl { get; }

    /// <summary>The address of the host, without the service's path (for its telemetry sinks and health).</summary>
    public Uri Root => new(BaseUrl[..^GameServiceApp.BasePath.Length]);

    /// <summary>Starts the service over <paramref name="dataFolder"/> and returns once it answers requests.</summary>
    /// <param name="dataFolder">Where the SQLite file and the service's secret are kept; made when missing.</param>
    /// <param name="settings">More settings ("GameService:…" keys), for tests.</param>
    /// <param name="preferLevel">Which levels (level, draw count) the computer players should record first, such as winnable ones; none: any.</param>
    /// <param name="cancellationToken">Stops the start.</param>
    public static async Task<EmbeddedService> StartAsync(string dataFolder, IReadOnlyDictionary<string, string?>? settings = null, Func<int, int, bool>? preferLevel = null, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        Directory.CreateDirectory(dataFolder);
        var app = GameServiceApp.Build([], builder =>
        {
            builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
            {
                ["GameService:Provider"] = "Sqlite",
                ["GameService:ConnectionString"] = "",
                ["GameService:DataFolder"] = Path.GetFullPath(dataFolder),
            });
            if (settings is not null)
            {
                builder.Configuration.AddInMemoryCollection(settings);
            }

            // Port 0: the system picks a free port, so two games (or a game and its tests) never collide.
            builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
            if (preferLevel is not null)
            {
                builder.Services.AddSingleton(new SeedLevelPreference(preferLevel));
            }

            builder.Logging.ClearProviders();
            builder.Logging.AddProvider(new EmbeddedLogProvider());
        });

        try
        {
            await GameServiceApp.PrepareAsync(app, cancellationToken).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new SocketException((int)SocketError.AddressNotAvailable);
        return new EmbeddedService(app, address.TrimEnd('/') + GameServiceApp.BasePath);
    }

    /// <summary>Stops the service; requests in flight get a moment to finish.</summary>
    public async ValueTask DisposeAsync()
    {
        using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await app.StopAsync(grace.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
