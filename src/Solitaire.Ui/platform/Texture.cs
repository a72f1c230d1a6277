namespace Solitaire.Ui.Platform;

/// <summary>
/// A picture the backend can draw. The layer only needs its size and name; a backend derives from it
/// to carry its own handle.
/// </summary>
public class Texture(string name, int width, int height) : IDisposable
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public bool IsDisposed { get; private set; }

    public void Dispose()
    {
        if (!IsDisposed)
        {
            IsDisposed = true;
            Release();
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>Frees the backend's copy of the picture.</summary>
    protected virtual void Release()
    {
    }
}
