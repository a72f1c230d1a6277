using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Stage;

/// <summary>
/// An orthographic camera looking along z at the stage: <see cref="Position"/> is the stage point at the
/// centre of its viewport and <see cref="OrthographicSize"/> half the stage height it shows.
/// </summary>
public sealed class StageCamera
{
    private Vector3 position = new(0, 0, -10);
    private float orthographicSize = 5f;

    public Vector3 Position
    {
        get => position;
        set
        {
            if (position != value)
            {
                position = value;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>Half the visible stage height, in stage units; at least a hair above 0.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            var size = float.IsFinite(value) ? Math.Max(0.0001f, value) : 5f;
            if (orthographicSize != size)
            {
                orthographicSize = size;
                Changed?.Invoke();
            }
        }
    }

    /// <summary>The screen rectangle the camera draws into, in pixels; the host sets it to the screen's area.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    public UiColor Background { get; set; } = new(21, 101, 52);

    /// <summary>Screen pixels per stage unit.</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * orthographicSize);

    /// <summary>Half the visible stage width, in stage units.</summary>
    public float HalfWidth => Viewport.Width / PixelsPerUnit / 2f;

    internal event Action? Changed;

    public Vector2 ScreenToStage(Vector2 screenPoint)
    {
        var center = Viewport.Center;
        var pixels = PixelsPerUnit;
        return new Vector2(position.X + (screenPoint.X - center.X) / pixels, position.Y - (screenPoint.Y - center.Y) / pixels);
    }

    public Vector2 StageToScreen(Vector2 stagePoint)
    {
        var center = Viewport.Center;
        var pixels = PixelsPerUnit;
        return new Vector2(center.X + (stagePoint.X - position.X) * pixels, center.Y - (stagePoint.Y - position.Y) * pixels);
    }

    public Vector2 StageToScreen(Vector3 stagePoint) => StageToScreen(new Vector2(stagePoint.X, stagePoint.Y));
}
