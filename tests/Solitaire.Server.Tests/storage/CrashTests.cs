/*
 * Runs the server as a separate process, lets eight workers post games to it, kills it in the
 * middle and starts it again on the same folder. After a second kill the test opens the SQLite
 * file itself and looks up the hash of each game that was answered 200. StartServer and
 * WaitUntilHealthyAsync serve both runs, and the folder is deleted only in Dispose, since both
 * runs and the final check need it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Solitaire.Server.Games;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Storage;

/// <summary>The standalone service killed outright during a stream of inserts loses no game it answered 200 for.</summary>
public sealed class CrashTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("solitaire-crash-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task EveryGameAnsweredBeforeAKillIsThereAfterTheRestart()
    {
        // One time limit covers the whole test, so a server that never becomes healthy or never
        // exits ends in a cancellation, not in a hang.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        // The seed spreads levels 6 to 12 and draw counts 1 and 3: seed 9 gives level 6 + 2 = 8
        // and draw count 1 + 2 = 3. Distinct is needed because the store refuses the same game
        // data twice.
        var games = Enumerable.Range(0, 400).Select(seed => PlayedGames.Sent(6 + (seed % 7), 1 + (2 * (seed % 2)), seed)).Distinct().ToList();
        var answered = new ConcurrentBag<string>();
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        var port = FreePort();
        using (var server = StartServer(port))
        {
            await WaitUntilHealthyAsync(http, port, bound.Token);
            // Starts at -1 because Interlocked.Increment returns the new value: the first worker
            // gets 0, and no index goes to two workers.
            var next = -1;
            var workers = Enumerable.Range(0, 8).Select(worker => Task.Run(async () =>
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) < games.Count)
                {
                    var body = PlayedGames.Body("Crash " + worker, "crash-device-" + worker, 0, 6 + (index % 7), games[index], "Sent", "0");
                    try
                    {
                        using var answer = await http.PostAsync($"http://127.0.0.1:{port}/Solitaire/v1_1/service.svc/InsertRankedGame2", new StringContent(body, Encoding.UTF8, "application/json"), bound.Token);
                        if (answer.StatusCode == HttpStatusCode.OK)
                        {
                            // Noted only once the 200 has arrived. A game whose answer was lost in
                            // the kill may be stored or not; the test makes no claim about it.
                            answered.Add(RankedGameService.HashOf(games[index]));
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The server is gone; what it answered before is what counts.
                    }
                }
            })).ToList();

            // The second condition ends the wait when the workers run out of games before 120 were
            // accepted; the range check below then fails with the count.
            while (answered.Count < 120 && !workers.All(worker => worker.IsCompleted))
            {
                await Task.Delay(5, bound.Token);
            }

            // Kill gives the process no chance to shut down in order. The workers then run through
            // the remaining games, whose requests fail, so waiting for them ends and the bag no
            // longer changes.
            server.Kill();
            await server.WaitForExitAsync(bound.Token);
            await Task.WhenAll(workers);
        }

        // The lower bound shows that enough games were accepted, the upper one that the kill hit a
        // running stream: had all been answered, nothing would have been interrupted.
        Assert.InRange(answered.Count, 120, games.Count - 1);

        // The restart applies no migration twice and finds the file whole.
        var again = FreePort();
        using (var server = StartServer(again))
        {
            await WaitUntilHealthyAsync(http, again, bound.Token);
            // Stopped again so that the checks below read the file with no server working on it.
            server.Kill();
            await server.WaitForExitAsync(bound.Token);
        }

        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)}");
        await connection.OpenAsync(bound.Token);
        await using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        Assert.Equal("ok", await check.ExecuteScalarAsync(bound.Token));
        var stored = new HashSet<string>();
        await using var hashes = connection.CreateCommand();
        hashes.CommandText = "SELECT data_hash FROM ranked_games";
        await using var reader = await hashes.ExecuteReaderAsync(bound.Token);
        while (await reader.ReadAsync(bound.Token))
        {
            stored.Add(reader.GetString(0));
        }

        // The check goes one way: stored may hold more hashes, from seeded games or from games
        // whose answer never arrived.
        Assert.All(answered, hash => Assert.Contains(hash, stored));
    }

    private Process StartServer(int port)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        // The high request limits keep the rate limiter from refusing the workers, and one game
        // per computer player keeps the seeding small at each start.
        foreach (var argument in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Solitaire.Server.dll"),
            "--urls", $"http://127.0.0.1:{port}",
            $"--GameService:DataFolder={folder}",
            "--GameService:RequestsPerSecondPerAddress=100000",
            "--GameService:RequestsPerSecondPerDevice=100000",
            "--GameService:SeedGamesPerComputerPlayer=1",
        })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        // The output is redirected, so it has to be read even though nobody needs it: a full pipe
        // would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task WaitUntilHealthyAsync(HttpClient http, int port, CancellationToken cancellationToken)
    {
        // The loop has no count of its own; the caller's token ends it. A refused connection just
        // means that the server isn't listening yet.
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync($"http://127.0.0.1:{port}/health", cancellationToken);
                if (answer.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
            }

            await Task.Delay(50, cancellationToken);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, and the number is known only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
