using Raylib_cs;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// A texture on the graphics card, with mipmaps so scaled cards stay smooth. It may hold the picture at
/// a smaller size than the file's (<see cref="Scale"/> below 1); the layer still sees the file's size and
/// its pixel rectangles, which the backend scales when it draws. One read from a file can be decoded
/// again at another size (<see cref="File"/>); no copy of its pixels stays in memory once uploaded.
/// </summary>
internal sealed class RaylibTexture(string name, Texture2D handle, float scale = 1f, string? file = null)
    : Texture(name, (int)MathF.Round(handle.Width / scale), (int)MathF.Round(handle.Height / scale))
{
    public Texture2D Handle { get; private set; } = handle;

    /// <summary>The texture's pixels per pixel of the picture file.</summary>
    public float Scale { get; private set; } = scale;

    /// <summary>The picture file it was read from, or null for a picture decoded from memory.</summary>
    public string? File { get; } = file;

    /// <summary>Swaps in the same picture at another size and frees the old one.</summary>
    public void Replace(Texture2D replacement, float scale)
    {
        Raylib.UnloadTexture(Handle);
        Handle = replacement;
        Scale = scale;
    }

    protected override void Release() => Raylib.UnloadTexture(Handle);
}
