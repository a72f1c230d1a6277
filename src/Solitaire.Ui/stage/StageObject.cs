using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Stage;

/// <summary>
/// An object on the 2D stage: a local position and scale relative to its parent (no rotation), an
/// optional sprite and collision area. Stage units have y growing upwards; a smaller z lies in front.
/// </summary>
public class StageObject : Node
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Sprite? sprite;
    private UiColor tint = UiColor.White;

    public StageObject(string name = "", Sprite? sprite = null)
        : base(name)
    {
        this.sprite = sprite;
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                Invalidate();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                Invalidate();
            }
        }
    }

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (!ReferenceEquals(sprite, value))
            {
                sprite = value;
                Invalidate();
            }
        }
    }

    public UiColor Tint
    {
        get => tint;
        set
        {
            if (tint != value)
            {
                tint = value;
                Invalidate();
            }
        }
    }

    public CollisionArea? Collider { get; set; }

    /// <summary>
    /// True while the pointer carries the object (a held card, its shadow). While any object is lifted
    /// the stage draws the others from one kept picture and only the lifted ones afresh each frame.
    /// </summary>
    public bool Lifted { get; set; }

    public StageObject? ParentObject => Parent as StageObject;

    /// <summary>The scale on the stage: the product of the local scales up the parent chain.</summary>
    public Vector3 WorldScale => ParentObject is { } parent ? parent.WorldScale * localScale : localScale;

    /// <summary>The position on the stage; setting it keeps the parent and changes the local position.</summary>
    public Vector3 Position
    {
        get => ParentObject is { } parent ? parent.Position + parent.WorldScale * localPosition : localPosition;
        set
        {
            if (ParentObject is { } parent)
            {
                var scale = parent.WorldScale;
                LocalPosition = (value - parent.Position) / new Vector3(NonZero(scale.X), NonZero(scale.Y), NonZero(scale.Z));
            }
            else
            {
                LocalPosition = value;
            }
        }
    }

    /// <summary>The stage rectangle of the collision area as (left, bottom, right, top), or null without one.</summary>
    public (float Left, float Bottom, float Right, float Top)? ColliderBounds()
    {
        if (Collider is null)
        {
            return null;
        }

        var position = Position;
        var scale = WorldScale;
        var center = new Vector2(position.X + Collider.Offset.X * scale.X, position.Y + Collider.Offset.Y * scale.Y);
        var half = new Vector2(Math.Abs(Collider.Size.X * scale.X) / 2f, Math.Abs(Collider.Size.Y * scale.Y) / 2f);
        return (center.X - half.X, center.Y - half.Y, center.X + half.X, center.Y + half.Y);
    }

    /// <summary>Whether the point lies in the enabled collision area of this live object.</summary>
    public bool HitBy(Vector2 point)
    {
        if (Collider is not { Enabled: true } || !IsLive || ColliderBounds() is not { } bounds)
        {
            return false;
        }

        return point.X >= bounds.Left && point.X <= bounds.Right && point.Y >= bounds.Bottom && point.Y <= bounds.Top;
    }

    /// <summary>Gives the object a collision area the size of its sprite.</summary>
    public StageObject WithSpriteCollider()
    {
        if (sprite is not null)
        {
            var size = sprite.UnitSize;
            var offset = new Vector2((0.5f - sprite.Pivot.X) * size.X, (sprite.Pivot.Y - 0.5f) * size.Y);
            Collider = new CollisionArea(size, offset);
        }

        return this;
    }

    protected override void OnParentChanged()
    {
        if (Parent is not null and not StageObject)
        {
            throw new InvalidOperationException("A stage object can only be the child of another stage object.");
        }
    }

    private static float NonZero(float value) => value == 0f ? 1f : value;
}
