using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Timeouts;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Solitaire.Core.Online;
using Solitaire.Server.Games;
using Solitaire.Server.Health;
using Solitaire.Server.Matches;
using Solitaire.Server.Players;
using Solitaire.Server.Protocol;
using Solitaire.Server.Security;
using Solitaire.Server.Seeding;
using Solitaire.Server.Storage;
using Solitaire.Server.Telemetry;

namespace Solitaire.Server;

/// <summary>
/// Builds the game service: its settings, storage, limits and endpoints. The standalone program, the
/// game's in-process host and the tests all build it here, so they run the same service.
/// </summary>
public static class GameServiceApp
{
    /// <summary>The path under which the game's requests arrive.</summary>
    public const string BasePath = "/Solitaire/v1_1/service.svc";

    /// <summary>Where the standalone service listens when neither the settings nor the command line name an address.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5080";

    private const string PerAddressPolicy = "per-address";

    /// <summary>
    /// The service's application, configured from appsettings, the environment and
    /// <paramref name="args"/>; <paramref name="configure"/> may add settings of its own (tests, the
    /// in-process host) before the services are built.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelHttpsConfiguration();
        configure?.Invoke(builder);

        // The framework's request logging writes whole URLs, which carry device ids and tokens; the service logs its own lines.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        builder.Services.AddOptions<GameServiceOptions>()
            .Bind(builder.Configuration.GetSection(GameServiceOptions.Section))
            .ValidateDataAnnotations()
            .ValidateOnStart();

