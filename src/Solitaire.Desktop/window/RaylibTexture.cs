using Raylib_cs;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>A texture on the graphics card, with mipmaps and trilinear filtering so scaled cards stay crisp.</summary>
internal sealed class RaylibTexture(string name, Texture2D handle) : Texture(name, handle.Width, handle.Height)
{
    public Texture2D Handle { get; } = handle;

    protected override void Release() => Raylib.UnloadTexture(Handle);
}
