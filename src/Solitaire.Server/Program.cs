/*
 * Builds the service, prepares its storage and starts it, then checks the addresses it listens on
 * and either stops with exit code 2 or runs until shutdown and returns 0.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Options;
using Solitaire.Server;

var app = GameServiceApp.Build(args, GameServiceApp.UseDefaultAddressUnlessNamed);
// Runs before the start, so no request meets a database that is not yet migrated or seeded.
await GameServiceApp.PrepareAsync(app, CancellationToken.None).ConfigureAwait(false);
await app.StartAsync().ConfigureAwait(false);

// Requests carry device ids, the players' credentials: beyond this machine they travel only over https.
var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
var plain = addresses.Where(address => !GameServiceApp.IsSafeAddress(address)).ToList();
if (plain.Count > 0 && !app.Services.GetRequiredService<IOptions<GameServiceOptions>>().Value.AllowPlainHttpBeyondLoopback)
{
    app.Logger.LogError("Plain http beyond this machine ({Addresses}); serve https, or set GameService:AllowPlainHttpBeyondLoopback behind a proxy that ends https", string.Join(", ", plain));
    await app.StopAsync().ConfigureAwait(false);
    return 2;
}

await app.WaitForShutdownAsync().ConfigureAwait(false);
return 0;

/// <summary>The standalone service's entry point.</summary>
public partial class Program;