        var settings = builder.Configuration.GetSection(GameServiceOptions.Section).Get<GameServiceOptions>() ?? new GameServiceOptions();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes;
            kestrel.Limits.MaxRequestLineSize = 32 * 1024;
            kestrel.Limits.MaxRequestHeadersTotalSize = 48 * 1024;
        });

        // A host may bring its own clock first (the tests move one).
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.Configure<ForwardedHeadersOptions>(forwarded => TrustProxies(forwarded, settings));
        builder.Services.AddSingleton<RefusalSummary>();
        builder.Services.AddHostedService(static services => services.GetRequiredService<RefusalSummary>());
        builder.Services.AddSingleton<DeviceKeys>();
        builder.Services.AddSingleton<DeviceRateLimiter>();
        builder.Services.AddSingleton<NewDeviceLimiter>();
        builder.Services.AddHttpContextAccessor();
        builder.Services.AddSingleton<IGameStore>(services => CreateStore(services.GetRequiredService<IOptions<GameServiceOptions>>().Value));
        builder.Services.AddSingleton<PlayerService>();
        builder.Services.TryAddSingleton(PublicConnector.Default);
        builder.Services.AddSingleton<AvatarRule>();
        builder.Services.AddSingleton<RankedGameService>();
        builder.Services.AddSingleton<ComputerOpponents>();
        builder.Services.AddSingleton<RecordingRetirement>();
        builder.Services.AddHostedService(static services => services.GetRequiredService<RecordingRetirement>());

        // Levels known to be winnable are preferred unless the host names a preference of its own first.
        builder.Services.TryAddSingleton<SeedLevelPreference>(static services =>
            WinnableLevels.Preference(AppContext.BaseDirectory, services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(WinnableLevels))));
        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = static (context, cancellationToken) =>
            {
                const string reason = "too many requests from this address; try again in a few seconds";
                context.HttpContext.Items[ProtocolErrors.ReasonItem] = reason;
                context.HttpContext.Response.Headers.RetryAfter = "1";
                return new ValueTask(context.HttpContext.Response.WriteAsync(reason, cancellationToken));
            };
            limiter.AddPolicy(PerAddressPolicy, context =>
            {
                var perSecond = context.RequestServices.GetRequiredService<IOptions<GameServiceOptions>>().Value.RequestsPerSecondPerAddress;
                var address = context.Connection.RemoteIpAddress ?? IPAddress.None;
                return RateLimitPartition.GetTokenBucketLimiter(address.ToString(), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = perSecond * 10,
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                });
            });
        });

        builder.Services.AddRequestTimeouts(timeouts => timeouts.DefaultPolicy = new RequestTimeoutPolicy
        {
            Timeout = TimeSpan.FromSeconds(settings.RequestTimeoutSeconds),
            TimeoutStatusCode = StatusCodes.Status503ServiceUnavailable,
            WriteTimeoutResponse = static context =>
            {
                const string reason = "the service took too long; try again in a few seconds";
                context.Items[ProtocolErrors.ReasonItem] = reason;
                context.Response.Headers.RetryAfter = DatabaseFaults.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return context.Response.WriteAsync(reason);
            },
        });

        var app = builder.Build();

        // Only from the configured proxies: with no proxy named, the framework would believe the headers from anyone.
        if (settings.KnownProxies.Count > 0 || settings.KnownNetworks.Count > 0)
        {
            app.UseForwardedHeaders();
        }

        app.UseMiddleware<ProtocolErrors>();
        app.UseRateLimiter();
        app.UseRequestTimeouts();
        MapEndpoints(app);
        return app;
    }

    /// <summary>Brings the database up to date and seeds the computer players' recordings when it has none.</summary>
    public static async Task PrepareAsync(WebApplication app, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The secret is read (or made) now, so a bad one stops the start instead of failing every request.
        _ = app.Services.GetRequiredService<DeviceKeys>();
        var store = app.Services.GetRequiredService<IGameStore>();
        await store.MigrateAsync(cancellationToken).ConfigureAwait(false);
        var options = app.Services.GetRequiredService<IOptions<GameServiceOptions>>().Value;
        if (options.SeedComputerPlayers)
        {
            await app.Services.GetRequiredService<ComputerOpponents>().SeedAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Listens on <see cref="DefaultAddress"/> unless an address is named the usual ways: ASPNETCORE_URLS,
    /// --urls or "Urls", the HTTP_PORTS / HTTPS_PORTS settings, or endpoints in the "Kestrel" section.
    /// </summary>
    public static void UseDefaultAddressUnlessNamed(WebApplicationBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (!NamesAddress(builder.Configuration))
        {
            builder.WebHost.UseUrls(DefaultAddress);
        }
    }

    /// <summary>True when the configuration names where to listen.</summary>
    public static bool NamesAddress(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        return !string.IsNullOrWhiteSpace(configuration["urls"])
            || !string.IsNullOrWhiteSpace(configuration["http_ports"])
            || !string.IsNullOrWhiteSpace(configuration["https_ports"])
            || configuration.GetSection("Kestrel:Endpoints").GetChildren().Any();
    }

    /// <summary>True for an address the service may listen on: https anywhere, plain http only on the loopback interface.</summary>
    public static bool IsSafeAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address.Replace("://+", "://0.0.0.0", StringComparison.Ordinal).Replace("://*", "://0.0.0.0", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps || uri.IsLoopback;
    }

    /// <summary>The storage the settings name.</summary>
    public static IGameStore CreateStore(GameServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Provider == "PostgreSql")
        {
            return options.ConnectionString.Length > 0
                ? new PostgresGameStore(options.ConnectionString, options.ReadConnectionString) { RecordingMaxMatches = options.RecordingMaxMatches }
                : throw new InvalidOperationException("GameService:ConnectionString is needed for PostgreSql.");
        }

        return options.ConnectionString.Length > 0
            ? new SqliteGameStore(options.ConnectionString) { RecordingMaxMatches = options.RecordingMaxMatches }
            : SqliteGameStore.InFolder(ServicePaths.DataFolder(options), options.RecordingMaxMatches);
    }

    private static void TrustProxies(ForwardedHeadersOptions forwarded, GameServiceOptions settings)
    {
        forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (var proxy in settings.KnownProxies)
        {
            forwarded.KnownProxies.Add(IPAddress.TryParse(proxy.Trim(), out var address)
                ? address
                : throw new InvalidOperationException($"GameService:KnownProxies: \"{proxy}\" is not an IP address"));
        }

        foreach (var network in settings.KnownNetworks)
        {
            forwarded.KnownIPNetworks.Add(System.Net.IPNetwork.TryParse(network.Trim(), out var parsed)
                ? parsed
                : throw new InvalidOperationException($"GameService:KnownNetworks: \"{network}\" is not a network such as 10.0.0.0/24"));
        }
    }

    private static void MapEndpoints(WebApplication app)
    {
        var service = app.MapGroup(BasePath).RequireRateLimiting(PerAddressPolicy);
        service.MapGroup("").MapPlayers();
        service.MapGroup("").MapMatches();
        service.MapGroup("").MapRankedGames();
        app.MapGroup("").RequireRateLimiting(PerAddressPolicy).MapTelemetry();
        app.MapHealth();
        app.MapFallback(static () => Results.Text("no such request", statusCode: StatusCodes.Status404NotFound));
    }
}
