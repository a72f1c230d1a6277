using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// An on-screen control laid out against its parent's rectangle. Anchors are fractions of the parent
/// (0 … 1, from its top left); offsets are in reference units of the canvas, which scale with the window.
/// </summary>
public class Widget : Node
{
    private Vector2 anchorMin;
    private Vector2 anchorMax;
    private Vector2 offsetMin;
    private Vector2 offsetMax;
    private float scale = 1f;
    private float alpha = 1f;

    public Widget(string name = "")
        : base(name)
    {
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetField(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetField(ref anchorMax, value);
    }

    /// <summary>Offset of the top left corner from the anchor point <see cref="AnchorMin"/>.</summary>
    public Vector2 OffsetMin
    {
        get => offsetMin;
        set => SetField(ref offsetMin, value);
    }

    /// <summary>Offset of the bottom right corner from the anchor point <see cref="AnchorMax"/>.</summary>
    public Vector2 OffsetMax
    {
        get => offsetMax;
        set => SetField(ref offsetMax, value);
    }

    /// <summary>Visual scale about the widget's centre, applied to its subtree (pop-up effects).</summary>
    public float Scale
    {
        get => scale;
        set => SetField(ref scale, value);
    }

    /// <summary>Opacity of the widget and its subtree, 0 … 1.</summary>
    public float Alpha
    {
        get => alpha;
        set => SetField(ref alpha, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether a press on this widget is taken by it and so stops at it, instead of reaching the stage.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The height the widget takes in reference units when its anchors do not stretch it vertically.</summary>
    public float LayoutHeight => OffsetMax.Y - OffsetMin.Y;

    /// <summary>The rectangle of the last layout pass, in screen pixels.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Pixels per reference unit in the last layout pass, including the visual scale of ancestors.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>Opacity in the last layout pass, including ancestors.</summary>
    public float DrawAlpha { get; private set; } = 1f;

    /// <summary>Positions the widget with a fixed size, <paramref name="x"/> and <paramref name="y"/> from the anchor point.</summary>
    public Widget Place(Anchor anchor, float x, float y, float width, float height)
    {
        var point = AnchorPoint(anchor);
        AnchorMin = point;
        AnchorMax = point;
        OffsetMin = new Vector2(x - point.X * width, y - point.Y * height);
        OffsetMax = OffsetMin + new Vector2(width, height);
        return this;
    }

    /// <summary>Stretches the widget over its parent, leaving the given margins.</summary>
    public Widget Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Shows or hides the widget (its active flag), as panels are shown and hidden.</summary>
    public void Show(bool visible = true) => Active = visible;

    public void Hide() => Active = false;

    internal static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0f, 0f),
        Anchor.Top => new(0.5f, 0f),
        Anchor.TopRight => new(1f, 0f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 1f),
        Anchor.Bottom => new(0.5f, 1f),
        _ => new(1f, 1f),
    };

    /// <summary>Lays the widget out in a parent rectangle, then its children.</summary>
    internal void Layout(Rect parent, float pixelScale, float parentAlpha)
    {
        var rect = new Rect(
            parent.X + AnchorMin.X * parent.Width + OffsetMin.X * pixelScale,
            parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y * pixelScale,
            0,
            0);
        var right = parent.X + AnchorMax.X * parent.Width + OffsetMax.X * pixelScale;
        var bottom = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y * pixelScale;
        rect = rect with { Width = Math.Max(0, right - rect.X), Height = Math.Max(0, bottom - rect.Y) };
        SetLayout(rect.ScaleAboutCenter(scale), pixelScale * scale, parentAlpha * alpha);
        LayoutChildren();
    }

    /// <summary>Sets the result of a layout pass directly; containers that place their children use it.</summary>
    internal void SetLayout(Rect rect, float pixelScale, float drawAlpha)
    {
        ScreenRect = rect;
        PixelScale = pixelScale;
        DrawAlpha = drawAlpha;
    }

    /// <summary>Lays out the children inside <see cref="ScreenRect"/>; containers override it.</summary>
    protected internal virtual void LayoutChildren()
    {
        foreach (var child in Children)
        {
            if (child is Widget widget && widget.Active)
            {
                widget.Layout(ScreenRect, PixelScale, DrawAlpha);
            }
        }
    }

    /// <summary>Draws the widget itself; the children are drawn after it.</summary>
    protected internal virtual void Draw(IRenderer renderer)
    {
    }

    /// <summary>Draws the children; containers that clip override it.</summary>
    protected internal virtual void DrawChildren(IRenderer renderer, List<Widget> overlays)
    {
        foreach (var child in Children)
        {
            if (child is Widget widget && widget.Active)
            {
                widget.DrawTree(renderer, overlays);
            }
        }
    }

    /// <summary>Drawn after the whole canvas (an open drop-down list).</summary>
    protected internal virtual void DrawOverlay(IRenderer renderer)
    {
    }

    protected internal virtual bool HasOverlay => false;

    /// <summary>Whether an overlay of this widget lies under the point; overlays are hit before everything else.</summary>
    protected internal virtual bool OverlayContains(Vector2 point) => false;

    protected internal virtual void OnPointerDown(PointerEvent pointer)
    {
    }

    protected internal virtual void OnPointerDrag(PointerEvent pointer)
    {
    }

    /// <summary>The release of a press that this widget took, wherever the pointer is now.</summary>
    protected internal virtual void OnPointerUp(PointerEvent pointer)
    {
    }

    /// <summary>A press and release both on this widget.</summary>
    protected internal virtual void OnClick(PointerEvent pointer)
    {
    }

    protected internal virtual void OnHoverChanged(bool isHovered)
    {
    }

    /// <summary>Keyboard focus was lost (another widget was pressed, or the widget was hidden).</summary>
    protected internal virtual void OnFocusLost()
    {
    }

    /// <summary>Typed text and keys while this widget holds the keyboard focus.</summary>
    protected internal virtual void OnKeyboard(Input input)
    {
    }

    protected internal virtual bool TakesFocus => false;

    /// <summary>The wheel turned over this widget; true when it used the movement.</summary>
    protected internal virtual bool OnWheel(float delta) => false;

    internal void DrawTree(IRenderer renderer, List<Widget> overlays)
    {
        Draw(renderer);
        if (HasOverlay)
        {
            overlays.Add(this);
        }

        DrawChildren(renderer, overlays);
    }

    /// <summary>The top-most live widget under the point that takes the pointer, searching children first.</summary>
    internal Widget? HitTest(Vector2 point)
    {
        if (!Active)
        {
            return null;
        }

        for (var i = Children.Count - 1; i >= 0; i--)
        {
            if (Children[i] is Widget child && ClipsChildren(point))
            {
                var hit = child.HitTest(point);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        return BlocksPointer && ScreenRect.Contains(point) ? this : null;
    }

    /// <summary>False where a clipping container hides its children, so hidden rows cannot be hit.</summary>
    protected virtual bool ClipsChildren(Vector2 point) => true;

    protected void SetField<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Invalidate();
        }
    }
}
