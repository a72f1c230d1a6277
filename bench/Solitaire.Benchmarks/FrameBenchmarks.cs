/*
 * Steps an AppHost by hand on a headless backend that shows one screen of 52 card sprites and
 * three widgets. Set-up opens the screen and steps once before it takes the last child of the
 * stage root as the card to move. One benchmark shifts that card before its step, the other steps
 * with nothing changed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Benchmarks;

/// <summary>
/// One frame of the platform layer with 52 card sprites and a few widgets on a headless backend: a frame
/// in which a card moves (full redraw), and an idle frame (nothing changed, nothing drawn).
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Guid.NewGuid().ToString("N"));
    private AppHost host = null!;
    private StageObject moving = null!;
    private float x;

    [GlobalSetup]
    public void SetUp()
    {
        var backend = new HeadlessBackend(1920, 1080) { RecordCalls = false };
        host = new AppHost(backend, new AppHostOptions(folder, folder));
        host.RegisterScreen("Game", () => new CardTableScreen());
        host.OpenScreen("Game");
        host.Step(1 / 60.0);
        moving = (StageObject)host.CurrentScreen!.Stage.Root.Children[^1];
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool FrameWith52CardsRedrawn()
    {
        // Grows by 0.01 a call and jumps back to -5 once past 5, so the card's position differs
        // from the last frame's and there is something to redraw.
        x = x > 5 ? -5 : x + 0.01f;
        moving.LocalPosition = new Vector3(x, 0, -3);
        return host.Step(1 / 60.0);
    }

    [Benchmark]
    public bool IdleFrame() => host.Step(1 / 60.0);

    private sealed class CardTableScreen : Screen
    {
        protected override void Build()
        {
            var texture = new Texture("cards", 2600, 1400);
            for (var i = 0; i < 52; i++)
            {
                // Thirteen cells a row, 200 by 280 each; the integer division must come first.
                // Card 27 is column 1, row 2, so its cell starts at (200, 560).
                var sprite = new Sprite("c" + i, texture, new Rect(i % 13 * 200, i / 13 * 280, 200, 280), 200);
                // Seven columns centred on x = 0, with a depth of its own for each card: card 51
                // stands at (-1, -2.1, -5.1).
                var card = Stage.Add(new StageObject("c" + i, sprite) { LocalPosition = new Vector3(i % 7 - 3, -(i / 7) * 0.3f, -0.1f * i) });
                card.WithSpriteCollider();
            }

            Canvas.Add(new TextLabel("txtMessage", "Well done!")).Place(Anchor.Top, 0, 10, 600, 50);
            Canvas.Add(new Button("btnUndo", "Undo")).Place(Anchor.BottomLeft, 20, -20, 160, 60);
            Canvas.Add(new Button("btnBack", "Back")).Place(Anchor.TopLeft, 20, 20, 160, 60);
        }
    }
}
