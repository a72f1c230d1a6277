using System.Buffers.Binary;
using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Headless;

/// <summary>
/// A backend without a window, for tests and benchmarks: input comes from a script of frames, drawing
/// calls of the last redraw are recorded, text is measured as half its size per character, and
/// pictures are read only as far as their size (PNG) so resources can be tested with real files.
/// </summary>
public sealed class HeadlessBackend : IBackend, IRenderer
{
    private readonly Queue<InputFrame> script = new();
    private readonly List<DrawCall> calls = [];
    private int renderWidth;
    private int renderHeight;

    public HeadlessBackend(int width = 1280, int height = 720)
    {
        WindowWidth = width;
        WindowHeight = height;
    }

    public int RenderWidth => renderWidth > 0 ? renderWidth : WindowWidth;

    public int RenderHeight => renderHeight > 0 ? renderHeight : WindowHeight;

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    public bool CloseRequested { get; set; }

    public IRenderer Renderer => this;

    public bool VerticalSync { get; private set; }

    /// <summary>When false, drawing calls are not kept (benchmarks measure the layer, not the list).</summary>
    public bool RecordCalls { get; set; } = true;

    /// <summary>The calls of the last redraw, in order.</summary>
    public IReadOnlyList<DrawCall> Calls => calls;

    public int Redraws { get; private set; }

    /// <summary>
    /// When true, <see cref="DrawLayer"/> keeps layers as a window does: a layer with an unchanged
    /// signature is recorded as one <see cref="DrawCallKind.Layer"/> call instead of its calls.
    /// </summary>
    public bool KeepsLayers { get; set; }

    /// <summary>How many times a layer was composed (its calls run) while <see cref="KeepsLayers"/> is on.</summary>
    public int LayersComposed { get; private set; }

    private long? keptLayer;

    /// <summary>Whether the backend claims to keep its last picture, so the host may redraw a part of it.</summary>
    public bool KeepsLastFrame { get; set; }

    /// <summary>The area of the last redraw: the whole target, or the part a partial redraw was clipped to.</summary>
    public Rect LastDrawnArea { get; private set; }

    public List<Uri> OpenedLinks { get; } = [];

    /// <summary>Whether the backend pretends to reach a speaker; off, as for a machine nobody listens to.</summary>
    public bool Speaker { get; set; }

    /// <summary>The sounds played while <see cref="Speaker"/> was on, oldest first.</summary>
    public List<GameSound> PlayedSounds { get; } = [];

    public bool HasSound => Speaker;

    public int CardBackCount { get; set; } = 3;

    /// <summary>The card back chosen last.</summary>
    public int CardBack { get; private set; }

    private bool windowChanged;

    public void Resize(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
        windowChanged = true;
    }

    /// <summary>Queues one frame of input; frames without a queued one see no input.</summary>
    public void Enqueue(InputFrame frame) => script.Enqueue(frame);

    public void Press(float x, float y) => Enqueue(new InputFrame { PointerPosition = new Vector2(x, y), PointerHeld = true, PointerPressed = true });

    public void DragTo(float x, float y) => Enqueue(new InputFrame { PointerPosition = new Vector2(x, y), PointerHeld = true });

    public void Release(float x, float y) => Enqueue(new InputFrame { PointerPosition = new Vector2(x, y), PointerReleased = true });

    public void Key(Key key) => Enqueue(new InputFrame { KeysPressed = [key] });

    /// <summary>A key pressed with modifiers held (Ctrl+Z).</summary>
    public void Key(Key key, KeyModifiers modifiers) => Enqueue(new InputFrame { KeysPressed = [key], Modifiers = modifiers });

    public void Type(string text) => Enqueue(new InputFrame { Text = text });

    public InputFrame PollInput()
    {
        var frame = script.Count > 0 ? script.Dequeue() : InputFrame.Idle;
        if (windowChanged)
        {
            windowChanged = false;
            frame = frame with { WindowChanged = true };
        }

        return frame;
    }

    public void BeginDraw()
    {
        calls.Clear();
        Redraws++;
        LastDrawnArea = new Rect(0, 0, RenderWidth, RenderHeight);
    }

    public void BeginPartialDraw(Rect area)
    {
        BeginDraw();
        LastDrawnArea = area;
    }

    public void EndDraw()
    {
    }

    public void SetRenderResolution(int width, int height)
    {
        renderWidth = width;
        renderHeight = height;
        windowChanged = true;
    }

    public void SetVerticalSync(bool enabled) => VerticalSync = enabled;

    public Texture? LoadTexture(string path)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return DecodeTexture(Path.GetFileNameWithoutExtension(path), bytes);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public Texture? DecodeTexture(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (encoded.Length >= 24 && encoded[1] == 'P' && encoded[2] == 'N' && encoded[3] == 'G')
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(16, 4));
            var height = BinaryPrimitives.ReadInt32BigEndian(encoded.AsSpan(20, 4));
            return new Texture(name, width, height);
        }

        return encoded.Length > 2 && encoded[0] == 0xFF && encoded[1] == 0xD8 ? new Texture(name, 1, 1) : null;
    }

    public void OpenLink(Uri address) => OpenedLinks.Add(address);

    public void PlaySound(GameSound sound) => PlayedSounds.Add(sound);

    public void ChooseCardBack(int back) => CardBack = back;

    public void Clear(UiColor color) => Record(new DrawCall(DrawCallKind.Clear, new Rect(0, 0, RenderWidth, RenderHeight), color));

    public void DrawRectangle(Rect rectangle, UiColor color, float cornerRadius = 0f) =>
        Record(new DrawCall(DrawCallKind.Rectangle, rectangle, color));

    public void DrawRectangleOutline(Rect rectangle, float thickness, UiColor color, float cornerRadius = 0f) =>
        Record(new DrawCall(DrawCallKind.RectangleOutline, rectangle, color));

    public void DrawTexture(Texture texture, Rect source, Rect destination, UiColor tint) =>
        Record(new DrawCall(DrawCallKind.Texture, destination, tint, texture.Name, texture, source));

    public void DrawText(string text, Vector2 position, float size, UiColor color) =>
        Record(new DrawCall(DrawCallKind.Text, new Rect(position.X, position.Y, MeasureText(text, size).X, size), color, text));

    public Vector2 MeasureText(string text, float size) => new(text.Length * size * 0.5f, size);

    public void PushClip(Rect rectangle) => Record(new DrawCall(DrawCallKind.PushClip, rectangle, UiColor.Transparent));

    public void PopClip() => Record(new DrawCall(DrawCallKind.PopClip, default, UiColor.Transparent));

    public void DrawLayer(Rect area, long signature, Action<IRenderer> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        if (KeepsLayers && keptLayer == signature)
        {
            Record(new DrawCall(DrawCallKind.Layer, area, UiColor.White));
            return;
        }

        if (KeepsLayers)
        {
            keptLayer = signature;
            LayersComposed++;
        }

        compose(this);
    }

    public void ReleaseLayer() => keptLayer = null;

    private void Record(DrawCall call)
    {
        if (RecordCalls)
        {
            calls.Add(call);
        }
    }
}
