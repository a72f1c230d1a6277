using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// The root of a screen's widgets. It is laid out in reference units: a landscape canvas is
/// <see cref="LandscapeReference"/> wide and high at scale 1, a portrait one <see cref="PortraitReference"/>
/// and kept in a centred portrait column when the window is wider than that.
/// </summary>
public sealed class Canvas : Widget
{
    public static readonly (float Width, float Height) LandscapeReference = (1280f, 720f);
    public static readonly (float Width, float Height) PortraitReference = (720f, 1280f);

    public Canvas()
        : base("Canvas")
    {
    }

    /// <summary>The orientation the screen asked for; it decides the reference size and the column.</summary>
    public ScreenOrientation Orientation { get; internal set; }

    /// <summary>Pixels per reference unit in the last layout pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The area the screen is laid out in: the whole screen, or the portrait column.</summary>
    public Rect Area { get; private set; }

    /// <summary>Lays out the canvas for a screen of the given size in pixels.</summary>
    public void LayoutFor(int screenWidth, int screenHeight)
    {
        var area = ComputeArea(Orientation, screenWidth, screenHeight);
        var portrait = area.Height > area.Width;
        var reference = portrait ? PortraitReference : LandscapeReference;
        ScaleFactor = Math.Max(0.01f, Math.Min(area.Width / reference.Width, area.Height / reference.Height));
        Area = area;
        SetLayout(area, ScaleFactor, Alpha);
        LayoutChildren();
    }

    /// <summary>
    /// The part of the screen a screen of this orientation uses: a portrait screen in a landscape window
    /// gets a centred column of 9 : 16, a landscape band in a portrait window a centred band of 16 : 9;
    /// every other case the whole screen.
    /// </summary>
    public static Rect ComputeArea(ScreenOrientation orientation, int screenWidth, int screenHeight)
    {
        if (orientation == ScreenOrientation.Portrait && screenWidth * 16 > screenHeight * 9)
        {
            var width = MathF.Round(screenHeight * 9f / 16f);
            return new Rect(MathF.Floor((screenWidth - width) / 2f), 0, width, screenHeight);
        }

        if (orientation == ScreenOrientation.LandscapeBand && screenHeight * 16 > screenWidth * 9)
        {
            var height = MathF.Round(screenWidth * 9f / 16f);
            return new Rect(0, MathF.Floor((screenHeight - height) / 2f), screenWidth, height);
        }

        return new Rect(0, 0, screenWidth, screenHeight);
    }
}
