using System.Numerics;
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>
/// A drawing surface in output pixels backed by a larger Raylib image. Raylib's CPU drawing has no
/// antialiasing, so shapes are filled at <see cref="Supersampling"/> times the size and the image is
/// shrunk with filtering at the end, which gives smooth edges at the final size.
/// </summary>
internal sealed class ArtCanvas : IDisposable
{
    private readonly List<Crossing> crossings = [];
    private Image image;
    private bool disposed;

    public ArtCanvas(int width, int height, int supersampling, Color background)
    {
        Width = width;
        Height = height;
        Supersampling = supersampling;
        image = Raylib.GenImageColor(width * supersampling, height * supersampling, background);
        Clip = new Rectangle(0, 0, width, height);
    }

    public int Width { get; }

    public int Height { get; }

    public int Supersampling { get; }

    /// <summary>Applied to every path before it is filled; images and text ignore it.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>Nothing is drawn outside this rectangle (output pixels, not transformed).</summary>
    public Rectangle Clip { get; set; }

    public void ResetClip() => Clip = new Rectangle(0, 0, Width, Height);

    public void Fill(VectorPath path, Color color, FillRule rule = FillRule.Union)
    {
        var scale = Matrix3x2.CreateScale(Supersampling);
        var outlines = path.Outlines
            .Select(outline => outline.Select(point => Vector2.Transform(Vector2.Transform(point, Transform), scale)).ToArray())
            .Where(outline => outline.Length >= 3)
            .ToList();
        if (outlines.Count == 0)
        {
            return;
        }

        var clipLeft = (int)MathF.Floor(Clip.X * Supersampling);
        var clipTop = (int)MathF.Floor(Clip.Y * Supersampling);
        var clipRight = (int)MathF.Ceiling((Clip.X + Clip.Width) * Supersampling);
        var clipBottom = (int)MathF.Ceiling((Clip.Y + Clip.Height) * Supersampling);
        clipLeft = Math.Max(clipLeft, 0);
        clipTop = Math.Max(clipTop, 0);
        clipRight = Math.Min(clipRight, image.Width);
        clipBottom = Math.Min(clipBottom, image.Height);

        var top = (int)MathF.Floor(outlines.Min(outline => outline.Min(point => point.Y)));
        var bottom = (int)MathF.Ceiling(outlines.Max(outline => outline.Max(point => point.Y)));
        top = Math.Max(top, clipTop);
        bottom = Math.Min(bottom, clipBottom - 1);

        // For the union rule every outline counts as turning the same way, so an outline drawn
        // backwards never cancels the one it overlaps.
        var orientation = outlines.Select(outline => SignedArea(outline) >= 0 ? 1 : -1).ToArray();
        for (var row = top; row <= bottom; row++)
        {
            var sampleY = row + 0.5f;
            crossings.Clear();
            for (var o = 0; o < outlines.Count; o++)
            {
                var outline = outlines[o];
                for (var i = 0; i < outline.Length; i++)
                {
                    var a = outline[i];
                    var b = outline[(i + 1) % outline.Length];
                    if ((a.Y <= sampleY && sampleY < b.Y) || (b.Y <= sampleY && sampleY < a.Y))
                    {
                        var x = a.X + ((sampleY - a.Y) * (b.X - a.X) / (b.Y - a.Y));
                        var direction = b.Y > a.Y ? 1 : -1;
                        crossings.Add(new Crossing(x, rule == FillRule.Union ? direction * orientation[o] : 1));
                    }
                }
            }

            crossings.Sort((left, right) => left.X.CompareTo(right.X));
            var winding = 0;
            for (var i = 0; i < crossings.Count - 1; i++)
            {
                winding = rule == FillRule.Union ? winding + crossings[i].Direction : winding ^ 1;
                if (winding == 0)
                {
                    continue;
                }

                var start = Math.Max((int)MathF.Ceiling(crossings[i].X - 0.5f), clipLeft);
                var end = Math.Min((int)MathF.Ceiling(crossings[i + 1].X - 0.5f), clipRight);
                if (end > start)
                {
                    Raylib.ImageDrawRectangle(ref image, start, row, end - start, 1, color);
                }
            }
        }
    }

    public void Fill(VectorPath path, Color fill, Color outline, float outlineWidth)
    {
        Fill(path, fill);
        Stroke(path, outlineWidth, outline);
    }

    /// <summary>Draws the outlines of a path as lines of the given width with round joins.</summary>
    public void Stroke(VectorPath path, float width, Color color, bool closed = true)
    {
        var stroke = new VectorPath();
        var half = width / 2;
        foreach (var outline in path.Outlines)
        {
            var count = closed ? outline.Count : outline.Count - 1;
            for (var i = 0; i < count; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Count];
                var along = b - a;
                if (along.LengthSquared() < 1e-8f)
                {
                    continue;
                }

                var normal = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                stroke.Polygon(a + normal, b + normal, b - normal, a - normal);
                if (NeedsJoin(outline, i, closed))
                {
                    stroke.Circle(a.X, a.Y, half);
                }
            }

            if (!closed && outline.Count > 0)
            {
                stroke.Circle(outline[^1].X, outline[^1].Y, half);
            }
        }

        Fill(stroke, color);
    }

    public void Line(float x1, float y1, float x2, float y2, float width, Color color)
    {
        var path = new VectorPath().MoveTo(x1, y1).LineTo(x2, y2);
        Stroke(path, width, color, closed: false);
    }

    /// <summary>Draws a picture into a rectangle of output pixels, blending it over what is there.</summary>
    public void DrawImage(Image source, Rectangle target, bool upsideDown = false)
    {
        var copy = Raylib.ImageCopy(source);
        Raylib.ImageResize(ref copy, Math.Max(1, (int)MathF.Round(target.Width * Supersampling)), Math.Max(1, (int)MathF.Round(target.Height * Supersampling)));
        if (upsideDown)
        {
            Raylib.ImageFlipVertical(ref copy);
            Raylib.ImageFlipHorizontal(ref copy);
        }

        var sourceRectangle = new Rectangle(0, 0, copy.Width, copy.Height);
        var targetRectangle = new Rectangle(MathF.Round(target.X * Supersampling), MathF.Round(target.Y * Supersampling), copy.Width, copy.Height);
        Raylib.ImageDraw(ref image, copy, sourceRectangle, targetRectangle, Color.White);
        Raylib.UnloadImage(copy);
    }

    /// <summary>The finished picture at its output size; the caller owns (and unloads) it.</summary>
    public Image Finish()
    {
        var result = Raylib.ImageCopy(image);
        Raylib.ImageResize(ref result, Width, Height);
        return result;
    }

    public void Dispose()
    {
        if (!disposed)
        {
            Raylib.UnloadImage(image);
            disposed = true;
        }
    }

    private static bool NeedsJoin(IReadOnlyList<Vector2> outline, int index, bool closed)
    {
        if (index == 0)
        {
            return true;
        }

        var previous = outline[index] - outline[index - 1];
        var next = outline[(index + 1) % outline.Count] - outline[index];
        if (previous.LengthSquared() < 1e-8f || next.LengthSquared() < 1e-8f)
        {
            return false;
        }

        // Flattened curves turn a little at every point; only real corners need a round patch.
        return Vector2.Dot(Vector2.Normalize(previous), Vector2.Normalize(next)) < 0.97f || !closed && index == outline.Count - 1;
    }

    private static float SignedArea(Vector2[] outline)
    {
        var area = 0f;
        for (var i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        return area;
    }

    private readonly record struct Crossing(float X, int Direction);
}
