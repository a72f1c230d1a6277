using System.Globalization;

namespace Solitaire.LoadDriver;

/// <summary>What one run of the load driver does; every run is bounded in players, time and requests.</summary>
internal sealed record DriverOptions
{
    public string Url { get; init; } = "http://127.0.0.1:8080/Solitaire/v1_1/service.svc";

    public int Players { get; init; } = 40;

    /// <summary>How long the players start new games.</summary>
    public double Seconds { get; init; } = 30;

    /// <summary>When the fault starts and ends, in seconds from the start; before, during and after are measured apart.</summary>
    public double FaultFrom { get; init; } = double.NaN;

    public double FaultUntil { get; init; } = double.NaN;

    /// <summary>A player's pause between two games.</summary>
    public int ThinkMilliseconds { get; init; } = 300;

    /// <summary>How long the players keep sending what their outboxes hold once play has stopped.</summary>
    public double DrainSeconds { get; init; } = 90;

    public double TimeoutSeconds { get; init; } = 10;

    /// <summary>Where each player keeps its data folder (and so its "PendingRankedResults.xml").</summary>
    public string Folder { get; init; } = Path.Combine(Path.GetTempPath(), "solitaire-load");

    /// <summary>The players' names start with this; the stored games are counted by it.</summary>
    public string NamePrefix { get; init; } = "Load";

    /// <summary>The database to count the stored games in (several hosts allowed); none: not counted.</summary>
    public string Database { get; init; } = "";

    /// <summary>The name of the row in the results table.</summary>
    public string Label { get; init; } = "steady";

    /// <summary>The first seed of the players' games; runs over one database need seeds of their own, or their games would be copies.</summary>
    public int SeedBase { get; init; }

    /// <summary>The most games all players together start; a run ends at this or at <see cref="Seconds"/>.</summary>
    public int MostGames { get; init; } = 200_000;

    public static DriverOptions Parse(IReadOnlyList<string> arguments)
    {
        var options = new DriverOptions();
        for (var index = 0; index + 1 < arguments.Count; index += 2)
        {
            var value = arguments[index + 1];
            options = arguments[index] switch
            {
                "--url" => options with { Url = value },
                "--players" => options with { Players = int.Parse(value, CultureInfo.InvariantCulture) },
                "--seconds" => options with { Seconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--fault-from" => options with { FaultFrom = double.Parse(value, CultureInfo.InvariantCulture) },
                "--fault-until" => options with { FaultUntil = double.Parse(value, CultureInfo.InvariantCulture) },
                "--think-ms" => options with { ThinkMilliseconds = int.Parse(value, CultureInfo.InvariantCulture) },
                "--drain-seconds" => options with { DrainSeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--timeout-seconds" => options with { TimeoutSeconds = double.Parse(value, CultureInfo.InvariantCulture) },
                "--folder" => options with { Folder = value },
                "--name-prefix" => options with { NamePrefix = value },
                "--database" => options with { Database = value },
                "--label" => options with { Label = value },
                "--seed-base" => options with { SeedBase = int.Parse(value, CultureInfo.InvariantCulture) },
                "--most-games" => options with { MostGames = int.Parse(value, CultureInfo.InvariantCulture) },
                var unknown => throw new ArgumentException($"unknown option {unknown}"),
            };
        }

        return options.Players is < 1 or > 2000 || options.Seconds is <= 0 or > 3600 || options.DrainSeconds is < 0 or > 3600
            ? throw new ArgumentException("--players 1..2000, --seconds up to 3600, --drain-seconds up to 3600")
            : options;
    }
}
