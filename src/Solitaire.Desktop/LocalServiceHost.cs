using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Server;

namespace Solitaire.Desktop;

/// <summary>
/// The game service inside this process, for a game whose settings name no service address: it is
/// registered at start and started by the first request that needs it, on 127.0.0.1 over the SQLite
/// file in the player's data folder; it stops when the program ends.
/// </summary>
internal sealed class LocalServiceHost : IDisposable
{
    /// <summary>The folder inside the player's data folder that holds the service's database and secret.</summary>
    public const string FolderName = "GameService";

    private readonly Lock gate = new();
    private readonly string dataFolder;

    // Held as the interface so that registering at start loads nothing of the service.
    private IAsyncDisposable? running;

    private LocalServiceHost(string dataFolder) => this.dataFolder = dataFolder;

    /// <summary>Registers the local service when no service address is configured; none otherwise.</summary>
    public static LocalServiceHost? RegisterWhenUnconfigured()
    {
        if (ServiceSettings.Current.ServiceBaseUrl.Trim().Length > 0)
        {
            return null;
        }

        var host = new LocalServiceHost(Path.Combine(PlatformHost.DefaultDataFolder(), FolderName));
        LocalGameService.Register(host.StartAsync);
        return host;
    }

    public void Dispose()
    {
        LocalGameService.Register(null);
        IAsyncDisposable? service;
        lock (gate)
        {
            (service, running) = (running, null);
        }

        if (service is null)
        {
            return;
        }

        try
        {
            service.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(3)).GetAwaiter().GetResult();
        }
        catch (TimeoutException)
        {
            Core.DiagnosticLog.Warning("The game service on this machine did not stop within 3 s");
        }
    }

    private async Task<string> StartAsync(CancellationToken cancellationToken)
    {
        var service = await EmbeddedService.StartAsync(dataFolder, cancellationToken: cancellationToken).ConfigureAwait(false);
        lock (gate)
        {
            running = service;
        }

        return service.BaseUrl;
    }
}
