namespace Solitaire.Ui.Platform;

/// <summary>One sprite of a sheet: its name and its rectangle in the picture's pixels, origin top left.</summary>
public sealed class SpriteAtlasEntry
{
    public string Name { get; set; } = "";

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public float? PivotX { get; set; }

    public float? PivotY { get; set; }
}
