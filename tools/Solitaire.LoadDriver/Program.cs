/*
 * Runs two phases on one shared clock: the players play until the time or game limit, then drain
 * their outboxes. RequestLog collects request records from the client's log messages meanwhile, so
 * it must exist before the players start. The records are summed up only after the drain, so late
 * answers count too.
 */
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Solitaire.LoadDriver;

// Simulated players against the game service through the game's own client and outbox; prints one
// line of figures (key=value) and a row of the results table. Bounded: players, seconds, games.
var options = DriverOptions.Parse(args);
Directory.CreateDirectory(options.Folder);
var clock = Stopwatch.StartNew();
using var log = new RequestLog(clock);
// Backstop beyond both phases: 30 s of play plus 90 s of drain give 180 s. Cancelling makes the
// players' delays throw, so no figures get printed.
using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds + options.DrainSeconds + 60));
var started = 0;
// Players call this from several threads, hence the interlocked count. With a limit of 2 the third
// call gets 3 and is refused.
bool MayStartGame() => Interlocked.Increment(ref started) <= options.MostGames;

// The calling script times its faults from this line.
Console.WriteLine("started");
var players = Enumerable.Range(1, options.Players).Select(index => new SimulatedPlayer(index, options, log, MayStartGame)).ToList();
await Task.WhenAll(players.Select(player => Task.Run(() => player.PlayAsync(options.Seconds, stop.Token)))).ConfigureAwait(false);
var playEnded = log.Now;
await Task.WhenAll(players.Select(player => Task.Run(() => player.DrainAsync(playEnded + options.DrainSeconds, stop.Token)))).ConfigureAwait(false);
var drained = log.Now;

var records = log.Records.ToList();
var figures = new Figures(records, options.FaultFrom, options.FaultUntil, playEnded);
var played = players.Sum(player => player.Played);
var pending = players.Sum(player => player.Pending);
var stored = -1L;
var duplicates = -1L;
if (options.Database.Length > 0)
{
    await using var connection = new NpgsqlConnection(options.Database);
    await connection.OpenAsync().ConfigureAwait(false);
    // Adds two surpluses: rows repeating a data hash and rows repeating a player and opponent
    // game. Ten rows with nine hashes and ten pairs give 1; a row repeating both counts twice.
    await using var command = new NpgsqlCommand(
        "SELECT count(*), count(*) - count(DISTINCT g.data_hash) + count(*) - count(DISTINCT (g.player_id, g.opponent_game_id)) FROM ranked_games g JOIN players p ON p.id = g.player_id WHERE p.name LIKE @prefix",
        connection);
    command.Parameters.AddWithValue("prefix", options.NamePrefix + "%");
    await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
    await reader.ReadAsync().ConfigureAwait(false);
    (stored, duplicates) = (reader.GetInt64(0), reader.GetInt64(1));
}

var inserts = records.Where(record => record.Operation == "InsertRankedGame2").ToList();
var acknowledged = inserts.Count(record => record.Outcome == "ok");
var storedAlready = inserts.Count(record => record.Outcome.StartsWith("409", StringComparison.Ordinal));
var invariant = CultureInfo.InvariantCulture;
Console.WriteLine(string.Create(invariant, $"label={options.Label} players={options.Players} played={played} acknowledged={acknowledged} answered409={storedAlready} refusedForGood={log.RefusedResults} stored={stored} pending={pending} duplicates={duplicates} dropped={log.DroppedResults} requests={records.Count} drainSeconds={drained - playEnded:0.0}"));
Console.WriteLine("refusals=" + figures.Refusals());
foreach (var operation in new[] { "FindRankedMatch", "InsertRankedGame2" })
{
    // The rate leaves out the first two seconds and counts failed requests too; the percentiles
    // start at 0 and use only successful ones.
    Console.WriteLine(string.Create(invariant, $"steady {operation}: {figures.PerSecond(operation, 2, playEnded):0} req/s, p50 {figures.Percentile(operation, 0, playEnded, 0.50):0.0} ms, p99 {figures.Percentile(operation, 0, playEnded, 0.99):0.0} ms"));
}

Console.WriteLine("| " + string.Join(" | ",
    options.Label,
    played.ToString(invariant),
    acknowledged.ToString(invariant) + (storedAlready > 0 ? string.Create(invariant, $" (+{storedAlready} answered 409)") : ""),
    stored.ToString(invariant),
    pending.ToString(invariant),
    duplicates.ToString(invariant),
    figures.Refusals(),
    figures.Phases(),
    figures.Recovery()) + " |");
// Without a database duplicates stays -1 and passes, so only pending results can then give exit
// code 1.
return pending == 0 && duplicates <= 0 ? 0 : 1;
