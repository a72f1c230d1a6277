using Solitaire.Server;

var app = GameServiceApp.Build(args);
await GameServiceApp.PrepareAsync(app, CancellationToken.None).ConfigureAwait(false);
await app.RunAsync().ConfigureAwait(false);

/// <summary>The standalone service's entry point.</summary>
public partial class Program;
