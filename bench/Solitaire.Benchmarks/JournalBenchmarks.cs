using BenchmarkDotNet.Attributes;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;

namespace Solitaire.Benchmarks;

/// <summary>
/// What journalling the running game costs the frame it happens in: a draw on a board whose log is
/// followed by the journal (one line appended; its flush to the disk runs on a pool thread) against the
/// same draw unjournalled. Each board starts again after 300 records, so the log stays the size of a game.
/// The folder is the system's temporary folder, or SOLITAIRE_BENCH_FOLDER to measure another disk.
/// </summary>
[MemoryDiagnoser]
public class JournalBenchmarks
{
    private static readonly GameBoardServices Instant = new() { Pause = (_, _) => Task.CompletedTask };

    private string folder = "";
    private GameJournal journal = null!;
    private GameBoardModel journalled = null!;
    private GameBoardModel plain = null!;

    [GlobalSetup]
    public void SetUp()
    {
        var root = Environment.GetEnvironmentVariable("SOLITAIRE_BENCH_FOLDER") is { Length: > 0 } chosen ? chosen : Path.GetTempPath();
        folder = Path.Combine(root, "solitaire-bench-journal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        journalled = new GameBoardModel(1102, 3, true, Instant);
        plain = new GameBoardModel(1102, 3, true, Instant);
        journal = new GameJournal(Path.Combine(folder, GameJournal.FileName));
        journal.Follow(journalled.GameLog);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        journal.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int DrawUnjournalled()
    {
        if (plain.GameLog.Items.Count >= 300)
        {
            plain = new GameBoardModel(1102, 3, true, Instant);
        }

        plain.DrawCardToSteamPile();
        return plain.GameLog.Items.Count;
    }

    [Benchmark]
    public int DrawJournalled()
    {
        if (journalled.GameLog.Items.Count >= 300)
        {
            journalled = new GameBoardModel(1102, 3, true, Instant);
            journal.Follow(journalled.GameLog);
        }

        journalled.DrawCardToSteamPile();
        return journalled.GameLog.Items.Count;
    }

    /// <summary>A draw and its undo: the undo takes a record back, so the journal is written anew (durably, in the frame).</summary>
    [Benchmark]
    public int DrawAndUndoJournalled()
    {
        journalled.DrawCardToSteamPile();
        journalled.Undo();
        return journalled.GameLog.Items.Count;
    }
}
