using SDL;
using Solitaire.Ui.Platform;
using static SDL.SDL3;

namespace Solitaire.Desktop.Window.Sdl;

/// <summary>
/// A picture held by SDL's renderer. It may hold the picture at a smaller size than the file's
/// (<see cref="Scale"/> below 1); the layer still sees the file's size and its pixel rectangles, which
/// the backend scales when it draws. One read from a file can be decoded again at another size
/// (<see cref="File"/>); no other copy of its pixels stays in memory.
/// </summary>
internal sealed unsafe class SdlTexture(string name, SDL_Texture* handle, float scale = 1f, string? file = null)
    : Texture(name, (int)MathF.Round(handle->w / scale), (int)MathF.Round(handle->h / scale))
{
    public SDL_Texture* Handle { get; private set; } = handle;

    /// <summary>The texture's pixels per pixel of the picture file.</summary>
    public float Scale { get; private set; } = scale;

    /// <summary>The picture file it was read from, or null for a picture decoded from memory.</summary>
    public string? File { get; } = file;

    /// <summary>Swaps in the same picture at another size and frees the old one.</summary>
    public void Replace(SDL_Texture* replacement, float scale)
    {
        SDL_DestroyTexture(Handle);
        Handle = replacement;
        Scale = scale;
    }

    protected override void Release() => SDL_DestroyTexture(Handle);
}
