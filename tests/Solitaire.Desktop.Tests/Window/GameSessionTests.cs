using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A scripted session in the real window: the board sits idle, a card is held and moved about, then a
/// simple player taps and draws its way through the deal, the automatic finish ends it and the win
/// panel shows. Screenshots of the tableau in mid-game and of the panel, and the process's CPU and
/// memory figures, go to TestResults/artifacts. SOLITAIRE_SESSION_SECONDS makes the session last that
/// long by playing again after each game (the memory figure after five minutes of play).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameSessionTests(VirtualDisplay display) : IDisposable
{
    private const int Level = 1102;
    private const int DrawCount = 1;
    private static readonly (int R, int G, int B) PanelGreen = (12, 60, 32);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-game-session-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ScriptedSessionPlaysThroughADealAndEndsOnTheWinPanel()
    {
        var sessionSeconds = int.TryParse(Environment.GetEnvironmentVariable("SOLITAIRE_SESSION_SECONDS"), NumberStyles.None, CultureInfo.InvariantCulture, out var asked) ? asked : 0;
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        var figures = new StringBuilder();
        var launch = Stopwatch.StartNew();
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", $"{Level}", "--draw", $"{DrawCount}", "--state-file", stateFile, "--tester");
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        figures.AppendLine(CultureInfo.InvariantCulture, $"window found: {launch.Elapsed.TotalSeconds:0.00} s after launch");
        var mirror = new MirrorPlayer(Level, DrawCount);
        driver.WaitForState(BoardStateFile.Describe(mirror.Board));
        figures.AppendLine(CultureInfo.InvariantCulture, $"board shown: {launch.Elapsed.TotalSeconds:0.00} s after launch");
        var session = Stopwatch.StartNew();

        Thread.Sleep(3000);
        var idle = CpuShare(game.Id, TimeSpan.FromSeconds(10), () => Thread.Sleep(10_000));
        figures.AppendLine(CultureInfo.InvariantCulture, $"idle: {idle:0.0} % of one core");

        var held = driver.Pixel(BoardGeometry.CascadeAnchor(7) + new Vector3(0, -6 * 0.06f + 0.4f, 0));
        var dragging = CpuShare(game.Id, TimeSpan.FromSeconds(10), () =>
        {
            driver.PressAndMove(held, held + new Vector2(-200, 120), steps: 5);
            var wiggle = Stopwatch.StartNew();
            for (var i = 0; wiggle.Elapsed < TimeSpan.FromSeconds(9.5); i++)
            {
                driver.MoveTo(held + new Vector2(-200 + 150 * MathF.Sin(i * 0.1f), 120 + 80 * MathF.Cos(i * 0.13f)));
                Thread.Sleep(10);
            }
        });
        driver.MoveTo(driver.Pixel(new Vector3(BoardGeometry.ColumnX(3) + 0.3f, 0, 0)));
        Thread.Sleep(100);
        driver.Release();
        figures.AppendLine(CultureInfo.InvariantCulture, $"dragging: {dragging:0.0} % of one core");
        driver.WaitForState(BoardStateFile.Describe(mirror.Board));

        var limit = BoardGeometry.MaximumCascadeDepth(driver.Frame.VisibleBottom);
        var games = 0;
        var midGameShot = false;
        do
        {
            while (mirror.NextClick(limit) is { } click)
            {
                driver.Click(driver.Pixel(click));
                driver.WaitForState(BoardStateFile.Describe(mirror.Board));

                // The next tap aims at where the cards lie once they have glided there.
                Thread.Sleep(450);
                if (!midGameShot && mirror.Moves >= 14)
                {
                    midGameShot = true;
                    Thread.Sleep(700);
                    driver.Capture("game-tableau-mid-game.png");
                }
            }

            // The automatic finish starts only on a game that can no longer be lost; a stuck player's game is ended as won instead.
            var finishes = mirror.Board.CheckForAutoComplete();
            figures.AppendLine(CultureInfo.InvariantCulture, $"game {games + 1}: {mirror.Moves} moves by the scripted player, then {(finishes ? "the automatic finish" : "the tester's win")}");
            driver.Key(finishes ? "F8" : "F9");
            driver.WaitForState("state: GameOverWin\n");
            Thread.Sleep(3600);
            var panel = driver.Capture("game-over-panel.png");
            Assert.True(panel.ShareNear(445, 140, 50, 50, PanelGreen, 12) > 0.8, "the win panel is missing");
            games++;
            if (session.Elapsed.TotalSeconds < sessionSeconds)
            {
                driver.Click(new Vector2(585, 536));
                mirror = new MirrorPlayer(Level, DrawCount);
                driver.WaitForState(BoardStateFile.Describe(mirror.Board));

                // The new deal glides in from the middle of the table before the first tap aims at it.
                Thread.Sleep(1000);
            }
        }
        while (session.Elapsed.TotalSeconds < sessionSeconds);

        var (cpuSeconds, residentKilobytes) = ProcessFigures(game.Id);
        figures.AppendLine(CultureInfo.InvariantCulture, $"after {session.Elapsed.TotalSeconds:0} s of play ({games} games): resident {residentKilobytes / 1024.0:0.0} MB, CPU {cpuSeconds:0.0} s in all");
        driver.Key("Escape");
        Thread.Sleep(400);
        driver.Key("Escape");
        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
        figures.AppendLine(game.Output.Split('\n').FirstOrDefault(line => line.Contains("First frame drawn", StringComparison.Ordinal))?.Trim() ?? "");
        File.WriteAllText(Artifacts.PathOf("game-session-figures.txt"), figures.ToString());
    }

    /// <summary>The process's CPU time over a span, as a percentage of one core.</summary>
    private static double CpuShare(int processId, TimeSpan span, Action during)
    {
        var before = ProcessFigures(processId).CpuSeconds;
        var clock = Stopwatch.StartNew();
        during();
        var elapsed = Math.Max(clock.Elapsed.TotalSeconds, span.TotalSeconds * 0.5);
        return (ProcessFigures(processId).CpuSeconds - before) / elapsed * 100;
    }

    private static (double CpuSeconds, long ResidentKilobytes) ProcessFigures(int processId)
    {
        var stat = File.ReadAllText($"/proc/{processId}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        var resident = File.ReadLines($"/proc/{processId}/status").First(line => line.StartsWith("VmRSS:", StringComparison.Ordinal));
        var kilobytes = long.Parse(resident.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        return (ticks / 100.0, kilobytes);
    }
}
