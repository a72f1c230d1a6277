/*
 * Builds shapes as lists of points through chained calls that change the path and return it.
 * MoveTo opens an outline, and LineTo, QuadTo, CubicTo and ArcTo extend it until Close or another
 * MoveTo ends it. The ready-made shapes, such as Circle and Rectangle, add an outline of their own
 * and leave none open. Transformed differs in that it returns a new path and leaves this one as it
 * was.
 */
using System.Numerics;

namespace Solitaire.Desktop.Art;

/// <summary>
/// A shape made of closed outlines, with curves flattened to short straight edges as they are added.
/// Coordinates are in card (or avatar) pixels; <see cref="ArtCanvas"/> scales them to its supersampled image.
/// </summary>
internal sealed class VectorPath
{
    /// <summary>
    /// Every curve gets this many edges whatever its size, so a higher value smooths large curves
    /// but adds points to small ones too.
    /// </summary>
    private const int CurveSegments = 28;
    private readonly List<List<Vector2>> outlines = [];
    /// <summary>
    /// The outline being extended, which is also the last entry in outlines; null when none is
    /// open.
    /// </summary>
    private List<Vector2>? current;

    /// <summary>
    /// A live view, not a copy: it includes an outline that is still open and shows later
    /// additions.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> Outlines => outlines;

    public VectorPath MoveTo(float x, float y)
    {
        current = [new Vector2(x, y)];
        outlines.Add(current);
        return this;
    }

    public VectorPath LineTo(float x, float y)
    {
        Current.Add(new Vector2(x, y));
        return this;
    }

    public VectorPath QuadTo(float controlX, float controlY, float x, float y)
    {
        var start = Current[^1];
        var control = new Vector2(controlX, controlY);
        var end = new Vector2(x, y);
        // Starts at 1 because the start point is already in the outline; t reaches exactly 1 at
        // the end, so the curve lands on its end point.
        for (var i = 1; i <= CurveSegments; i++)
        {
            var t = i / (float)CurveSegments;
            var u = 1 - t;
            Current.Add((u * u * start) + (2 * u * t * control) + (t * t * end));
        }

        return this;
    }

    public VectorPath CubicTo(float control1X, float control1Y, float control2X, float control2Y, float x, float y)
    {
        var start = Current[^1];
        var control1 = new Vector2(control1X, control1Y);
        var control2 = new Vector2(control2X, control2Y);
        var end = new Vector2(x, y);
        for (var i = 1; i <= CurveSegments; i++)
        {
            var t = i / (float)CurveSegments;
            var u = 1 - t;
            Current.Add((u * u * u * start) + (3 * u * u * t * control1) + (3 * u * t * t * control2) + (t * t * t * end));
        }

        return this;
    }

    /// <summary>Adds an arc of an ellipse, angles in degrees, clockwise on screen (y points down).</summary>
    public VectorPath ArcTo(float centerX, float centerY, float radiusX, float radiusY, float startDegrees, float endDegrees)
    {
        // About one edge per 4 degrees, and at least 8: a full turn gives 90, a quarter turn 22.
        var steps = Math.Max(8, (int)(Math.Abs(endDegrees - startDegrees) / 4));
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startDegrees + ((endDegrees - startDegrees) * i / steps)) * MathF.PI / 180;
            var point = new Vector2(centerX + (radiusX * MathF.Cos(angle)), centerY + (radiusY * MathF.Sin(angle)));
            // With an outline open, the arc's first point is joined to it by a straight edge;
            // otherwise it opens a new one.
            if (current is null)
            {
                MoveTo(point.X, point.Y);
            }
            else
            {
                current.Add(point);
            }
        }

        return this;
    }

    /// <summary>
    /// Adds no point back to the start; it only stops further additions to the outline.
    /// </summary>
    public VectorPath Close()
    {
        current = null;
        return this;
    }

    public VectorPath Ellipse(float centerX, float centerY, float radiusX, float radiusY)
    {
        // Without this, the ellipse would be joined to an outline still open.
        Close();
        ArcTo(centerX, centerY, radiusX, radiusY, 0, 360);
        return Close();
    }

    public VectorPath Circle(float centerX, float centerY, float radius) => Ellipse(centerX, centerY, radius, radius);

    public VectorPath Rectangle(float x, float y, float width, float height)
    {
        MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height);
        return Close();
    }

    public VectorPath RoundedRectangle(float x, float y, float width, float height, float radius)
    {
        Close();
        // Four quarter arcs run clockwise from the top right, and the straight sides arise as
        // edges between one arc's end and the next one's start. The radius should not exceed half
        // the shorter side, or the arcs cross.
        ArcTo(x + width - radius, y + radius, radius, radius, -90, 0);
        ArcTo(x + width - radius, y + height - radius, radius, radius, 0, 90);
        ArcTo(x + radius, y + height - radius, radius, radius, 90, 180);
        ArcTo(x + radius, y + radius, radius, radius, 180, 270);
        return Close();
    }

    public VectorPath Polygon(params ReadOnlySpan<Vector2> points)
    {
        Close();
        current = [.. points];
        outlines.Add(current);
        return Close();
    }

    /// <summary>Appends the mirror image (about the vertical line x = <paramref name="axisX"/>) of the current outline, walked backwards, so a left half becomes a whole symmetric outline.</summary>
    public VectorPath MirrorCurrent(float axisX)
    {
        var half = Current;
        // The index starts at the old last point and falls, so the points added meanwhile are not
        // mirrored again. With the axis at 0, (0, -1), (-2, 0), (0, 1) gains (0, 1), (2, 0), (0,
        // -1).
        for (var i = half.Count - 1; i >= 0; i--)
        {
            half.Add(new Vector2((2 * axisX) - half[i].X, half[i].Y));
        }

        return Close();
    }

    public VectorPath Append(VectorPath other)
    {
        Close();
        foreach (var outline in other.outlines)
        {
            // Copies the points, so later changes to the other path do not reach this one.
            outlines.Add([.. outline]);
        }

        return this;
    }

    public VectorPath Transformed(Matrix3x2 transform)
    {
        // The result has no open outline, even if this path does, so extending it needs a MoveTo
        // first.
        var result = new VectorPath();
        foreach (var outline in outlines)
        {
            result.outlines.Add(outline.Select(point => Vector2.Transform(point, transform)).ToList());
        }

        return result;
    }

    private List<Vector2> Current => current ?? throw new InvalidOperationException("The path has no open outline; start one with MoveTo.");
}
