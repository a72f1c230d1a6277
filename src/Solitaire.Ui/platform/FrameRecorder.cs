using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>
/// Collects one frame's drawing calls before they reach the window, and compares them with the last
/// frame's: where the two lists differ only in some calls, the part of the target those calls cover
/// (before and after) is all that changed. A window that keeps its last picture then redraws only
/// that part, every call clipped to it; a held card moving over a still board costs a card's area
/// instead of the whole window.
/// </summary>
public sealed class FrameRecorder : IRenderer
{
    // Antialiased edges and rounded coordinates reach a little beyond a call's rectangle.
    private const float EdgeAllowance = 3f;

    private List<Call> calls = [];
    private List<Call> previous = [];

    // The calls of the parts drawn with BeginPart and EndPart, by index into the list of this frame.
    private readonly List<(object Owner, int Start, int End)> parts = [];
    private readonly List<Call> redrawn = [];
    private List<Call> sink;
    private IRenderer? target;
    private Rect? lastDamage;
    private bool hasPrevious;

    private enum Kind
    {
        Clear,
        Rectangle,
        Outline,
        Texture,
        Text,
        PushClip,
        PopClip,
        Layer,
        ReleaseLayer,
    }

    public FrameRecorder()
    {
        sink = calls;
    }

    /// <summary>Starts recording a frame for <paramref name="renderer"/>, which answers text measurements.</summary>
    public void Begin(IRenderer renderer)
    {
        target = renderer;
        (previous, calls) = (calls, previous);
        calls.Clear();
        parts.Clear();
        sink = calls;
    }

    /// <summary>
    /// Marks the start of the calls of <paramref name="owner"/>, a part that can be drawn again alone
    /// (<see cref="RedrawParts"/>): it draws within its own rectangle and nothing else depends on what it draws.
    /// </summary>
    public void BeginPart(object owner)
    {
        if (ReferenceEquals(sink, calls))
        {
            parts.Add((owner, calls.Count, -1));
        }
    }

    /// <summary>Marks the end of the calls of the part <paramref name="owner"/> began.</summary>
    public void EndPart(object owner)
    {
        if (!ReferenceEquals(sink, calls))
        {
            return;
        }

        for (var index = parts.Count - 1; index >= 0; index--)
        {
            if (ReferenceEquals(parts[index].Owner, owner) && parts[index].End < 0)
            {
                parts[index] = parts[index] with { End = calls.Count };
                return;
            }
        }
    }

    /// <summary>
    /// Draws the parts of <paramref name="owners"/> again in place of their calls in the last recorded
    /// frame, without recording the rest again; the frame then holds what a whole new recording would.
    /// Answers the area their old and new calls cover, or null (the frame unchanged) when one of them
    /// was not drawn as a part in that frame: it must then be recorded whole.
    /// </summary>
    public Rect? RedrawParts(IReadOnlyList<IRedrawnPart> owners)
    {
        ArgumentNullException.ThrowIfNull(owners);
        for (var index = 0; index < owners.Count; index++)
        {
            if (FindPart(owners[index]) < 0)
            {
                return null;
            }
        }

        Rect? covered = null;
        for (var index = 0; index < owners.Count; index++)
        {
            var part = FindPart(owners[index]);
            var (owner, start, end) = parts[part];
            redrawn.Clear();
            sink = redrawn;
            try
            {
                owners[index].DrawPart(this);
            }
            finally
            {
                sink = calls;
            }

            // A part that clears or draws a layer changes more than its own calls show.
            if (redrawn.Exists(static call => call.Kind is Kind.Clear or Kind.Layer or Kind.ReleaseLayer))
            {
                Reset();
                redrawn.Clear();
                return null;
            }

            covered = Cover(covered, calls, start, end);
            covered = Cover(covered, redrawn, 0, redrawn.Count);
            calls.RemoveRange(start, end - start);
            calls.InsertRange(start, redrawn);
            var shift = redrawn.Count - (end - start);
            parts[part] = (owner, start, start + redrawn.Count);
            for (var later = 0; later < parts.Count; later++)
            {
                if (parts[later].Start > start)
                {
                    parts[later] = (parts[later].Owner, parts[later].Start + shift, parts[later].End + shift);
                }
            }
        }

        redrawn.Clear();
        return covered ?? new Rect(0, 0, 0, 0);
    }

