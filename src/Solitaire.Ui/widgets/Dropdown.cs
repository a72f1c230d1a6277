/*
 * Shows the selected option's text in a box and, while open, draws the options as an overlay of
 * rows directly below it. Row i shows option firstShown + i, and drawing and hit testing share
 * RowsShown, ListRect and RowRect, so what is seen is what a press selects. A press picks a row or
 * closes the list, while the box itself opens and closes it on the click. Options are stored as
 * given; displayText changes only what the caption and rows show.
 */
using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// A list of text options of which one is selected. A click opens the list over everything else; a
/// click on an option selects it, a click elsewhere closes the list.
/// </summary>
public class Dropdown : Widget
{
    private readonly List<string> options = [];
    private int value;
    private bool isOpen;
    /// <summary>
    /// Index of the option in the top row of the open list; Open sets it and the wheel moves it.
    /// </summary>
    private int firstShown;

    private Func<string, string> displayText = text => text;

    public Dropdown(string name = "")
        : base(name)
    {
        BlocksPointer = true;
        CaptionLabel = Add(new TextLabel(name + "_Label") { Alignment = TextAlignment.Left, Wrap = false });
        // The right inset of 40 units keeps the caption clear of the arrow, which Draw places 30
        // units from the right edge.
        CaptionLabel.Stretch(12, 2, 40, 2);
    }

    /// <summary>Raised with the new index whenever the selection changes, by the user or by code.</summary>
    public event Action<int>? ValueChanged;

    public TextLabel CaptionLabel { get; }

    public IReadOnlyList<string> Options => options;

    /// <summary>Index of the selected option; setting it to another index raises <see cref="ValueChanged"/>.</summary>
    public int Value
    {
        get => value;
        set
        {
            // Here value is the incoming index and this.value the stored one. An index out of
            // range is clamped, not refused: with 5 options, 9 selects 4. If that is already
            // selected, no event is raised.
            var clamped = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (clamped == this.value)
            {
                RefreshCaption();
                return;
            }

            this.value = clamped;
            RefreshCaption();
            ValueChanged?.Invoke(clamped);
        }
    }

    /// <summary>The text of the selected option, or "" when there are no options.</summary>
    public string SelectedText => options.Count == 0 ? "" : options[value];

    /// <summary>What the list shows for an option's text; the option's own text by default.</summary>
    public Func<string, string> DisplayText
    {
        get => displayText;
        set
        {
            displayText = value ?? throw new ArgumentNullException(nameof(value));
            RefreshCaption();
        }
    }

    public bool IsOpen => isOpen;

    /// <summary>Visible rows of the open list at most; the wheel scrolls through the rest.</summary>
    public int MaximumRowsShown { get; set; } = 8;

    public void ClearOptions()
    {
        options.Clear();
        // Set on the field directly, so ValueChanged is not raised; options added next start with
        // the first one selected.
        value = 0;
        RefreshCaption();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshCaption();
    }

    public void Open()
    {
        isOpen = options.Count > 0;
        // Puts the selected option near the middle without scrolling past either end. With 20
        // options and 8 rows, selection 10 starts the list at 6, and selection 19 gives 15,
        // clamped to 12.
        firstShown = Math.Clamp(value - MaximumRowsShown / 2, 0, Math.Max(0, options.Count - MaximumRowsShown));
        Invalidate();
    }

    public void Close()
    {
        isOpen = false;
        Invalidate();
    }

    protected internal override bool HasOverlay => isOpen;

    /// <summary>
    /// Claims every point while open, not just the list, because OnPointerDown also has to see
    /// presses elsewhere to close it.
    /// </summary>
    protected internal override bool OverlayContains(Vector2 point) => isOpen;

    protected internal override void Draw(IRenderer renderer)
    {
        var radius = 8f * PixelScale;
        renderer.DrawRectangle(ScreenRect, UiTheme.Field.Faded(DrawAlpha), radius);
        renderer.DrawRectangleOutline(ScreenRect, Math.Max(1f, 2f * PixelScale), UiTheme.Outline.Faded(DrawAlpha), radius);
        var arrowSize = 22f * PixelScale;
        var arrowPosition = new Vector2(ScreenRect.Right - 30f * PixelScale, ScreenRect.Center.Y - arrowSize / 2f);
        renderer.DrawText(isOpen ? "^" : "v", arrowPosition, arrowSize, UiTheme.Text.Faded(DrawAlpha));
    }

    protected internal override void DrawOverlay(IRenderer renderer)
    {
        var rows = RowsShown();
        var list = ListRect(rows);
        // Drawn first and 2 pixels larger on each side, so its edge remains as a border around the
        // rows.
        renderer.DrawRectangle(list.Inflate(2f), UiTheme.Outline, 4f);
        for (var i = 0; i < rows; i++)
        {
            var index = firstShown + i;
            var row = RowRect(list, i);
            renderer.DrawRectangle(row, index == value ? UiTheme.ButtonPressed : UiTheme.Field);
            var size = CaptionLabel.FontSize * PixelScale;
            renderer.PushClip(row);
            renderer.DrawText(displayText(options[index]), new Vector2(row.X + 12f * PixelScale, row.Center.Y - size / 2f), size, UiTheme.Text);
            renderer.PopClip();
        }
    }

    protected internal override void OnPointerDown(PointerEvent pointer)
    {
        if (!isOpen)
        {
            return;
        }

        var rows = RowsShown();
        var list = ListRect(rows);
        for (var i = 0; i < rows; i++)
        {
            if (RowRect(list, i).Contains(pointer.Position))
            {
                // Closed before the selection is set, so ValueChanged handlers find the list
                // already closed and may open it again.
                Close();
                Value = firstShown + i;
                return;
            }
        }

        // A press on the box is left to OnClick; closing here as well would make that click open
        // the list again.
        if (!ScreenRect.Contains(pointer.Position))
        {
            Close();
        }
    }

    protected internal override void OnClick(PointerEvent pointer)
    {
        // Tests where the press began, so the click that follows a press on a row or outside the
        // box does not reopen the list just closed.
        if (!isOpen && ScreenRect.Contains(pointer.PressPosition))
        {
            Open();
        }
        else if (isOpen && ScreenRect.Contains(pointer.PressPosition))
        {
            Close();
        }
    }

    protected internal override bool OnWheel(float delta)
    {
        if (!isOpen)
        {
            return false;
        }

        // Only the sign of delta counts, so each call moves one row, towards the start for a
        // positive delta. With 20 options and 8 rows, firstShown stays within 0 and 12.
        firstShown = Math.Clamp(firstShown - Math.Sign(delta), 0, Math.Max(0, options.Count - RowsShown()));
        Invalidate();
        return true;
    }

    /// <summary>
    /// At least one row is shown when there are options, even if MaximumRowsShown is zero or
    /// negative.
    /// </summary>
    private int RowsShown() => Math.Min(options.Count, Math.Max(1, MaximumRowsShown));

    private Rect ListRect(int rows) => new(ScreenRect.X, ScreenRect.Bottom, ScreenRect.Width, ScreenRect.Height * rows);

    private Rect RowRect(Rect list, int row) => new(list.X, list.Y + row * ScreenRect.Height, list.Width, ScreenRect.Height);

    private void RefreshCaption() => CaptionLabel.Text = options.Count == 0 ? "" : displayText(SelectedText);
}
