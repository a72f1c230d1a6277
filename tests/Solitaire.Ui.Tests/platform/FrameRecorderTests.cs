/*
 * Checks that FrameRecorder compares recorded frames to find the area to redraw, and can replay a
 * recording to a backend. Frame records one small scene whose card position and optional extra
 * calls vary, and the tests then ask Damage about it. Damage answers null for the whole target, an
 * empty rectangle for nothing to draw, and otherwise the changed area. Its answer depends on the
 * frames before, so the number and order of recorded frames matter.
 */
using System.Numerics;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

public class FrameRecorderTests
{
    private static readonly Texture Sheet = new("sheet", 100, 100);
    private static readonly Rect Board = new(0, 0, 1280, 720);

    /// <summary>
    /// The calls stay in the same order with the same arguments apart from the card's rectangle, so
    /// two frames differ only by what the caller asks for.
    /// </summary>
    private static void Frame(FrameRecorder recorder, Rect card, bool withClip = false, bool extraText = false)
    {
        recorder.Begin(new HeadlessBackend());
        recorder.Clear(UiColor.Black);
        recorder.DrawLayer(Board, 42, layer => layer.DrawRectangle(Board, UiColor.White));
        if (withClip)
        {
            // Nothing is drawn inside this clip, so it changes the sequence of calls without
            // changing the picture.
            recorder.PushClip(new Rect(0, 0, 10, 10));
            recorder.PopClip();
        }

        recorder.DrawTexture(Sheet, new Rect(0, 0, 10, 10), card, UiColor.White);
        recorder.DrawText("Moves", new Vector2(10, 10), 20, UiColor.White);
        if (extraText)
        {
            recorder.DrawText("0", new Vector2(10, 40), 20, UiColor.White);
        }
    }

    [Fact]
    public void MovedCardDamagesItsOldAndNewPlaceOverTheLastTwoFrames()
    {
        var recorder = new FrameRecorder();
        Frame(recorder, new Rect(100, 100, 50, 70));
        Assert.Null(recorder.Damage(1280, 720));

        Frame(recorder, new Rect(100, 100, 50, 70));
        // The second frame is still drawn whole although it equals the first, since two earlier
        // frames are needed before an area can be trusted.
        Assert.Null(recorder.Damage(1280, 720));

        // Unchanged since the last frame, and the one before: nothing to draw.
        Frame(recorder, new Rect(100, 100, 50, 70));
        Assert.Equal(new Rect(0, 0, 0, 0), recorder.Damage(1280, 720));

        Frame(recorder, new Rect(120, 110, 50, 70));
        var damage = recorder.Damage(1280, 720)!.Value;
        // The card covered 100 to 150 across and 100 to 170 down, and now covers 120 to 170 and
        // 110 to 180. The union reaches right 170 and bottom 180; the next check keeps it from
        // growing to a whole redraw.
        Assert.True(damage.X <= 100 && damage.Y <= 100 && damage.Right >= 170 && damage.Bottom >= 180, damage.ToString());
        Assert.True(damage.Width < 100 && damage.Height < 100, damage.ToString());

        // The next frame also covers the last one's change, for a window alternating two buffers.
        Frame(recorder, new Rect(140, 110, 50, 70));
        var next = recorder.Damage(1280, 720)!.Value;
        // The left edge stays at 100 from the previous move, and the card's new right edge is 140
        // + 50 = 190.
        Assert.True(next.X <= 100 && next.Right >= 190, next.ToString());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void ADifferentSequenceOfCallsRedrawsTheWholeTarget(bool withClip, bool extraText)
    {
        var recorder = new FrameRecorder();
        // Three equal frames get past the whole redraws at the start, so the null below can only
        // come from the changed sequence.
        for (var i = 0; i < 3; i++)
        {
            Frame(recorder, new Rect(100, 100, 50, 70));
            recorder.Damage(1280, 720);
        }

        Frame(recorder, new Rect(100, 100, 50, 70), withClip, extraText);
        Assert.Null(recorder.Damage(1280, 720));
    }

    [Fact]
    public void ReplayDrawsTheRecordedCallsInOrderAndLeavesLayersToTheRenderer()
    {
        var recorder = new FrameRecorder();
        Frame(recorder, new Rect(100, 100, 50, 70));
        var backend = new HeadlessBackend();
        backend.BeginDraw();
        recorder.Replay(backend);

        // The layer's content arrives as its single rectangle, between the clear and the card.
        Assert.Equal(
            [DrawCallKind.Clear, DrawCallKind.Rectangle, DrawCallKind.Texture, DrawCallKind.Text],
            backend.Calls.Select(call => call.Kind));
    }
}
