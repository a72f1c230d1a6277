using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// A container that stacks its children from the top, each as tall as its own layout height and as wide
/// as the list, and scrolls them with the wheel or by dragging; rows outside the list are clipped.
/// </summary>
public class ScrollList : Widget
{
    private float scrollOffset;
    private float contentHeight;

    public ScrollList(string name = "")
        : base(name)
    {
        BlocksPointer = true;
    }

    /// <summary>Space between rows, in reference units.</summary>
    public float Spacing { get; set; } = 8f;

    public float Padding { get; set; } = 8f;

    /// <summary>How far the rows are scrolled up, in reference units; kept within the content.</summary>
    public float ScrollOffset
    {
        get => scrollOffset;
        set => SetField(ref scrollOffset, Math.Max(0f, value));
    }

    /// <summary>Height of all rows with their spacing in the last layout pass, in reference units.</summary>
    public float ContentHeight => contentHeight;

    protected internal override void LayoutChildren()
    {
        var scale = PixelScale;
        var visibleHeight = ScreenRect.Height / scale;
        var total = Padding;
        foreach (var child in Children)
        {
            if (child is Widget row && row.Active)
            {
                total += row.LayoutHeight + Spacing;
            }
        }

        contentHeight = total - Spacing + Padding;
        var maximum = Math.Max(0f, contentHeight - visibleHeight);
        if (scrollOffset > maximum)
        {
            scrollOffset = maximum;
        }

        var y = Padding - scrollOffset;
        foreach (var child in Children)
        {
            if (child is Widget row && row.Active)
            {
                var rect = new Rect(
                    ScreenRect.X + Padding * scale,
                    ScreenRect.Y + y * scale,
                    ScreenRect.Width - 2 * Padding * scale,
                    row.LayoutHeight * scale);
                row.SetLayout(rect.ScaleAboutCenter(row.Scale), scale * row.Scale, DrawAlpha * row.Alpha);
                row.LayoutChildren();
                y += row.LayoutHeight + Spacing;
            }
        }
    }

    protected internal override void DrawChildren(IRenderer renderer, List<Widget> overlays)
    {
        renderer.PushClip(ScreenRect);
        foreach (var child in Children)
        {
            if (child is Widget row && row.Active && row.ScreenRect.Bottom >= ScreenRect.Y && row.ScreenRect.Y <= ScreenRect.Bottom)
            {
                row.DrawTree(renderer, overlays);
            }
        }

        renderer.PopClip();
    }

    protected override bool ClipsChildren(Vector2 point) => ScreenRect.Contains(point);

    protected internal override bool OnWheel(float delta)
    {
        ScrollOffset -= delta * 60f;
        return true;
    }

    /// <summary>Scrolls by a drag of the pointer, in screen pixels.</summary>
    internal void DragBy(float pixels) => ScrollOffset -= pixels / PixelScale;
}
