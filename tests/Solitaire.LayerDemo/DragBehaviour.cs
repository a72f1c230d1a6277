/*
 * Moves a stage object with the pointer: the press records the grab offset and depth, drags apply
 * the offset, and the release restores the depth.
 */
using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.LayerDemo;

/// <summary>Lets the pointer drag a stage object around; it comes to the front while held.</summary>
public sealed class DragBehaviour : Behaviour, IPointerHandler
{
    private Vector2 grabOffset;
    private float restingZ;

    public bool IsDragging { get; private set; }

    private StageObject Target => (StageObject)Node;

    private StageCamera Camera => Host.CurrentScreen?.Stage.Camera ?? throw new InvalidOperationException("No screen is open.");

    public void OnPointerDown(PointerEvent pointer)
    {
        var point = Camera.ScreenToStage(pointer.Position);
        var position = Target.Position;
        // Keeps the grabbed spot under the pointer; without the offset the object's position would
        // jump to the pointer on the first drag.
        grabOffset = new Vector2(position.X - point.X, position.Y - point.Y);
        restingZ = position.Z;
        // A smaller Z is nearer the camera; 2 units outweigh the 0.4 between the demo's first and
        // last card.
        Target.Position = position with { Z = restingZ - 2f };
        IsDragging = true;
    }

    public void OnPointerDrag(PointerEvent pointer)
    {
        if (!IsDragging)
        {
            return;
        }

        var point = Camera.ScreenToStage(pointer.Position) + grabOffset;
        // Z is taken from the target, so the lifted depth lasts until the release.
        Target.Position = new Vector3(point, Target.Position.Z);
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        IsDragging = false;
        Target.Position = Target.Position with { Z = restingZ };
    }
}
