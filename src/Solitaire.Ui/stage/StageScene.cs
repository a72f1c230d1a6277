using System.Numerics;
using System.Runtime.CompilerServices;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Stage;

/// <summary>A screen's 2D stage: a tree of stage objects under <see cref="Root"/>, seen by <see cref="Camera"/>.</summary>
public sealed class StageScene
{
    private readonly List<(StageObject Item, int Order)> drawList = [];
    private readonly List<(StageObject Item, Rect Rect)> visible = [];
    private bool layerKept;

    public StageScene()
    {
        Root = new StageObject("Stage");
        Camera = new StageCamera();
        Camera.Changed += () => Root.Invalidate();
    }

    public StageObject Root { get; }

    public StageCamera Camera { get; }

    /// <summary>Adds an object at the top level of the stage.</summary>
    public T Add<T>(T item)
        where T : StageObject => Root.Add(item);

    public StageObject? Find(string name) => Root.Find<StageObject>(name);

    /// <summary>Every live object with this tag, in tree order.</summary>
    public IEnumerable<StageObject> FindWithTag(string tag) =>
        Root.SelfAndDescendants().OfType<StageObject>().Where(item => item.Tag == tag && item.IsLive);

    /// <summary>
    /// Every live object whose enabled collision area contains the stage point, front first: smaller z
    /// first, and among equal z the one drawn later first.
    /// </summary>
    public IReadOnlyList<StageObject> ObjectsAt(Vector2 stagePoint)
    {
        var hits = new List<(StageObject Item, int Order)>();
        var order = 0;
        foreach (var node in Root.SelfAndDescendants())
        {
            if (node is StageObject item && item.HitBy(stagePoint))
            {
                hits.Add((item, order));
            }

            order++;
        }

        hits.Sort((a, b) =>
        {
            var byDepth = a.Item.Position.Z.CompareTo(b.Item.Position.Z);
            return byDepth != 0 ? byDepth : b.Order.CompareTo(a.Order);
        });
        return [.. hits.Select(hit => hit.Item)];
    }

    /// <summary>The objects under a screen point, through the camera.</summary>
    public IReadOnlyList<StageObject> ObjectsAtScreenPoint(Vector2 screenPoint) => ObjectsAt(Camera.ScreenToStage(screenPoint));

    /// <summary>The front-most object under a screen point, or null.</summary>
    public StageObject? TopObjectAtScreenPoint(Vector2 screenPoint)
    {
        var hits = ObjectsAtScreenPoint(screenPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>The screen rectangle an object's sprite covers.</summary>
    public Rect SpriteScreenRect(StageObject item)
    {
        var sprite = item.Sprite ?? throw new ArgumentException("The object has no sprite.", nameof(item));
        var position = item.Position;
        var scale = item.WorldScale;
        var pixels = Camera.PixelsPerUnit;
        var width = sprite.UnitSize.X * Math.Abs(scale.X) * pixels;
        var height = sprite.UnitSize.Y * Math.Abs(scale.Y) * pixels;
        var anchor = Camera.StageToScreen(position);
        return new Rect(anchor.X - sprite.Pivot.X * width, anchor.Y - sprite.Pivot.Y * height, width, height);
    }

    /// <summary>
    /// Draws every live sprite that is not fully transparent, back (larger z) to front, over the camera's background; a caller that
    /// has already cleared the viewport to that colour passes <paramref name="backgroundCleared"/>. While an object is
    /// <see cref="StageObject.Lifted"/>, everything drawn before the first lifted object goes through one
    /// <see cref="IRenderer.DrawLayer"/>, signed by what it shows, so a renderer that keeps layers composes the still
    /// board once and draws per frame only that picture and the objects from the first lifted one on.
    /// </summary>
    public void Draw(IRenderer renderer, bool backgroundCleared = false)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        drawList.Clear();
        CollectSprites(Root);
        drawList.Sort((a, b) =>
        {
            var byDepth = b.Item.Position.Z.CompareTo(a.Item.Position.Z);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        });
        visible.Clear();
        var viewport = Camera.Viewport;
        var firstLifted = -1;
        foreach (var (item, _) in drawList)
        {
            if (item.Tint.A == 0)
            {
                continue;
            }

            var rect = SpriteScreenRect(item);
            if (rect.Right < viewport.X || rect.X > viewport.Right || rect.Bottom < viewport.Y || rect.Y > viewport.Bottom)
            {
                continue;
            }

            if (firstLifted < 0 && item.Lifted)
            {
                firstLifted = visible.Count;
            }

            visible.Add((item, rect));
        }

        var live = 0;
        if (firstLifted >= 0)
        {
            // The layer is opaque: it holds the background even where the caller cleared to it.
            renderer.DrawLayer(viewport, StillSignature(firstLifted), layer => DrawRange(layer, 0, firstLifted, fillBackground: true));
            layerKept = true;
            live = firstLifted;
        }
        else if (layerKept)
        {
            renderer.ReleaseLayer();
            layerKept = false;
        }

        DrawRange(renderer, live, visible.Count, fillBackground: live == 0 && !backgroundCleared);
    }

    private void DrawRange(IRenderer renderer, int from, int to, bool fillBackground)
    {
        var viewport = Camera.Viewport;
        renderer.PushClip(viewport);
        if (fillBackground && Camera.Background.A > 0)
        {
            renderer.DrawRectangle(viewport, Camera.Background);
        }

        for (var index = from; index < to; index++)
        {
            var (item, rect) = visible[index];
            var sprite = item.Sprite!;
            renderer.DrawTexture(sprite.Texture, sprite.Source, rect, item.Tint);
        }

        renderer.PopClip();
    }

    /// <summary>A 64-bit fingerprint of what the first <paramref name="count"/> visible sprites and the background show.</summary>
    private long StillSignature(int count)
    {
        var hash = new Fingerprint();
        var viewport = Camera.Viewport;
        hash.Add(viewport);
        hash.Add(Camera.Background.R | (Camera.Background.G << 8) | (Camera.Background.B << 16) | (Camera.Background.A << 24));
        for (var index = 0; index < count; index++)
        {
            var (item, rect) = visible[index];
            var sprite = item.Sprite!;
            hash.Add(RuntimeHelpers.GetHashCode(sprite.Texture));
            hash.Add(sprite.Source);
            hash.Add(rect);
            hash.Add(item.Tint.R | (item.Tint.G << 8) | (item.Tint.B << 16) | (item.Tint.A << 24));
        }

        return hash.Value;
    }

    /// <summary>FNV-1a over 32-bit words, 64 bits wide: stable within a run, and a chance collision is negligible.</summary>
    private struct Fingerprint
    {
        private ulong value;
        private bool started;

        public readonly long Value => unchecked((long)value);

        public void Add(int word)
        {
            if (!started)
            {
                value = 14695981039346656037UL;
                started = true;
            }

            value = unchecked((value ^ (uint)word) * 1099511628211UL);
        }

        public void Add(float number) => Add(BitConverter.SingleToInt32Bits(number));

        public void Add(Rect rect)
        {
            Add(rect.X);
            Add(rect.Y);
            Add(rect.Width);
            Add(rect.Height);
        }
    }

    private void CollectSprites(StageObject item)
    {
        if (!item.Active)
        {
            return;
        }

        if (item.Sprite is not null)
        {
            drawList.Add((item, drawList.Count));
        }

        foreach (var child in item.Children)
        {
            if (child is StageObject stageChild)
            {
                CollectSprites(stageChild);
            }
        }
    }
}
