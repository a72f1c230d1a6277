using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Platform;

// The frame's picture: drawn whole into the recording, or only its changed parts again, and presented
// whole or as the damaged area when the window keeps its last frame.
public sealed partial class AppHost
{
    // Draws again only the parts that changed, in the last frame's recording; false when that frame
    // did not draw one of them as a part (it must be recorded whole).
    private bool RedrawParts()
    {
        var changed = recorder.RedrawParts(changedParts);
        changedParts.Clear();
        if (changed is not { } area)
        {
            return false;
        }

        PartRedraws++;
        if (!Backend.KeepsLastFrame)
        {
            Present(null);
            recorder.Reset();
            return true;
        }

        // After a whole frame the next is drawn whole as well, as after a whole recording.
        var damage = recorder.DamageOfParts(area, Backend.RenderWidth, Backend.RenderHeight);
        if (damage is not { } part)
        {
            Present(null);
        }
        else if (part.Width > 0 && part.Height > 0)
        {
            Present(part);
        }

        return true;
    }

    private void Draw()
    {
        changedParts.Clear();

        // Laid out once a frame: again here only when something changed since the frame's first layout.
        if (invalidations != laidOutAt || LayoutChanged())
        {
            Layout();
        }

        needsRedraw = false;
        var renderer = recorder;
        recorder.Begin(Backend.Renderer);

        // A stage whose opaque background covers the whole target is cleared to that colour instead of
        // being filled over the clear: a software renderer pays for every full-screen pass.
        var stage = CurrentScreen?.Stage;
        var stageFillsTarget = stage is not null && stage.Camera.Background.A == 255
            && stage.Camera.Viewport == new Rect(0, 0, Backend.RenderWidth, Backend.RenderHeight);
        renderer.Clear(stageFillsTarget ? stage!.Camera.Background : new UiColor(12, 40, 24));
        overlays.Clear();
        if (CurrentScreen is { } screen)
        {
            screen.Stage.Draw(renderer, backgroundCleared: stageFillsTarget);
            if (screen.Canvas.Active)
            {
                screen.Canvas.DrawTree(renderer, overlays);
            }
        }

        foreach (var survivor in survivors)
        {
            if (survivor is Widget widget && widget.Active)
            {
                widget.DrawTree(renderer, overlays);
            }
        }

        foreach (var overlay in overlays)
        {
            overlay.DrawOverlay(renderer);
        }

        // The calls are collected first, so a window that keeps its last picture redraws only what differs.
        if (!Backend.KeepsLastFrame)
        {
            Present(null);
            recorder.Reset();
            return;
        }

        var damage = recorder.Damage(Backend.RenderWidth, Backend.RenderHeight);
        if (damage is { Width: <= 0 } or { Height: <= 0 })
        {
            return;
        }

        Present(damage);
    }

    private void Present(Rect? area)
    {
        if (area is { } part)
        {
            Backend.BeginPartialDraw(part);
            PartialFrames++;
        }
        else
        {
            Backend.BeginDraw();
        }

        recorder.Replay(Backend.Renderer, area);
        Backend.EndDraw();
        FramesDrawn++;
    }
}
