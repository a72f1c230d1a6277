using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>
/// A named region of a texture. On the stage it is drawn <see cref="PixelsPerUnit"/> pixels of the
/// source per stage unit, with its <see cref="Pivot"/> (0 … 1 from the region's top left) at the
/// object's position.
/// </summary>
public sealed record Sprite(string Name, Texture Texture, Rect Source, float PixelsPerUnit = 100f)
{
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>The sprite's size in stage units at scale 1.</summary>
    public Vector2 UnitSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    /// <summary>A sprite showing the whole of a texture.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f) =>
        new(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height), pixelsPerUnit);
}