    /// <summary>
    /// The area to draw after <see cref="RedrawParts"/> changed <paramref name="changed"/>, as
    /// <see cref="Damage"/> answers it after a whole recording: the last frame's change counts as well,
    /// and after a whole frame (the first, or one after <see cref="Reset"/>) the next is whole too (null).
    /// </summary>
    public Rect? DamageOfParts(Rect changed, int width, int height)
    {
        var result = lastDamage is { } before ? Union(changed, before) : (Rect?)null;
        lastDamage = changed;
        hasPrevious = true;
        if (result is not { } area)
        {
            return null;
        }

        var bounded = area.Intersect(new Rect(0, 0, width, height));
        return bounded.Width <= 0 || bounded.Height <= 0 ? new Rect(0, 0, 0, 0) : bounded;
    }

    private int FindPart(object owner)
    {
        for (var index = 0; index < parts.Count; index++)
        {
            if (ReferenceEquals(parts[index].Owner, owner) && parts[index].End >= parts[index].Start)
            {
                return index;
            }
        }

        return -1;
    }

    // The area the drawing calls in a range cover, clips left out: a part's clip lies within its own calls.
    private static Rect? Cover(Rect? sofar, List<Call> list, int start, int end)
    {
        for (var index = start; index < end; index++)
        {
            var call = list[index];
            if (call.Kind is Kind.Rectangle or Kind.Outline or Kind.Texture or Kind.Text)
            {
                var grown = Grow(call.Rect, EdgeAllowance + call.Thickness);
                sofar = sofar is { } area ? Union(area, grown) : grown;
            }
        }

        return sofar;
    }

    /// <summary>
    /// The area that differs from the frame before the last one and the last one, or null when the
    /// whole target must be drawn: the first frame, a different sequence of calls, or a changed clip.
    /// The last two frames count, so a window that alternates two pictures is served as well as one
    /// that keeps a single picture.
    /// </summary>
    public Rect? Damage(int width, int height)
    {
        var damage = Compare();
        var result = damage is { } now && lastDamage is { } before ? Union(now, before) : (Rect?)null;
        lastDamage = damage;
        hasPrevious = true;
        if (result is { } area)
        {
            var bounded = area.Intersect(new Rect(0, 0, width, height));
            return bounded.Width <= 0 || bounded.Height <= 0 ? new Rect(0, 0, 0, 0) : bounded;
        }

        return null;
    }

    /// <summary>Forgets the last frames: the next frame is drawn whole.</summary>
    public void Reset()
    {
        hasPrevious = false;
        lastDamage = null;
    }

    /// <summary>
    /// Plays the recorded frame on <paramref name="renderer"/>; with an <paramref name="area"/>, drawing
    /// calls that lie wholly outside it are left out (the clip would discard all they draw).
    /// </summary>
    public void Replay(IRenderer renderer, Rect? area = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        foreach (var call in calls)
        {
            if (area is { } part && call.Kind is Kind.Rectangle or Kind.Outline or Kind.Texture or Kind.Text
                && !Overlaps(Grow(call.Rect, EdgeAllowance + call.Thickness), part))
            {
                continue;
            }

            switch (call.Kind)
            {
                case Kind.Clear:
                    renderer.Clear(call.Color);
                    break;
                case Kind.Rectangle:
                    renderer.DrawRectangle(call.Rect, call.Color, call.Number);
                    break;
                case Kind.Outline:
                    renderer.DrawRectangleOutline(call.Rect, call.Thickness, call.Color, call.Number);
                    break;
                case Kind.Texture:
                    renderer.DrawTexture(call.Texture!, call.Source, call.Rect, call.Color);
                    break;
                case Kind.Text:
                    renderer.DrawText(call.Text!, new Vector2(call.Rect.X, call.Rect.Y), call.Number, call.Color);
                    break;
                case Kind.PushClip:
                    renderer.PushClip(call.Rect);
                    break;
                case Kind.PopClip:
                    renderer.PopClip();
                    break;
                case Kind.Layer:
                    renderer.DrawLayer(call.Rect, call.Signature, call.Compose!);
                    break;
                case Kind.ReleaseLayer:
                    renderer.ReleaseLayer();
                    break;
            }
        }
    }

