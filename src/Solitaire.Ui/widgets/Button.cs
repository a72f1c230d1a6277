using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>A pressable control with a caption; <see cref="Click"/> runs on a press and release on it.</summary>
public class Button : Widget
{
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private UiColor background = UiTheme.Button;

    public Button(string name = "", string caption = "")
        : base(name)
    {
        BlocksPointer = true;
        // A caption longer in another language, or a narrower window, draws smaller rather than cut.
        Label = Add(new TextLabel(name + "_Text", caption) { Alignment = TextAlignment.Center, Wrap = false, ShrinkToFit = true });
        Label.Stretch(8, 4, 8, 4);
    }

    /// <summary>Runs on a click while the button is interactable; screens bind their operations here.</summary>
    public event Action? Click;

    public TextLabel Label { get; }

    public string Caption
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public bool Interactable
    {
        get => interactable;
        set => SetField(ref interactable, value);
    }

    public UiColor Background
    {
        get => background;
        set => SetField(ref background, value);
    }

    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    /// <summary>A line shown beside the button (right of it, or left near the window's right edge) while the pointer is over it: its keys. None when empty.</summary>
    public string Tooltip { get; set; } = "";

    /// <summary>Clicks the button from code, as a press and release on it would.</summary>
    public void PerformClick()
    {
        // Press and hover are recorded on a disabled button too, so this check is what keeps its
        // handlers from running.
        if (interactable && IsLive)
        {
            Click?.Invoke();
        }
    }

    protected internal override void Draw(IRenderer renderer)
    {
        var fill = !interactable ? UiTheme.ButtonDisabled
            : pressed ? UiTheme.ButtonPressed
            : hovered ? Brighter(background)
            : background;
        var radius = CornerRadius * PixelScale;
        renderer.DrawRectangle(ScreenRect, fill.Faded(DrawAlpha), radius);
        renderer.DrawRectangleOutline(ScreenRect, Math.Max(1f, 2f * PixelScale), UiTheme.Outline.Faded(DrawAlpha), radius);
        if (hovered && Tooltip.Length > 0)
        {
            DrawTooltip(renderer);
        }
    }

    // In the canvas's order, so a panel opened later (the keys' help, a question) covers it.
    private void DrawTooltip(IRenderer renderer)
    {
        var size = 18f * PixelScale;
        var padding = 8f * PixelScale;
        var text = renderer.MeasureText(Tooltip, size);
        var width = text.X + 2 * padding;
        var height = size * 1.15f + 2 * padding;
        var x = ScreenRect.Right + 6f * PixelScale;
        Node top = this;
        while (top.Parent is { } parent)
        {
            top = parent;
        }

        if (top is Widget root && x + width > root.ScreenRect.Right)
        {
            x = Math.Max(root.ScreenRect.X, ScreenRect.X - 6f * PixelScale - width);
        }

        var box = new Rect(x, ScreenRect.Center.Y - height / 2f, width, height);
        renderer.DrawRectangle(box, new UiColor(20, 20, 20, 235), 6f * PixelScale);
        renderer.DrawRectangleOutline(box, Math.Max(1f, PixelScale), UiTheme.Accent, 6f * PixelScale);
        renderer.DrawText(Tooltip, new Vector2(box.X + padding, box.Y + padding + (size * 0.15f) / 2f), size, UiTheme.LightText);
    }

    protected internal override void OnPointerDown(PointerEvent pointer) => SetPressed(true);

    protected internal override void OnPointerUp(PointerEvent pointer) => SetPressed(false);

    protected internal override void OnClick(PointerEvent pointer) => PerformClick();

    protected internal override void OnHoverChanged(bool isHovered)
    {
        hovered = isHovered;
        Invalidate();
    }

    /// <summary>
    /// The sums are ints, capped before the cast; without the cap 250 + 12 = 262 would wrap to 6.
    /// </summary>
    private static UiColor Brighter(UiColor color) => new(
        (byte)Math.Min(255, color.R + 12), (byte)Math.Min(255, color.G + 12), (byte)Math.Min(255, color.B + 12), color.A);

    private void SetPressed(bool value)
    {
        pressed = value;
        Invalidate();
    }
}
