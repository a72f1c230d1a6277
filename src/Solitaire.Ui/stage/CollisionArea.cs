using System.Numerics;

namespace Solitaire.Ui.Stage;

/// <summary>
/// A rectangle of a stage object that pointer queries hit, in the object's local units around its
/// position (scaled with the object). A disabled area is never hit.
/// </summary>
public sealed class CollisionArea(Vector2 size, Vector2 offset = default)
{
    public Vector2 Size { get; set; } = size;

    public Vector2 Offset { get; set; } = offset;

    public bool Enabled { get; set; } = true;
}
