using Raylib_cs;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// A texture on the graphics card, with mipmaps so scaled cards stay smooth. It may hold the picture at
/// a smaller size than the file's (<see cref="Scale"/> below 1); the layer still sees the file's size and
/// its pixel rectangles, which the backend scales when it draws.
/// </summary>
internal sealed class RaylibTexture(string name, Texture2D handle, float scale = 1f)
    : Texture(name, (int)MathF.Round(handle.Width / scale), (int)MathF.Round(handle.Height / scale))
{
    public Texture2D Handle { get; } = handle;

    /// <summary>The texture's pixels per pixel of the picture file.</summary>
    public float Scale { get; } = scale;

    protected override void Release() => Raylib.UnloadTexture(Handle);
}
