/*
 * Draws a square or round check mark beside a caption and flips its state on a click. Clicks and
 * code both change state through IsOn, which stores the value, lets the group turn its other
 * members off, then raises ValueChanged. Those members go through the same setter with false,
 * which never calls NotifyOn, so the exchange ends there.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>An on/off control with a caption; in a <see cref="ToggleGroup"/> switching one on switches the others off.</summary>
public class Toggle : Widget
{
    private bool isOn;
    private ToggleGroup? group;
    private bool hovered;

    public Toggle(string name = "", string caption = "", ToggleGroup? group = null)
        : base(name)
    {
        BlocksPointer = true;
        Label = Add(new TextLabel(name + "_Label", caption) { Alignment = TextAlignment.Left, Wrap = false });
        // The left margin of 52 units clears the box drawn by Draw: 4 of inset, up to 40 of box
        // and 8 of gap.
        Label.Stretch(52, 0, 4, 0);
        Group = group;
    }

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? ValueChanged;

    public TextLabel Label { get; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            Invalidate();
            if (value)
            {
                // Runs before this toggle's own event, so listeners hear the others' false first.
                group?.NotifyOn(this);
            }

            ValueChanged?.Invoke(value);
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            group?.Register(this);
            // A toggle that joins while on wins over the member already on.
            if (isOn)
            {
                group?.NotifyOn(this);
            }
        }
    }

    public bool Interactable { get; set; } = true;

    protected internal override void Draw(IRenderer renderer)
    {
        var side = Math.Min(ScreenRect.Height, 40f * PixelScale);
        var box = new Rect(ScreenRect.X + 4f * PixelScale, ScreenRect.Y + (ScreenRect.Height - side) / 2f, side, side);
        // Half the side makes the box a circle in a group; a lone toggle gets 6-unit corners.
        var radius = (group is null ? 6f : side / 2f / PixelScale) * PixelScale;
        renderer.DrawRectangle(box, (hovered ? UiTheme.ButtonHover : UiTheme.Field).Faded(DrawAlpha), radius);
        renderer.DrawRectangleOutline(box, Math.Max(1f, 2f * PixelScale), UiTheme.Outline.Faded(DrawAlpha), radius);
        if (isOn)
        {
            var mark = box.Inflate(-side * 0.22f);
            renderer.DrawRectangle(mark, UiTheme.Accent.Faded(DrawAlpha), group is null ? radius / 2f : mark.Width / 2f);
        }
    }

    protected internal override void OnClick(PointerEvent pointer)
    {
        if (!Interactable)
        {
            return;
        }

        // Guards clicks only; assigning IsOn = false still works.
        if (isOn && group is not null && !group.AllowSwitchOff)
        {
            return;
        }

        IsOn = !isOn;
    }

    protected internal override void OnHoverChanged(bool isHovered)
    {
        hovered = isHovered;
        Invalidate();
    }
}
