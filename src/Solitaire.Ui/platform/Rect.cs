using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>An axis-aligned rectangle in screen pixels: origin top left, y growing downwards.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) => point.X >= X && point.X < Right && point.Y >= Y && point.Y < Bottom;

    /// <summary>This rectangle grown (or shrunk, for a negative amount) by the same amount on every side.</summary>
    public Rect Inflate(float amount) => new(X - amount, Y - amount, Width + 2 * amount, Height + 2 * amount);

    /// <summary>The rectangle scaled by <paramref name="factor"/> about its centre.</summary>
    public Rect ScaleAboutCenter(float factor)
    {
        var center = Center;
        return new Rect(center.X - Width * factor / 2f, center.Y - Height * factor / 2f, Width * factor, Height * factor);
    }

    public Rect Intersect(Rect other)
    {
        var left = Math.Max(X, other.X);
        var top = Math.Max(Y, other.Y);
        var right = Math.Min(Right, other.Right);
        var bottom = Math.Min(Bottom, other.Bottom);
        return new Rect(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
