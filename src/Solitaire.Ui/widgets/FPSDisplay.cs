using System.Globalization;
using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// The frame time and frame rate, smoothed, in the top left corner of the screen in dark blue. Add it
/// last to a canvas so it is drawn over the screen; it asks for a redraw only when its text changes.
/// </summary>
public sealed class FPSDisplay : Widget
{
    public static readonly UiColor TextColor = UiColor.FromFloats(0f, 0f, 0.5f, 1f);

    private string shown = "";

    public FPSDisplay()
        : base("FPSDisplay")
    {
        AddBehaviour(new Smoother(this));
    }

    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime { get; private set; }

    /// <summary>The text as drawn: "{ms} ms ({fps} fps)".</summary>
    public string Text => FormatText(deltaTime);

    public static string FormatText(float deltaTime) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    /// <summary>Takes one frame's time into the smoothed value.</summary>
    public void AddFrame(float frameTime)
    {
        deltaTime += (frameTime - deltaTime) * 0.1f;
        var text = Text;
        if (text != shown)
        {
            shown = text;
            Invalidate();
        }
    }

    protected internal override void Draw(IRenderer renderer)
    {
        if (Host is not { } host)
        {
            return;
        }

        var height = host.Device.ScreenHeight * 2 / 100;
        renderer.PushClip(new Rect(0, 0, host.Device.ScreenWidth, height));
        renderer.DrawText(Text, Vector2.Zero, height, TextColor.Faded(DrawAlpha));
        renderer.PopClip();
    }

    private sealed class Smoother(FPSDisplay display) : Behaviour
    {
        protected override void Update() => display.AddFrame(Host.Time.UnscaledDeltaTime);
    }
}
