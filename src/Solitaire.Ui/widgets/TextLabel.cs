using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>Text in a rectangle: explicit line breaks, word wrap to the width, and alignment.</summary>
public class TextLabel : Widget, IRedrawnPart
{
    private string text;
    private float fontSize = UiTheme.FontSize;
    private UiColor color = UiTheme.Text;
    private TextAlignment alignment = TextAlignment.Left;
    private bool wrap = true;
    private bool shrinkToFit;
    private string[] cachedLines = [];
    private (string Text, float Width, float Height, float Size) cachedKey;
    private float cachedSize;

    public TextLabel(string name = "", string text = "")
        : base(name)
    {
        this.text = text;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            // Without a host, or with an equal text, the value goes through SetField like the
            // other properties. The field is set before the host is told, so a redraw reads the
            // new text.
            if (RedrawnAlone && Host is { } host && !string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                host.InvalidatePart(this);
                return;
            }

            SetField(ref text, value);
        }
    }

    /// <summary>
    /// Whether a change of the text alone redraws only the label (what lies under and over it within its
    /// rectangle) instead of the whole window: for a label whose text no layout measures, such as a clock.
    /// </summary>
    public bool RedrawnAlone { get; init; }

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, value);
    }

    public UiColor Color
    {
        get => color;
        set => SetField(ref color, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    public bool Wrap
    {
        get => wrap;
        set => SetField(ref wrap, value);
    }

    /// <summary>
    /// Whether a text too long for the rectangle (a line wider than it that can't wrap, more lines than
    /// fit its height) is drawn smaller until it fits, down to half the font size, instead of being cut:
    /// a caption's length differs between languages, and its room between window shapes.
    /// </summary>
    public bool ShrinkToFit
    {
        get => shrinkToFit;
        set => SetField(ref shrinkToFit, value);
    }

    /// <summary>The lines of the last layout pass, as they are drawn.</summary>
    public IReadOnlyList<string> Lines => cachedLines;

    /// <summary>The font size in pixels of the last layout pass (smaller than asked when shrunk to fit).</summary>
    public float DrawnSize => cachedSize;

    protected internal override void Draw(IRenderer renderer)
    {
        // Null for an ordinary label or another kind of renderer, and the two part calls are then
        // skipped.
        var recorder = RedrawnAlone ? renderer as FrameRecorder : null;
        recorder?.BeginPart(this);
        DrawText(renderer);
        recorder?.EndPart(this);
    }

    void IRedrawnPart.DrawPart(IRenderer renderer) => DrawText(renderer);

    private void DrawText(IRenderer renderer)
    {
        if (text.Length == 0 || ScreenRect.Width <= 0)
        {
            return;
        }

        var (lines, size) = Fit(renderer, fontSize * PixelScale);
        var lineHeight = size * 1.15f;
        var totalHeight = lineHeight * lines.Length;
        var vertical = (int)alignment / 3;
        var horizontal = (int)alignment % 3;
        var top = vertical switch
        {
            0 => ScreenRect.Y,
            1 => ScreenRect.Y + (ScreenRect.Height - totalHeight) / 2f,
            _ => ScreenRect.Bottom - totalHeight,
        };
        var clip = totalHeight > ScreenRect.Height + 0.5f;
        if (clip)
        {
            renderer.PushClip(ScreenRect);
        }

        var tint = color.Faded(DrawAlpha);
        for (var i = 0; i < lines.Length; i++)
        {
            var y = top + i * lineHeight;
            if (y + lineHeight < ScreenRect.Y || y > ScreenRect.Bottom || lines[i].Length == 0)
            {
                continue;
            }

            var width = horizontal == 0 ? 0 : renderer.MeasureText(lines[i], size).X;
            var x = horizontal switch
            {
                0 => ScreenRect.X,
                1 => ScreenRect.X + (ScreenRect.Width - width) / 2f,
                _ => ScreenRect.Right - width,
            };
            renderer.DrawText(lines[i], new Vector2(x, y + (lineHeight - size) / 2f), size, tint);
        }

        if (clip)
        {
            renderer.PopClip();
        }
    }

    private (string[] Lines, float Size) Fit(IRenderer renderer, float size)
    {
        var key = (text, wrap || shrinkToFit ? ScreenRect.Width : 0f, shrinkToFit ? ScreenRect.Height : 0f, size);
        if (key == cachedKey && cachedLines.Length > 0)
        {
            return (cachedLines, cachedSize);
        }

        var lines = BreakLines(renderer, size);
        var smallest = size * 0.5f;
        while (shrinkToFit && size > smallest && !Fits(renderer, lines, size))
        {
            size = Math.Max(smallest, size * 0.94f);
            lines = BreakLines(renderer, size);
        }

        cachedKey = key;
        cachedLines = lines;
        cachedSize = size;
        return (lines, size);
    }

    private bool Fits(IRenderer renderer, string[] lines, float size)
    {
        if (lines.Length * size * 1.15f > ScreenRect.Height + 0.5f)
        {
            return false;
        }

        foreach (var line in lines)
        {
            if (renderer.MeasureText(line, size).X > ScreenRect.Width + 0.5f)
            {
                return false;
            }
        }

        return true;
    }

    private string[] BreakLines(IRenderer renderer, float size)
    {

        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!wrap || renderer.MeasureText(paragraph, size).X <= ScreenRect.Width)
            {
                lines.Add(paragraph);
                continue;
            }

            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && renderer.MeasureText(candidate, size).X > ScreenRect.Width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            lines.Add(line);
        }

        return [.. lines];
    }
}
