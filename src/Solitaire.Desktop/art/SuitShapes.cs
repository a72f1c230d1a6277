using System.Numerics;

namespace Solitaire.Desktop.Art;

/// <summary>
/// The four suit symbols as vector outlines in a unit box (height 1, centred on the origin, y down),
/// placed on a card by <see cref="Place"/>.
/// </summary>
internal static class SuitShapes
{
    public static VectorPath Place(char suit, float centerX, float centerY, float height, bool upsideDown = false)
    {
        var transform = Matrix3x2.CreateScale(height);
        if (upsideDown)
        {
            transform *= Matrix3x2.CreateRotation(MathF.PI);
        }

        transform *= Matrix3x2.CreateTranslation(centerX, centerY);
        return Unit(suit).Transformed(transform);
    }

    public static VectorPath Unit(char suit) => suit switch
    {
        'H' => Heart(),
        'D' => Diamond(),
        'S' => Spade(),
        'C' => Club(),
        _ => throw new ArgumentOutOfRangeException(nameof(suit), suit, "Suits are C, S, H and D."),
    };

    /// <summary>The spade without its stem, for the inlay of the ace.</summary>
    public static VectorPath SpadeBody()
    {
        return new VectorPath()
            .MoveTo(0, -0.5f)
            .CubicTo(-0.12f, -0.32f, -0.48f, -0.14f, -0.48f, 0.08f)
            .CubicTo(-0.48f, 0.22f, -0.37f, 0.3f, -0.25f, 0.3f)
            .CubicTo(-0.12f, 0.3f, -0.04f, 0.22f, -0.015f, 0.16f)
            .MirrorCurrent(0);
    }

    private static VectorPath Heart()
    {
        // The left half from the notch at the top down to the point, then mirrored.
        return new VectorPath()
            .MoveTo(0, -0.26f)
            .CubicTo(-0.03f, -0.42f, -0.14f, -0.5f, -0.26f, -0.5f)
            .CubicTo(-0.4f, -0.5f, -0.5f, -0.39f, -0.5f, -0.24f)
            .CubicTo(-0.5f, -0.02f, -0.3f, 0.16f, 0, 0.5f)
            .MirrorCurrent(0);
    }

    private static VectorPath Diamond()
    {
        return new VectorPath()
            .MoveTo(0, -0.5f)
            .QuadTo(-0.16f, -0.2f, -0.4f, 0)
            .QuadTo(-0.16f, 0.2f, 0, 0.5f)
            .MirrorCurrent(0);
    }

    private static VectorPath Spade() => SpadeBody().Append(Stem(0.1f));

    private static VectorPath Club()
    {
        var path = new VectorPath()
            .Circle(0, -0.265f, 0.225f)
            .Circle(-0.26f, 0.1f, 0.225f)
            .Circle(0.26f, 0.1f, 0.225f)
            .Polygon(new Vector2(0, -0.2f), new Vector2(-0.18f, 0.06f), new Vector2(0, 0.2f), new Vector2(0.18f, 0.06f));
        return path.Append(Stem(0.02f));
    }

    private static VectorPath Stem(float top)
    {
        return new VectorPath()
            .MoveTo(-0.035f, top)
            .CubicTo(-0.04f, 0.32f, -0.1f, 0.44f, -0.2f, 0.5f)
            .LineTo(0, 0.5f)
            .MirrorCurrent(0);
    }
}
