using System.Diagnostics;
using System.Globalization;
using Solitaire.CrashSafety;

// One lane of the crash-safety run: starts the real game with its computer player on one data
// folder, kills it with SIGKILL at a random moment, checks the folder, and starts it again, as often
// as asked. Prints one line per fault found and a summary line of figures at the end.
//
//   Solitaire.CrashSafety --program PATH --data DIR --kills N [--seed S] [--min-ms A] [--max-ms B]
//
// The program's display comes from DISPLAY. Exit code 0 when no kill left a fault, 1 otherwise, 2 on
// a usage error.
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 0; i + 1 < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}

if (!options.TryGetValue("--program", out var program) || !options.TryGetValue("--data", out var data) || !options.TryGetValue("--kills", out var killsText)
    || !int.TryParse(killsText, CultureInfo.InvariantCulture, out var kills))
{
    Console.Error.WriteLine("usage: Solitaire.CrashSafety --program PATH --data DIR --kills N [--seed S] [--min-ms A] [--max-ms B]");
    return 2;
}

int Option(string name, int fallback) => options.TryGetValue(name, out var text) ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
var seed = Option("--seed", 1);
var minMs = Option("--min-ms", 300);
var maxMs = Option("--max-ms", 6000);
var random = new Random(seed);
Directory.CreateDirectory(data);

var figures = new Figures();
var expected = (Wins: 0, Awards: 0);
SaveFolderCheck? previous = null;
for (var kill = 0; kill < kills; kill++)
{
    var lines = new List<string>();
    var completed = new ManualResetEventSlim();
    var start = new ProcessStartInfo(program)
    {
        RedirectStandardError = true,
        RedirectStandardOutput = true,
        UseShellExecute = false,
        WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(program))!,
    };
    foreach (var argument in new[] { "--data-dir", data, "--autoplay", (seed * 100_000 + kill).ToString(CultureInfo.InvariantCulture), "--size", "640x400" })
    {
        start.ArgumentList.Add(argument);
    }

    start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
    using var game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
    game.ErrorDataReceived += (_, line) =>
    {
        if (line.Data is null)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(line.Data);
        }

        if (line.Data.Contains("Autoplay: next game", StringComparison.Ordinal))
        {
            completed.Set();
        }
    };
    game.OutputDataReceived += (_, _) => { };
    game.BeginErrorReadLine();
    game.BeginOutputReadLine();

    // Most kills fall at any moment of play; some right after a game was completed, when its records,
    // awards and saves are being written.
    var afterWin = random.Next(10) < 3;
    if (afterWin)
    {
        completed.Wait(TimeSpan.FromMilliseconds(maxMs * 4));
        Thread.Sleep(random.Next(0, 400));
        figures.KillsAfterAWin++;
    }
    else
    {
        Thread.Sleep(random.Next(minMs, maxMs));
    }

    var exitedEarly = game.HasExited;
    if (!exitedEarly)
    {
        game.Kill();
    }

    game.WaitForExit();
    figures.Kills++;
    string[] output;
    lock (lines)
    {
        output = [.. lines];
    }

    var run = RunLog.Read(output);
    var check = SaveFolderCheck.Of(data);
    figures.Add(run, check);
    // The whole output and the folder of a run that left a fault go beside the lane's data for a look afterwards.
    var evidence = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(data))!, string.Create(CultureInfo.InvariantCulture, $"fault-{kill}"));
    void Fault(string what)
    {
        figures.Faults++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kill {kill}: {what}"));
        if (!Directory.Exists(evidence))
        {
            Directory.CreateDirectory(evidence);
            File.WriteAllLines(Path.Combine(evidence, "output.txt"), output);
            foreach (var file in Directory.GetFiles(data))
            {
                File.Copy(file, Path.Combine(evidence, Path.GetFileName(file)), overwrite: true);
            }
        }
    }

    if (exitedEarly)
    {
        Fault($"the program ended by itself with exit code {game.ExitCode} (output in {evidence}): {output.FirstOrDefault(line => line.Contains("Exception", StringComparison.Ordinal)) ?? output.LastOrDefault()}");
    }

    foreach (var failure in check.FileFailures)
    {
        figures.UnloadableFiles++;
        Fault("save file does not load: " + failure);
    }

    foreach (var complaint in check.LoadComplaints)
    {
        Fault("loading complained: " + complaint);
    }

    if (run.SettledProgress is { } settled)
    {
        expected = (Math.Max(expected.Wins, settled.Wins), Math.Max(expected.Awards, settled.Awards));
    }

    if (check.Wins < expected.Wins || check.Awards < expected.Awards)
    {
        figures.LostWinsOrAwards++;
        Fault($"completed games lost: the files hold {check.Wins} wins and {check.Awards} awards, the program had {expected.Wins} and {expected.Awards} before its last move");

        // Counted once: later kills are judged against what survived.
        expected = (check.Wins, check.Awards);
    }

    if (run.BeforeLastAction is { } before && run.LastState is { } after)
    {
        // The files may hold the game as it was before the last action or after it; an undo has fewer records after.
        figures.KillsDuringAGame++;
        if (check.Level != before.Level || check.DrawCount != before.DrawCount || check.Records < Math.Min(before.Records, after.Records))
        {
            figures.LostMoves++;
            Fault($"running game lost more than its last move: the program had level {before.Level} draw {before.DrawCount} with {before.Records} records before its last action, the files hold level {check.Level} draw {check.DrawCount} with {check.Records}");
        }
    }

    foreach (var resumeFault in check.ResumeFaults)
    {
        figures.BrokenResumes++;
        Fault("saved game does not resume: " + resumeFault);
    }

    if (previous is { Records: > 10, RunningGameWon: false, ResumeFaults.Count: 0 } last && run.Actions > 0)
    {
        figures.ResumesExpected++;
        if (run.Resumed != (last.Level, last.DrawCount, last.Records))
        {
            figures.ResumeMismatches++;
            Fault($"the program resumed {run.Resumed?.ToString() ?? "nothing"}, the files held level {last.Level} draw {last.DrawCount} with {last.Records} records");
        }
    }

    previous = check;
}

Console.WriteLine(figures.Summary());
return figures.Faults == 0 ? 0 : 1;
