/*
 * Measures a ranked-game service under load and prints the figures to the console. The top-level
 * statements time the verifier alone, then start one service per chosen database and pass it to
 * RunAsync. With --large, the rated device ids RunAsync returns go on to CompareLargeAsync, which
 * needs that first service still running as its fresh side. Both leave the timing to LoadAsync,
 * whose callers supply a function from a request number to a message. The local functions share
 * the options read at the start, and all data lies under one temporary folder that is deleted at
 * the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.RankedLoad;
using Solitaire.Server;
using Solitaire.Server.Benchmarks;
using Solitaire.Server.Tests.Support;

// Load on loopback, bounded by time: FindRankedMatch, InsertRankedGame2 and GetUserStats2 (rated players)
// on SQLite and on PostgreSQL, then the time to verify a game of 300 records. With --large, the same
// requests again on a database the loader filled with --games recorded games of --players players, and
// the plans of the matchmaking and rank queries there.
//   dotnet run --project bench/Solitaire.Server.Benchmarks -c Release -- [--seconds 5] [--workers 32] [--no-postgres] [--no-sqlite]
//       [--large [--games 1000000] [--players 100000] [--rounds 3]]
var seconds = Option("--seconds", 5);
var workers = Option("--workers", 32);
var withPostgres = !args.Contains("--no-postgres");
var withSqlite = !args.Contains("--no-sqlite");
var large = args.Contains("--large");
var loadedGames = Option("--games", 1_000_000);
var loadedPlayers = Option("--players", 100_000);
var rounds = Option("--rounds", 3);
// The whole load comes from one address, so the request limits are raised far above it; a refused
// request would count as a failure instead of giving a latency.
var limits = new Dictionary<string, string?>
{
    ["GameService:RequestsPerSecondPerAddress"] = "1000000",
    ["GameService:RequestsPerSecondPerDevice"] = "1000000",
    ["GameService:NewDevicesPerAddressPerHour"] = "1000000",
};

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Environment.ProcessorCount} cores, {workers} workers, {seconds} s per run"));
Console.WriteLine(VerifyFigures());

var folder = Directory.CreateTempSubdirectory("solitaire-bench-").FullName;
try
{
    if (withSqlite)
    {
        // Disposed at the end of this block, so the service has stopped before the finally block
        // deletes its folder.
        await using var sqlite = await EmbeddedService.StartAsync(Path.Combine(folder, "sqlite"), limits);
        var posters = await RunAsync("SQLite", sqlite.BaseUrl);
        if (large)
        {
            // SQLite creates a missing file but not a missing folder, hence the CreateDirectory
            // before the loader opens the file.
            var file = Path.Combine(folder, "sqlite-large", ServicePaths.SqliteFileName);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The settings are a copy of the limits because CompareLargeAsync writes a secret into
            // them, which must not reach the PostgreSQL run.
            await CompareLargeAsync("SQLite", sqlite.BaseUrl, posters, new Dictionary<string, string?>(limits) { ["GameService:ConnectionString"] = $"Data Source={file}" }, Path.Combine(folder, "sqlite-large"));
        }
    }

    if (withPostgres)
    {
        // Declared before the service, so it is disposed after it: the database outlives its last
        // client.
        using var cluster = new PostgresCluster();
        var settings = new Dictionary<string, string?>(limits)
        {
            ["GameService:Provider"] = "PostgreSql",
            ["GameService:ConnectionString"] = cluster.NewDatabase() + ";Maximum Pool Size=100",
        };
        await using var postgres = await EmbeddedService.StartAsync(Path.Combine(folder, "postgres"), settings);
        var posters = await RunAsync("PostgreSQL", postgres.BaseUrl);
        if (large)
        {
            // The copied settings keep the provider and replace only the connection string, so the
            // loader fills a database other than the one just measured.
            await CompareLargeAsync("PostgreSQL", postgres.BaseUrl, posters, new Dictionary<string, string?>(settings) { ["GameService:ConnectionString"] = cluster.NewDatabase() + ";Maximum Pool Size=100" }, Path.Combine(folder, "postgres-large"));
        }
    }
}
finally
{
    // Pooled SQLite connections keep their files open after they are disposed, and on Windows an
    // open file would make the delete fail.
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    Directory.Delete(folder, recursive: true);
}

// Returns the device ids of the players its posts rated.
async Task<string[]> RunAsync(string database, string baseUrl)
{
    // One connection per worker, so no request waits for another's connection and adds that wait
    // to its latency.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });

    // Known players asking again and again: the common case of matchmaking.
    var devices = Enumerable.Range(0, workers * 4).Select(index => $"bench-{database}-{index}").ToArray();
    // Sent one by one and not timed, so each device id has been seen once before the measured run
    // repeats it.
    foreach (var device in devices)
    {
        using var warm = await http.GetAsync($"{baseUrl}/FindRankedMatch?userName=Bench&deviceId={device}");
    }

    // The ids are used in a circle: with 32 workers there are 128, and request 128 asks as device
    // 0 again.
    var find = await LoadAsync($"FindRankedMatch ({database})", http, index =>
        new HttpRequestMessage(HttpMethod.Get, $"{baseUrl}/FindRankedMatch?userName=Bench&deviceId={devices[index % devices.Length]}"));
    Console.WriteLine(find);

    // Each post is a new player's verified game against an offered recording, prepared before the clock starts.
    var posts = await PreparePostsAsync(http, baseUrl, database, Math.Max(500, (int)(find.PerSecond / 8 * seconds)));
    // Null after the last post ends the workers early, so this run may be shorter than the set
    // seconds. At 4000 matches per second and 5 seconds, 2500 posts are prepared; a slow database
    // still gets 500.
    var insert = await LoadAsync($"InsertRankedGame2 ({database})", http, index => index < posts.Count
        ? new HttpRequestMessage(HttpMethod.Post, $"{baseUrl}/InsertRankedGame2") { Content = new StringContent(posts[index], Encoding.UTF8, "application/json") }
        : null);
    Console.WriteLine(insert);

    // The posters are rated players now: each asks for its statistics, ranks and all.
    var rated = Enumerable.Range(0, insert.Requests).Select(index => $"poster-{database}-{index}").ToArray();
    // The request number goes into the cache value, so no two requests of the run have the same
    // address.
    Console.WriteLine(await LoadAsync($"GetUserStats2 rated ({database})", http, index =>
        new HttpRequestMessage(HttpMethod.Get, $"{baseUrl}/GetUserStats2?name=Bench&deviceId={rated[index % rated.Length]}&email=&cache={index}")));
    return rated;
}

// A database the loader fills before a second service starts on it; then rounds of the same requests to
// the fresh service and to the loaded one in turn, so both meet the same load of the machine, and the plans.
async Task CompareLargeAsync(string database, string freshUrl, string[] freshRated, Dictionary<string, string?> settings, string dataFolder)
{
    // The loader's options and the service's settings get the same secret, so the service starts
    // with the one the data was loaded under.
    var secret = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
    settings["GameService:Secret"] = secret;
    // Built from the same settings the service will read; the SQLite caller names no provider, so
    // a missing one means Sqlite.
    var options = new GameServiceOptions
    {
        Provider = settings.TryGetValue("GameService:Provider", out var provider) && provider is not null ? provider : "Sqlite",
        ConnectionString = settings["GameService:ConnectionString"]!,
        Secret = secret,
    };
    var loading = Stopwatch.StartNew();
    await new RankedDatabaseLoader(options, loadedPlayers, loadedGames, Console.Out).LoadAsync(CancellationToken.None);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Loaded {loadedGames:N0} games and {loadedPlayers:N0} players into {database} in {loading.Elapsed.TotalSeconds:0} s"));

    await using var service = await EmbeddedService.StartAsync(dataFolder, settings);
    // The connection limit counts per server, so the fresh and the loaded service do not compete
    // for connections.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(5) });
    var random = new Random(5);
    var rated = new List<int>();
    // Draws player numbers from 1 to loadedPlayers and keeps those whose answer carries a global
    // rank, until there are as many as on the fresh side. It therefore relies on the loader having
    // made rated players. A number may be drawn twice.
    while (rated.Count < freshRated.Length)
    {
        var number = random.Next(1, loadedPlayers + 1);
        using var answer = await http.GetAsync(LoadedQuery(number, "GetUserStats2", "name") + "&email=&cache=0");
        if (SolitaireService.Deserialize<LeaderBoard>(await answer.Content.ReadAsStringAsync())?.GlobalRank is not null)
        {
            rated.Add(number);
        }
    }

    // A loaded player's name and device id both follow from the number, so the number is all that
    // has to be kept. The key of the name differs by request: userName for FindRankedMatch, name
    // for GetUserStats2.
    string LoadedQuery(int number, string path, string nameKey) =>
        $"{service.BaseUrl}/{path}?{nameKey}={Uri.EscapeDataString(RankedDatabaseLoader.NameOf(number))}&deviceId={RankedDatabaseLoader.DeviceIdOf(number)}";

    // Must give the same ids as RunAsync, so that the fresh service is asked by devices it already
    // knows.
    var freshDevices = Enumerable.Range(0, workers * 4).Select(index => $"bench-{database}-{index}").ToArray();
    // Order matters: each fresh run stands directly before its loaded counterpart, and the summary
    // below walks the array in steps of two.
    var runs = new (string Name, Func<int, HttpRequestMessage?> Request)[]
    {
        ($"FindRankedMatch ({database}, fresh)", index => new(HttpMethod.Get, $"{freshUrl}/FindRankedMatch?userName=Bench&deviceId={freshDevices[index % freshDevices.Length]}")),
        ($"FindRankedMatch ({database}, {loadedGames / 1000:N0}k games)", index => new(HttpMethod.Get, LoadedQuery(rated[index % rated.Count], "FindRankedMatch", "userName"))),
        ($"GetUserStats2 rated ({database}, fresh)", index => new(HttpMethod.Get, $"{freshUrl}/GetUserStats2?name=Bench&deviceId={freshRated[index % freshRated.Length]}&email=&cache={index}")),
        ($"GetUserStats2 rated ({database}, {loadedGames / 1000:N0}k games)", index => new(HttpMethod.Get, LoadedQuery(rated[index % rated.Count], "GetUserStats2", "name") + $"&email=&cache={index}")),
    };
    var figures = runs.Select(_ => new List<LoadFigures>()).ToArray();
    for (var round = 0; round < rounds; round++)
    {
        for (var run = 0; run < runs.Length; run++)
        {
            var measured = await LoadAsync(runs[run].Name, http, runs[run].Request);
            figures[run].Add(measured);
            Console.WriteLine(measured);
        }
    }

    // The machine's load moves every figure; each round's pair met the same load, so their ratio is the figure that counts.
    for (var run = 0; run < runs.Length; run += 2)
    {
        var (fresh, loaded) = (Median(figures[run], figure => figure.PerSecond), Median(figures[run + 1], figure => figure.PerSecond));
        var (freshP99, loadedP99) = (Median(figures[run], figure => figure.P99Milliseconds), Median(figures[run + 1], figure => figure.P99Milliseconds));
        // Zip pairs the figures of the same round. Fresh rates of 8000, 6000 and 9000 against
        // loaded rates of 4000, 4000 and 6000 give 2.0, 1.5 and 1.5, so the median is 1.50,
        // although the two medians printed beside it, 8000 and 4000, would suggest 2.
        var ratios = figures[run].Zip(figures[run + 1], (freshRound, loadedRound) => freshRound.PerSecond / loadedRound.PerSecond).Order().ToList();
        var ratio = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[(ratios.Count / 2) - 1] + ratios[ratios.Count / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"median of {rounds}: {runs[run + 1].Name}: {loaded:0} req/s (p99 {loadedP99:0.0} ms), fresh {fresh:0} req/s (p99 {freshP99:0.0} ms); time per request loaded / fresh, median of the rounds' ratios: {ratio:0.00} ({string.Join(", ", ratios.Select(value => value.ToString("0.00", CultureInfo.InvariantCulture)))})"));
    }

    // Comes after the timed rounds, since PostgreSQL really runs the queries to explain them.
    await QueryPlans.PrintAsync(options, Console.Out);
}

// With an even count, the mean of the two middle values: of four, those at index 1 and 2. Needs at
// least one figure.
static double Median(List<LoadFigures> figures, Func<LoadFigures, double> value)
{
    var sorted = figures.Select(value).Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
}

// Each worker sends its next request only after reading the last answer, so at most that many
// requests are under way. The request function is called from several threads at once and must
// allow it. An exception while sending is not caught here and reaches the caller through WhenAll.
async Task<LoadFigures> LoadAsync(string name, HttpClient http, Func<int, HttpRequestMessage?> request)
{
    // One list per worker, so adding a latency needs no lock; they are joined after all workers
    // have ended.
    var latencies = new List<double>[workers];
    var failures = 0;
    // Increment returns the new value, so starting at -1 makes the first request number 0.
    var next = -1;
    var clock = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    await Task.WhenAll(Enumerable.Range(0, workers).Select(worker => Task.Run(async () =>
    {
        var mine = latencies[worker] = [];
        // Checked only between requests: one already sent is awaited and counted, even past the
        // end.
        while (clock.Elapsed < until)
        {
            using var message = request(Interlocked.Increment(ref next));
            if (message is null)
            {
                return;
            }

            // Taken after the message is built, so the latency covers sending and the whole answer
            // but not the preparation.
            var started = Stopwatch.GetTimestamp();
            using var answer = await http.SendAsync(message);
            _ = await answer.Content.ReadAsByteArrayAsync();
            if (answer.StatusCode == HttpStatusCode.OK)
            {
                mine.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            else
            {
                Interlocked.Increment(ref failures);
            }
        }
    })));
    // The rate rests on the time really elapsed, which differs from the set seconds when requests
    // overrun or run out.
    return LoadFigures.From(name, [.. latencies.SelectMany(list => list)], failures, clock.Elapsed.TotalSeconds);
}

async Task<List<string>> PreparePostsAsync(HttpClient http, string baseUrl, string database, int count)
{
    var offers = new List<uspFindRankedMatchResult>();
    for (var index = 0; index < 24; index++)
    {
        // Each scout has its own device id, and the offers they receive are shared out among the
        // posts in turn.
        using var answer = await http.GetAsync($"{baseUrl}/FindRankedMatch?userName=Scout&deviceId=scout-{database}-{index}");
        offers.Add(SolitaireService.Deserialize<uspFindRankedMatchResult>(await answer.Content.ReadAsStringAsync())!);
    }

    var pace = new HumanPace(2.5, 1.0, 0.5, 0.8);
    var posts = new string[count];
    // Each pass writes only its own slot of the array, so no lock is needed.
    Parallel.For(0, count, index =>
    {
        var offer = offers[index % offers.Count];
        // The recording's first line holds the draw count in its fourth field: "sg;0;1102;3" gives
        // 3.
        var drawCount = int.Parse(offer.GameData!.Split('\n')[0].Split(';')[3], CultureInfo.InvariantCulture);
        // Played on the offer's level and draw count, as the two games are compared. The seed
        // differs for each post, and the fourth argument runs from 0.5 to 1.0 in steps of 0.1.
        var game = ComputerRecording.Record(offer.Level, drawCount, index + 1, 0.5 + (index % 6 / 10.0), pace).GameData;
        // The outcome is found by trying: the first claim the verifier accepts against the offer
        // is posted. If it accepted none, First would throw and stop the preparation.
        var result = Claims.First(claim =>
            RankedGameVerifier.Verify(new RankedGameClaim(offer.Level, game, claim, RankedGameVerifier.ScoreOf(claim)!.Value), offer.GameData).IsAccepted);
        var score = RankedGameVerifier.ScoreOf(result)!.Value.ToString(CultureInfo.InvariantCulture);
        // RunAsync rebuilds these poster ids from the index alone, so both places must keep the
        // same form. The game is escaped because its records are separated by line breaks.
        posts[index] = "{\"name\":\"Bench\",\"deviceId\":\"poster-" + database + "-" + index + "\",\"gameReplayId\":\"" + offer.Id + "\",\"level\":\"" + offer.Level
            + "\",\"gameData\":\"" + UriEscaping.EscapeUriString(game) + "\",\"results\":\"" + result + "\",\"score\":\"" + score + "\",}";
    });
    return [.. posts];
}

// Returns a message instead of throwing when no such game can be made, so the load runs still
// follow.
string VerifyFigures()
{
    // The longest unfinished game of an inattentive player, carried on to 300 records with draws and
    // turn-overs of the waste, each kept only when the verifier accepts the game so far.
    var pace = new HumanPace(1.0, 0.3, 0.2, 0.25);
    var lines = Enumerable.Range(0, 60)
        .Select(seed => ComputerRecording.Record(1102 + seed, 1, seed, 0.3, pace))
        .Where(recording => !recording.IsWon)
        .Select(recording => recording.GameData.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList())
        .MaxBy(list => list.Count)!;
    // The chosen list no longer tells its seed, so the level is read back from the third field of
    // its first record.
    var level = int.Parse(lines[0].Split(';')[2], CultureInfo.InvariantCulture);
    var at = double.Parse(lines[^1].Split(';')[1], CultureInfo.InvariantCulture);
    // Each added record moves the time on by 0.3, so a game of 200 records needs 30 more time
    // units to reach 300.
    while (lines.Count < 300 && at < 170)
    {
        at += 0.3;
        // Two decimals at most, which hides the rounding error that repeated adding of 0.3 builds
        // up.
        var stamp = at.ToString("0.##", CultureInfo.InvariantCulture);
        var next = Accepts([.. lines, $"dc;{stamp};;;"]) ? $"dc;{stamp};;;" : $"fd;{stamp};;;";
        lines.Add(next);
        // A draw has passed this test already, but a turn-over has not; a refused one is taken off
        // again and ends the extension.
        if (!Accepts(lines))
        {
            lines.RemoveAt(lines.Count - 1);
            break;
        }
    }

    var game = string.Join('\n', lines) + "\n";
    var claim = new RankedGameClaim(level, game, "Sent", 0);
    if (lines.Count < 300 || !RankedGameVerifier.Verify(claim, null).IsAccepted)
    {
        return $"no 300-record game could be made ({lines.Count} records)";
    }

    // Verifies the whole game from its first record on each call, in the same text form as the
    // final claim.
    bool Accepts(List<string> candidate) =>
        RankedGameVerifier.Verify(new RankedGameClaim(level, string.Join('\n', candidate) + "\n", "Sent", 0), null).IsAccepted;

    // Untimed passes, so that the runtime has compiled and optimised the verifier before the clock
    // starts.
    for (var warm = 0; warm < 500; warm++)
    {
        RankedGameVerifier.Verify(claim, null);
    }

    var times = new List<double>(5000);
    for (var run = 0; run < 5000; run++)
    {
        var started = Stopwatch.GetTimestamp();
        RankedGameVerifier.Verify(claim, null);
        times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    // The percentiles are read by position, so the times must be in order: of 5000, index 2500 is
    // the median and 4950 the 99th percentile.
    times.Sort();
    return string.Create(CultureInfo.InvariantCulture, $"Verify a 300-record game (one thread)         mean {times.Average():0.000} ms   p50 {times[2500]:0.000} ms   p99 {times[4950]:0.000} ms");
}

// The fallback applies when the name is missing, is the last argument, or is followed by anything
// but plain digits: "-5" and "1,000" are refused, 0 is accepted.
int Option(string name, int fallback)
{
    var index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length && int.TryParse(args[index + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : fallback;
}

/// <summary>The results a post may claim against a recording, tried in turn.</summary>
internal static partial class Program
{
    /// <summary>
    /// Top-level statements cannot declare a static field, so it sits in the partial class they
    /// belong to. The order decides which result is posted when several would be accepted.
    /// </summary>
    private static readonly string[] Claims = ["Win", "Lose", "Tie"];
}
