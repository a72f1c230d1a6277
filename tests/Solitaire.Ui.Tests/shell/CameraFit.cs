using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Tests.Shell;

/// <summary>
/// Keeps the stage camera framed on a background sprite, leaving a little room on the left for a menu;
/// it refits every frame, so a resized window stays framed.
/// </summary>
public sealed class CameraFit : Behaviour
{
    public CameraFit(StageObject spriteToFitTo)
    {
        ArgumentNullException.ThrowIfNull(spriteToFitTo);
        this.spriteToFitTo = spriteToFitTo;
    }

    public StageObject spriteToFitTo { get; set; }

    public float cameraZ { get; set; } = -10f;

    public float leftMenuSpace { get; set; } = 0.1f;

    /// <summary>
    /// The orthographic size that frames half-extents (ex, ey) in a camera of pw × ph pixels: the larger
    /// of ey and (ex + left space) / ((pw + left space) / ph).
    /// </summary>
    public static float OrthographicSizeFor(float pixelWidth, float pixelHeight, float halfWidth, float halfHeight, float leftSpace)
    {
        if (pixelHeight <= 0 || pixelWidth + leftSpace <= 0)
        {
            return halfHeight;
        }

        return Math.Max(halfHeight, (halfWidth + leftSpace) / ((pixelWidth + leftSpace) / pixelHeight));
    }

    protected override void LateUpdate()
    {
        if (Host.CurrentScreen?.Stage.Camera is not { } camera || spriteToFitTo.Sprite is not { } sprite)
        {
            return;
        }

        var scale = spriteToFitTo.WorldScale;
        var halfWidth = sprite.UnitSize.X * Math.Abs(scale.X) / 2f;
        var halfHeight = sprite.UnitSize.Y * Math.Abs(scale.Y) / 2f;
        camera.OrthographicSize = OrthographicSizeFor(camera.Viewport.Width, camera.Viewport.Height, halfWidth, halfHeight, leftMenuSpace);
        var position = spriteToFitTo.Position;
        camera.Position = new Vector3(position.X - leftMenuSpace, position.Y, cameraZ);
    }
}
