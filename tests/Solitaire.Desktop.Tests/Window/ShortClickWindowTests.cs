using System.Diagnostics;
using System.Globalization;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// Short clicks on the stock of the real window after 3 s of stillness, each one a draw: a press and
/// release in the same instant (as `xdotool click` and a touchpad's tap send them) and one held 2 ms.
/// The game shares one core with a busy loop, as on a loaded machine, so the window's thread is
/// preempted between reading the press and the release. Each kind has its own managed display, so the
/// two run side by side. SOLITAIRE_SHORT_CLICKS sets the clicks of each kind (10; tools/click-loss.sh
/// runs 50).
/// </summary>
public abstract class ShortClickWindowTests(ManagedDisplay display, int heldMilliseconds) : IDisposable
{
    private static readonly TimeSpan Stillness = TimeSpan.FromSeconds(3);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-short-click-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        GC.SuppressFinalize(this);
    }

    protected void EveryShortClickAfterStillnessDraws()
    {
        var clicks = int.TryParse(Environment.GetEnvironmentVariable("SOLITAIRE_SHORT_CLICKS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var asked) && asked > 0 ? asked : 10;
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", "1102", "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        using var load = BusyCore.Beside(game.Id);
        driver.MoveTo(driver.Pixel(BoardGeometry.StockAnchor));

        var lost = new List<int>();
        var records = 1;
        string[] click = heldMilliseconds == 0 ? ["click", "1"] : ["mousedown", "1", "sleep", (heldMilliseconds / 1000.0).ToString(CultureInfo.InvariantCulture), "mouseup", "1"];
        for (var index = 1; index <= clicks; index++)
        {
            Thread.Sleep(Stillness);
            display.XDoTool(click);
            if (WaitForRecords(driver, records + 1))
            {
                records++;
            }
            else
            {
                lost.Add(index);
                records = Records(driver);
            }
        }

        Assert.True(lost.Count == 0, $"{lost.Count} of {clicks} clicks held {heldMilliseconds} ms were lost (clicks {string.Join(", ", lost)}){load.Note}\n{game.Output}");
    }

    private static bool WaitForRecords(WindowDriver driver, int expected)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(2))
        {
            if (Records(driver) >= expected)
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    private static int Records(WindowDriver driver)
    {
        var line = driver.ReadState().Split('\n').FirstOrDefault(text => text.StartsWith("records: ", StringComparison.Ordinal));
        return line is null ? 0 : int.Parse(line["records: ".Length..], CultureInfo.InvariantCulture);
    }

    /// <summary>A busy loop on one core, with the game's every thread moved onto the same core.</summary>
    private sealed class BusyCore : IDisposable
    {
        private readonly Process? spinner;

        private BusyCore(Process? spinner, string note)
        {
            this.spinner = spinner;
            Note = note;
        }

        /// <summary>Empty when the load is there; otherwise why not (no taskset).</summary>
        public string Note { get; }

        public static BusyCore Beside(int processId)
        {
            if (VirtualDisplay.FindOnPath("taskset") is not { } taskset || !OperatingSystem.IsLinux())
            {
                return new BusyCore(null, " (without the busy core: no taskset)");
            }

            var allowed = (long)Process.GetCurrentProcess().ProcessorAffinity;
            var core = 63 - long.LeadingZeroCount(allowed);
            var coreText = core.ToString(CultureInfo.InvariantCulture);
            Run(taskset, "-a", "-c", "-p", coreText, processId.ToString(CultureInfo.InvariantCulture));
            var start = new ProcessStartInfo(taskset) { UseShellExecute = false, RedirectStandardOutput = true };
            foreach (var argument in new[] { "-c", coreText, "sh", "-c", "while :; do :; done" })
            {
                start.ArgumentList.Add(argument);
            }

            return new BusyCore(Process.Start(start), "");
        }

        public void Dispose()
        {
            if (spinner is { HasExited: false })
            {
                spinner.Kill();
                spinner.WaitForExit(5000);
            }

            spinner?.Dispose();
        }

        private static void Run(string program, params string[] arguments)
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit(10_000);
        }
    }
}
