namespace Solitaire.Ui.Platform;

/// <summary>
/// The few things the layer needs from a window system: a render target to lay out for and draw on,
/// input, textures and a few device services. The desktop program implements it with a native window;
/// tests use <c>Solitaire.Ui.Headless.HeadlessBackend</c>.
/// </summary>
public interface IBackend
{
    /// <summary>The size in pixels of the render target the layer lays out for.</summary>
    int RenderWidth { get; }

    int RenderHeight { get; }

    /// <summary>The window's own size in pixels (the native screen size of a desktop).</summary>
    int WindowWidth { get; }

    int WindowHeight { get; }

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    IRenderer Renderer { get; }

    InputFrame PollInput();

    /// <summary>Starts a redraw; the calls on <see cref="Renderer"/> follow, then <see cref="EndDraw"/>.</summary>
    void BeginDraw();

    void EndDraw();

    /// <summary>
    /// True when the buffer a redraw goes into still holds the last drawn picture, so a redraw of part
    /// of it (<see cref="BeginPartialDraw"/>) leaves the rest as it was.
    /// </summary>
    bool KeepsLastFrame => false;

    /// <summary>Starts a redraw of <paramref name="area"/> alone: every call is clipped to it.</summary>
    void BeginPartialDraw(Rect area) => BeginDraw();

    /// <summary>Renders at a fixed resolution scaled to the window; 0 × 0 follows the window's size.</summary>
    void SetRenderResolution(int width, int height);

    void SetVerticalSync(bool enabled);

    /// <summary>Reads a picture file; null (with a logged reason) when it cannot be read.</summary>
    Texture? LoadTexture(string path);

    /// <summary>
    /// Asks for a picture read by <see cref="LoadTexture"/> to be held at <paramref name="scale"/> pixels per
    /// pixel of its file, the size it is shown at; a backend that holds pictures at one size ignores it.
    /// </summary>
    void FitTexture(Texture texture, float scale)
    {
    }

    /// <summary>Decodes a PNG or JPEG picture held in memory; null when it cannot be decoded.</summary>
    Texture? DecodeTexture(string name, byte[] encoded);

    /// <summary>
    /// Waits between two frames, at most <paramref name="longest"/>. A backend that can see input
    /// arriving may return early so the frame that answers it runs at once; it keeps what it saw for
    /// the next <see cref="PollInput"/>.
    /// </summary>
    void WaitForInput(TimeSpan longest) => Thread.Sleep(longest);

    /// <summary>
    /// Ends the current or next <see cref="WaitForInput"/> early; callable from any thread. Work that
    /// arrives from elsewhere (a worker's result, a signal) calls it so the frame that shows it runs at once.
    /// </summary>
    void Wake()
    {
    }

    /// <summary>Whether <see cref="PlaySound"/> reaches a speaker; false where nobody listens (tests, a virtual display).</summary>
    bool HasSound => false;

    /// <summary>Plays one of the game's short sounds, on the frame thread; a backend without sound ignores it.</summary>
    void PlaySound(GameSound sound)
    {
    }

    /// <summary>The card back the backend draws, one of <see cref="CardBackCount"/>; a backend with one back ignores it.</summary>
    void ChooseCardBack(int back)
    {
    }

    /// <summary>How many card backs the backend can draw.</summary>
    int CardBackCount => 1;

    /// <summary>Opens an address with the system's handler for it, without a shell.</summary>
    void OpenLink(Uri address);
}
