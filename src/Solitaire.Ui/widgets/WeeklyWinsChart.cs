using System.Globalization;
using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// A bar chart of wins per week, oldest week on the left and this week on the right, with the count
/// above each bar and the range of weeks under the axis. The tallest bar fills the plot.
/// </summary>
public sealed class WeeklyWinsChart : Widget
{
    public static readonly UiColor BarColor = new(214, 160, 40);
    public static readonly UiColor CurrentBarColor = new(250, 204, 90);
    public static readonly UiColor AxisColor = new(250, 248, 240, 150);

    private IReadOnlyList<int> wins = [];
    private string title = "";

    public WeeklyWinsChart(string name = "")
        : base(name)
    {
    }

    /// <summary>Wins of each week, oldest first.</summary>
    public IReadOnlyList<int> Wins
    {
        get => wins;
        set
        {
            wins = value ?? [];
            Invalidate();
        }
    }

    public string Title
    {
        get => title;
        set => SetField(ref title, value ?? "");
    }

    public string NowCaption { get; set; } = "this week";

    /// <summary>The caption of the oldest week, with {0} for its number of weeks ago.</summary>
    public string WeeksAgoFormat { get; set; } = "{0} weeks ago";

    public float FontSize { get; set; } = 22f;

    /// <summary>The screen rectangles of the bars in the last drawing, oldest first; a week without wins has a zero-height bar.</summary>
    public IReadOnlyList<Rect> BarRects { get; private set; } = [];

    /// <summary>The share of the plot's height each week's bar takes: its wins over the largest week's.</summary>
    public static IReadOnlyList<float> Heights(IReadOnlyList<int> wins)
    {
        ArgumentNullException.ThrowIfNull(wins);
        var largest = wins.Count == 0 ? 0 : wins.Max();
        return [.. wins.Select(value => largest <= 0 || value <= 0 ? 0f : (float)value / largest)];
    }

    protected internal override void Draw(IRenderer renderer)
    {
        var area = ScreenRect;
        if (area.Width <= 0 || area.Height <= 0)
        {
            return;
        }

        var scale = PixelScale;
        var size = FontSize * scale;
        var light = UiTheme.LightText.Faded(DrawAlpha);
        renderer.DrawRectangle(area, new UiColor(0, 0, 0, 60).Faded(DrawAlpha), UiTheme.CornerRadius * scale);
        renderer.DrawText(title, new Vector2(area.X + 16 * scale, area.Y + 10 * scale), size * 1.1f, light);

        var plotTop = area.Y + 10 * scale + size * 1.1f + 10 * scale + size * 1.2f;
        var plotBottom = area.Bottom - size * 1.6f;
        var plotLeft = area.X + 16 * scale;
        var plotWidth = area.Width - 32 * scale;
        var plotHeight = Math.Max(0f, plotBottom - plotTop);
        renderer.DrawRectangle(new Rect(plotLeft, plotBottom, plotWidth, Math.Max(1f, 2f * scale)), AxisColor.Faded(DrawAlpha));

        var heights = Heights(wins);
        var rects = new Rect[wins.Count];
        if (wins.Count > 0)
        {
            var slot = plotWidth / wins.Count;
            var barWidth = slot * 0.62f;
            for (var i = 0; i < wins.Count; i++)
            {
                var height = heights[i] * plotHeight;
                var bar = new Rect(plotLeft + i * slot + (slot - barWidth) / 2f, plotBottom - height, barWidth, height);
                rects[i] = bar;
                var color = i == wins.Count - 1 ? CurrentBarColor : BarColor;
                if (height > 0)
                {
                    renderer.DrawRectangle(bar, color.Faded(DrawAlpha), Math.Min(6f * scale, barWidth / 4f));
                }

                var count = wins[i].ToString(CultureInfo.CurrentCulture);
                var countSize = renderer.MeasureText(count, size);
                renderer.DrawText(count, new Vector2(bar.Center.X - countSize.X / 2f, bar.Y - countSize.Y - 4 * scale), size, light);
            }

            var oldest = string.Format(CultureInfo.CurrentCulture, WeeksAgoFormat, wins.Count - 1);
            var captionY = plotBottom + 8 * scale;
            renderer.DrawText(oldest, new Vector2(plotLeft, captionY), size * 0.9f, light);
            var nowSize = renderer.MeasureText(NowCaption, size * 0.9f);
            renderer.DrawText(NowCaption, new Vector2(plotLeft + plotWidth - nowSize.X, captionY), size * 0.9f, light);
        }

        BarRects = rects;
    }
}
