using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Stage;

/// <summary>A screen's 2D stage: a tree of stage objects under <see cref="Root"/>, seen by <see cref="Camera"/>.</summary>
public sealed class StageScene
{
    private readonly List<(StageObject Item, int Order)> drawList = [];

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
    /// has already cleared the viewport to that colour passes <paramref name="backgroundCleared"/>.
    /// </summary>
    public void Draw(IRenderer renderer, bool backgroundCleared = false)
    {
        renderer.PushClip(Camera.Viewport);
        if (Camera.Background.A > 0 && !backgroundCleared)
        {
            renderer.DrawRectangle(Camera.Viewport, Camera.Background);
        }

        drawList.Clear();
        CollectSprites(Root);
        drawList.Sort((a, b) =>
        {
            var byDepth = b.Item.Position.Z.CompareTo(a.Item.Position.Z);
            return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
        });
        var viewport = Camera.Viewport;
        foreach (var (item, _) in drawList)
        {
            if (item.Tint.A == 0)
            {
                continue;
            }

            var sprite = item.Sprite!;
            var rect = SpriteScreenRect(item);
            if (rect.Right < viewport.X || rect.X > viewport.Right || rect.Bottom < viewport.Y || rect.Y > viewport.Bottom)
            {
                continue;
            }

            renderer.DrawTexture(sprite.Texture, sprite.Source, rect, item.Tint);
        }

        renderer.PopClip();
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
