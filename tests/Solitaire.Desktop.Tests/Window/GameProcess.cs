using System.Diagnostics;
using System.Text;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>The desktop program started on the virtual display, with its own data folder.</summary>
public sealed class GameProcess : IDisposable
{
    // The signals the game turns into a quit. A test runner started under nohup, or as a script's
    // background job, ignores some of them, every child inherits that, and the runtime keeps an ignored
    // signal ignored: the game would never hear them. It is started as from a desktop session instead,
    // with their default handling, through coreutils' env, which execs it (the process id stays the game's).
    private const string DefaultSignals = "--default-signal=HUP,INT,QUIT,TERM";

    private static readonly Lazy<bool> SignalReset = new(EnvResetsSignals);

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly VirtualDisplay display;

    public GameProcess(VirtualDisplay display, string dataFolder, params string[] arguments)
        : this(display, dataFolder, new Dictionary<string, string>(), arguments)
    {
    }

    /// <summary>The program with extra environment variables, such as the system language.</summary>
    public GameProcess(VirtualDisplay display, string dataFolder, IReadOnlyDictionary<string, string> environment, params string[] arguments)
        : this("Solitaire.dll", display, dataFolder, environment, arguments)
    {
    }

    private GameProcess(string programFile, VirtualDisplay display, string dataFolder, IReadOnlyDictionary<string, string> environment, string[] arguments)
    {
        this.display = display;
        var program = Path.Combine(AppContext.BaseDirectory, programFile);
        var start = new ProcessStartInfo(SignalReset.Value ? "env" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (SignalReset.Value)
        {
            start.ArgumentList.Add(DefaultSignals);
            start.ArgumentList.Add(DotnetHost());
        }

        start.ArgumentList.Add(program);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display.Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

        // The game under test stays quiet even on a machine with a speaker.
        start.Environment["SOLITAIRE_NO_SOUND"] = "1";
        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        process = Process.Start(start) ?? throw new InvalidOperationException("The program did not start.");
        process.OutputDataReceived += (_, line) => Append(line.Data);
        process.ErrorDataReceived += (_, line) => Append(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The game's window program with the widget demo screen "LayerDemo" beside the game's own.</summary>
    public static GameProcess LayerDemo(VirtualDisplay display, string dataFolder, params string[] arguments) =>
        new("SolitaireLayerDemo.dll", display, dataFolder, new Dictionary<string, string>(), arguments);

    /// <summary>The program's process id, for reading its CPU time and memory from /proc.</summary>
    public int Id => process.Id;

    /// <summary>What the program wrote, then what the X server wrote (a refused connection says why there).</summary>
    public string Output
    {
        get
        {
            string written;
            lock (output)
            {
                written = output.ToString();
            }

            var server = display.ServerOutput;
            return server.Length == 0 ? written : written + "X server " + display.Display + ":\n" + server;
        }
    }

    /// <summary>The exit code, or null when the program did not end within the time.</summary>
    public int? WaitForExit(TimeSpan limit)
    {
        if (!process.WaitForExit(limit))
        {
            return null;
        }

        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Sends the program a signal by its name ("TERM", "HUP"), as a logout or a shutdown does.</summary>
    public void Signal(string name)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }

        process.Dispose();
    }

    internal static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet")
        {
            return current;
        }

        var fromHost = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return string.IsNullOrEmpty(fromHost) ? "dotnet" : fromHost;
    }

    // True where env can reset the signals (coreutils 8.31 and later); elsewhere the game starts directly.
    private static bool EnvResetsSignals()
    {
        if (!OperatingSystem.IsLinux() || VirtualDisplay.FindOnPath("env") is null)
        {
            return false;
        }

        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(DefaultSignals);
        start.ArgumentList.Add("true");
        using var probe = Process.Start(start);
        if (probe is null)
        {
            return false;
        }

        probe.StandardError.ReadToEnd();
        return probe.WaitForExit(10_000) && probe.ExitCode == 0;
    }

    private void Append(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (output)
        {
            output.AppendLine(line);
        }
    }
}
