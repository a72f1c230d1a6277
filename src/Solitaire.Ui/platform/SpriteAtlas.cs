namespace Solitaire.Ui.Platform;

/// <summary>The description of a sprite sheet as stored beside its picture.</summary>
public sealed class SpriteAtlas
{
    /// <summary>File name of the picture, relative to the description; the sheet's own name when absent.</summary>
    public string? Texture { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public List<SpriteAtlasEntry>? Sprites { get; set; }
}
