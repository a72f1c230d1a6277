using System.Globalization;
using Solitaire.RankedLoad;
using Solitaire.Server;

// Fills an empty service database for load runs:
//   dotnet run --project tools/Solitaire.RankedLoad -c Release -- --provider Sqlite|PostgreSql
//       --connection "Data Source=/tmp/big.db" | "Host=127.0.0.1;Port=5432;Database=solitaire;Username=...;Password=..."
//       --secret BASE64 [--players 100000] [--games 1000000]
// The secret must be the service's own (GameService:Secret), so its device-id keys match the loaded players'.
var options = new GameServiceOptions
{
    Provider = Text("--provider") ?? "Sqlite",
    ConnectionString = Text("--connection") ?? "",
    Secret = Text("--secret") ?? "",
    DataFolder = Text("--data-folder") ?? "",
};
if (options.Provider is not ("Sqlite" or "PostgreSql") || (options.ConnectionString.Length == 0 && options.DataFolder.Length == 0))
{
    Console.Error.WriteLine("usage: --provider Sqlite|PostgreSql --connection CONNECTION-STRING (or --data-folder DIR) [--secret BASE64] [--players N] [--games N]");
    return 2;
}

await new RankedDatabaseLoader(options, Number("--players", 100_000), Number("--games", 1_000_000), Console.Out).LoadAsync(CancellationToken.None);
return 0;

string? Text(string name)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

int Number(string name, int fallback) =>
    Text(name) is { } text && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : fallback;