    public void Clear(UiColor color) => sink.Add(new Call(Kind.Clear, new Rect(-1e6f, -1e6f, 2e6f, 2e6f)) { Color = color });

    public void DrawRectangle(Rect rectangle, UiColor color, float cornerRadius = 0f) =>
        sink.Add(new Call(Kind.Rectangle, rectangle) { Color = color, Number = cornerRadius });

    public void DrawRectangleOutline(Rect rectangle, float thickness, UiColor color, float cornerRadius = 0f) =>
        sink.Add(new Call(Kind.Outline, rectangle) { Color = color, Number = cornerRadius, Thickness = thickness });

    public void DrawTexture(Texture texture, Rect source, Rect destination, UiColor tint) =>
        sink.Add(new Call(Kind.Texture, destination) { Color = tint, Texture = texture, Source = source });

    public void DrawText(string text, Vector2 position, float size, UiColor color)
    {
        var measured = MeasureText(text, size);
        sink.Add(new Call(Kind.Text, new Rect(position.X, position.Y, measured.X, Math.Max(measured.Y, size))) { Color = color, Number = size, Text = text });
    }

    public Vector2 MeasureText(string text, float size) => target?.MeasureText(text, size) ?? Vector2.Zero;

    public void PushClip(Rect rectangle) => sink.Add(new Call(Kind.PushClip, rectangle));

    public void PopClip() => sink.Add(new Call(Kind.PopClip, default));

    public void DrawLayer(Rect area, long signature, Action<IRenderer> compose) =>
        sink.Add(new Call(Kind.Layer, area) { Signature = signature, Compose = compose });

    public void ReleaseLayer() => sink.Add(new Call(Kind.ReleaseLayer, default));

    private static Rect Union(Rect a, Rect b)
    {
        if (a.Width <= 0 || a.Height <= 0)
        {
            return b;
        }

        if (b.Width <= 0 || b.Height <= 0)
        {
            return a;
        }

        var left = Math.Min(a.X, b.X);
        var top = Math.Min(a.Y, b.Y);
        return new Rect(left, top, Math.Max(a.Right, b.Right) - left, Math.Max(a.Bottom, b.Bottom) - top);
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static Rect Grow(Rect rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2 * by, rect.Height + 2 * by);

    /// <summary>The area the differing calls of the last two lists cover; null when they cannot be compared call by call.</summary>
    private Rect? Compare()
    {
        if (!hasPrevious || previous.Count != calls.Count)
        {
            return null;
        }

        Rect? damage = null;
        for (var index = 0; index < calls.Count; index++)
        {
            var now = calls[index];
            var before = previous[index];
            if (now.Same(before))
            {
                continue;
            }

            // A different kind of call, clip or layer picture changes more than a known rectangle.
            if (now.Kind != before.Kind || now.Kind is Kind.PushClip or Kind.PopClip or Kind.Clear or Kind.Layer or Kind.ReleaseLayer)
            {
                return null;
            }

            var covered = Union(Grow(now.Rect, EdgeAllowance + now.Thickness), Grow(before.Rect, EdgeAllowance + before.Thickness));
            damage = damage is { } sofar ? Union(sofar, covered) : covered;
        }

        return damage ?? new Rect(0, 0, 0, 0);
    }

    private readonly record struct Call(Kind Kind, Rect Rect)
    {
        public UiColor Color { get; init; }

        public float Number { get; init; }

        public float Thickness { get; init; }

        public Texture? Texture { get; init; }

        public Rect Source { get; init; }

        public string? Text { get; init; }

        public long Signature { get; init; }

        public Action<IRenderer>? Compose { get; init; }

        /// <summary>Draws the same pixels as <paramref name="other"/>; the layer's composing callback does not count, its signature does.</summary>
        public bool Same(Call other) =>
            Kind == other.Kind && Rect == other.Rect && Color == other.Color && Number == other.Number && Thickness == other.Thickness
            && ReferenceEquals(Texture, other.Texture) && Source == other.Source && string.Equals(Text, other.Text, StringComparison.Ordinal)
            && Signature == other.Signature;
    }
}
