/*
 * Starts the real program on a level, sends it one termination signal per case, and checks its
 * exit code, its log and what it left on disk. The state file's appearance is taken as the sign
 * that the game is running and can be signalled. The saved files are read through a separate
 * PlatformHost on the same data folder, and only after the process has exited, since the saving
 * happens during shutdown.
 */
using Solitaire.Core.Data;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>The signals of a logout or a shutdown end the real program cleanly, after it saved the game's state.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShutdownWindowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "solitaire-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("HUP", "SIGHUP")]
    [InlineData("INT", "SIGINT")]
    [InlineData("QUIT", "SIGQUIT")]
    public void SignalSavesTheStartedGameAndEndsWithExitCodeZero(string signal, string logged)
    {
        var stateFile = Path.Combine(dataFolder, "board-state.txt");
        using var game = new GameProcess(display, dataFolder, "--level", "1102", "--draw", "3", "--state-file", stateFile);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Leaves on the file or on the time limit; the assertion below tells the two apart and
        // prints the game's output.
        while (!File.Exists(stateFile) && waited.Elapsed < Limit)
        {
            Thread.Sleep(100);
        }

        Assert.True(File.Exists(stateFile), game.Output);

        // A signal the game was started with ignored never reaches it: this says so at once, not after the wait below.
        var ignored = ShutdownSignals.IgnoredIn(File.ReadAllText($"/proc/{game.Id}/status"));
        Assert.False(ignored.Any(ignoredSignal => ignoredSignal.ToString() == logged), $"the game was started with {logged} ignored\n" + game.Output);

        // The short name is what gets sent, while the log line checked below carries the SIG name.
        game.Signal(signal);

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        Assert.Contains($"{logged} received: saving and quitting", game.Output, StringComparison.Ordinal);
        var host = new PlatformHost(dataFolder);
        // Fails on a missing entry as well as on a second one for level 1102, so the one started
        // game must be stored once, with one attempt.
        var level = Assert.Single(host.LoadFile<Scores>(Globals.ScoresFile), score => score.Name == 1102);
        Assert.Equal(1, level.Attempts);
        Assert.Contains(host.LoadFile<Solitaire.Core.Engine.EventLog>(Globals.EventLogFile).Items, record => record.Event == "sg");
        // The start event must be in the saved log and the journal file gone; either check alone
        // would miss a half-finished save.
        Assert.False(File.Exists(Path.Combine(dataFolder, GameJournal.FileName)), "the journal was not folded into the saved log");
    }
}
