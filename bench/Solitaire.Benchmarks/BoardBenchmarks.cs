using BenchmarkDotNet.Attributes;
using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Benchmarks;

/// <summary>
/// The board's hot paths: a whole recorded game performed on a new board, the resume of a long saved
/// game, and the refresh of the draggable marks that follows every move.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    // The automatic finish runs at once on the calling thread, without pauses.
    private static readonly GameBoardServices Instant = new() { Pause = (_, _) => Task.CompletedTask };

    private List<LogEvent> recorded = [];
    private EventLog saved = new();
    private GameBoardModel midGame = null!;

    [GlobalSetup]
    public void SetUp()
    {
        recorded = [.. Level1102Game.LogOfAtLeast(300, Instant).Items.Take(300)];
        saved = Level1102Game.LogOfAtLeast(400, Instant);
        saved.Items.RemoveRange(400, saved.Items.Count - 400);
        midGame = new GameBoardModel(Level1102Game.Level, Level1102Game.DrawCount, false, Instant);
        foreach (var step in Level1102Game.Steps.Take(100))
        {
            Level1102Game.Play(midGame, step);
        }
    }

    [Benchmark]
    public int RecordedGameOf300Records()
    {
        var board = new GameBoardModel(Level1102Game.Level, Level1102Game.DrawCount, false, Instant);
        board.StartGame();
        foreach (var record in recorded)
        {
            board.ReDo(record, false);
        }

        return board.Points;
    }

    [Benchmark]
    public int ResumeOf400Records()
    {
        var board = new GameBoardModel(Level1102Game.Level, Level1102Game.DrawCount, false, Instant);
        board.Resume(saved);
        return board.GameLog.Items.Count;
    }

    [Benchmark]
    public void SmartDragUpdate() => midGame.SmartDragUpdate();
}
