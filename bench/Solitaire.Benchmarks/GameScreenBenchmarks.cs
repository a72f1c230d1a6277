/*
 * Runs the real game screen on a headless backend, with each frame stepped by hand. Set-up chooses
 * the level in the static Globals, opens the screen, lets it run for a while and notes the screen
 * point of one card. Press and Let surround the held-card benchmark, while the others step the
 * host or call the view and its board directly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Solitaire.Core.Data;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Benchmarks;

/// <summary>
/// Frames of the game screen on level 1102 with the real card sheet, on a headless backend: an idle
/// frame (nothing changed: nothing laid out, nothing drawn), a frame of a held card following the
/// pointer (a redraw), a layout pass of the 52 cards, and a tap that plays a card followed by an undo.
/// </summary>
[MemoryDiagnoser]
public class GameScreenBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Guid.NewGuid().ToString("N"));
    private HeadlessBackend backend = null!;
    private AppHost host = null!;
    private GameView view = null!;
    private Vector2 grabbed;
    private int step;

    [GlobalSetup]
    public void SetUp()
    {
        Globals.Reset();
        // Set before the screen opens, since the level and card count reach it through this static
        // state and not as arguments.
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 3;
        backend = new HeadlessBackend(1920, 1080) { RecordCalls = false };
        host = new AppHost(backend, new AppHostOptions(folder, ResourceFolder()));
        ScreenTable.RegisterAll(host);
        host.OpenScreen(ScreenTable.Game);
        // Four seconds of stepped time pass before the view is read, so the opening of the screen
        // stays out of the figures and the card's position is taken late.
        for (var i = 0; i < 120; i++)
        {
            host.Step(1 / 30.0);
        }

        view = (GameView)host.CurrentScreen!;
        var jack = view.gameBoardUIBehaviourScript!.AllCards["1001"].Position;
        // The backend takes pointer positions in screen coordinates, so the stage point, 0.4 above
        // the card's position, is converted once here.
        grabbed = view.Stage.Camera.StageToScreen(jack + new Vector3(0, 0.4f, 0));
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Shutdown();
        Directory.Delete(folder, recursive: true);
        Globals.Reset();
    }

    [Benchmark]
    public bool IdleFrame() => host.Step(1 / 15.0);

    /// <summary>
    /// Runs before each iteration, outside the measured time; its step lets the host handle the
    /// press before the first drag.
    /// </summary>
    [IterationSetup(Target = nameof(HeldCardFollowsThePointer))]
    public void Press()
    {
        backend.Press(grabbed.X, grabbed.Y);
        host.Step(1 / 60.0);
    }

    [IterationCleanup(Target = nameof(HeldCardFollowsThePointer))]
    public void Let()
    {
        backend.Release(grabbed.X - 400, grabbed.Y + 300);
        host.Step(1 / 60.0);
    }

    [Benchmark]
    public bool HeldCardFollowsThePointer()
    {
        // Cycles through 0 to 199, so the pointer stays within 199 units of the grabbed point on
        // each axis however many calls are made.
        step = (step + 1) % 200;
        backend.DragTo(grabbed.X - step, grabbed.Y + step);
        return host.Step(1 / 60.0);
    }

    [Benchmark]
    public void LayoutPassOf52Cards() => view.gameBoardUIBehaviourScript!.UpdateUI();

    [Benchmark]
    public bool TapPlaysACardThenUndo()
    {
        var board = view.gameBoard!;
        // The undo below takes this play back so that the next call can play the same card again.
        board.TryToPlayCardOnPile(board.pileRiver1, board.GetCardByCode("0903"));
        host.Step(1 / 60.0);
        board.Undo();
        return host.Step(1 / 60.0);
    }

    private static string ResourceFolder()
    {
        // Climbs from the folder of the binaries to the first directory with both the solution
        // file and the resources, so the depth of the output folder does not matter. Above the
        // root Parent is null, which ends the loop and leads to the exception.
        for (var directory = new DirectoryInfo(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            var resources = Path.Combine(directory.FullName, "src", "Solitaire.Desktop", "Resources");
            if (File.Exists(Path.Combine(directory.FullName, "Solitaire.slnx")) && Directory.Exists(resources))
            {
                return resources;
            }
        }

        throw new DirectoryNotFoundException("The game's resources were not found above " + AppContext.BaseDirectory);
    }
}
