using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Solitaire.Server.Tests.Support;

/// <summary>
/// A throwaway PostgreSQL cluster for the tests: initdb in a temporary folder, a free loopback port,
/// run by a user other than root (the server refuses root), stopped and removed at the end. Without
/// PostgreSQL's programs on the machine the tests that need it fail with the reason.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string folder;
    private readonly string binaries;
    /// <summary>
    /// Null when the tests' own user can run the server; otherwise the user that Run switches to.
    /// </summary>
    private readonly string? runAs;
    /// <summary>
    /// Counted up with Interlocked, so test classes that ask at the same time get different
    /// database names.
    /// </summary>
    private int databases;

    public PostgresCluster()
    {
        binaries = FindBinaries() ?? throw new InvalidOperationException("PostgreSQL's initdb was not found (install the postgresql package; scripts/install-test-deps.sh does so as root)");
        folder = Path.Combine(Path.GetTempPath(), "solitaire-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        runAs = Environment.UserName == "root" ? "nobody" : null;
        if (runAs is not null)
        {
            Run("chown", ["-R", runAs, folder], asUser: false);
        }

        Port = FreePort();
        var data = Path.Combine(folder, "data");
        Run(Path.Combine(binaries, "initdb"), ["-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-instructions"]);
        Start();
    }

    public int Port { get; }

    /// <summary>A connection string to a new, empty database of this cluster.</summary>
    public string NewDatabase()
    {
        var name = "solitaire_" + Interlocked.Increment(ref databases);
        Run(Path.Combine(binaries, "createdb"), ["-h", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", "postgres", name]);
        return $"Host=127.0.0.1;Port={Port};Username=postgres;Database={name};Pooling=true;Maximum Pool Size=40";
    }

    /// <summary>Starts the server (again) on the same port and data; returns once it takes connections.</summary>
    public void Start() =>
        Run(Path.Combine(binaries, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o", $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c fsync=off", "start"]);

    /// <summary>Stops the server at once, as a crash would; its connections break.</summary>
    public void Stop() =>
        Run(Path.Combine(binaries, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]);

    public void Dispose()
    {
        try
        {
            // An immediate stop skips the orderly shutdown, as the data is deleted next. -w waits
            // for the server to end, so it no longer writes to the folder while it is removed.
            Run(Path.Combine(binaries, "pg_ctl"), ["-D", Path.Combine(folder, "data"), "-m", "immediate", "-w", "stop"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string? FindBinaries()
    {
        // Sorted as text from high to low, so that with 15 and 16 installed the programs of 16 are
        // taken.
        var candidates = Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").OrderByDescending(path => path, StringComparer.Ordinal).Select(path => Path.Combine(path, "bin"))
            : [];
        foreach (var candidate in candidates.Append("/usr/bin").Append("/usr/local/bin"))
        {
            if (File.Exists(Path.Combine(candidate, "initdb")) && File.Exists(Path.Combine(candidate, "pg_ctl")))
            {
                return candidate;
            }
        }

        return null;
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private void Run(string program, IReadOnlyList<string> arguments, bool asUser = true)
    {
        // As root the command becomes "runuser -u nobody -- program …"; the "--" keeps runuser
        // from taking the program's options as its own.
        var start = new ProcessStartInfo(asUser && runAs is not null ? "runuser" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (asUser && runAs is not null)
        {
            foreach (var argument in new[] { "-u", runAs, "--", program })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both streams are read while the program runs: if one pipe filled up unread, the program
        // would block and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // True ends the child processes as well, which matters under runuser, where the
            // program can be a child of the process started here.
            process.Kill(true);
            throw new InvalidOperationException($"{Path.GetFileName(program)} did not finish in 90 s");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} failed ({process.ExitCode}): {output.Result}{error.Result}");
        }
    }
}
