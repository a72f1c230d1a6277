using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Shell;

/// <summary>
/// Keeps a stage root at the scale of the on-screen controls: when it starts and whenever the screen
/// size changes, the stage root takes the controls root's scale.
/// </summary>
public sealed class ScaleWorldByCanvas : Behaviour
{
    public ScaleWorldByCanvas(StageObject worldObject, Widget canvasObject)
    {
        ArgumentNullException.ThrowIfNull(worldObject);
        ArgumentNullException.ThrowIfNull(canvasObject);
        WorldObject = worldObject;
        CanvasObject = canvasObject;
    }

    public StageObject WorldObject { get; }

    public Widget CanvasObject { get; }

    public int CachedWidth { get; private set; }

    public int CachedHeight { get; private set; }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Host.Device.ScreenWidth != CachedWidth || Host.Device.ScreenHeight != CachedHeight)
        {
            Refresh();
        }
    }

    private void Refresh()
    {
        CachedWidth = Host.Device.ScreenWidth;
        CachedHeight = Host.Device.ScreenHeight;
        var scale = CanvasObject.Scale;
        WorldObject.LocalScale = new Vector3(scale, scale, 1f);
    }
}
