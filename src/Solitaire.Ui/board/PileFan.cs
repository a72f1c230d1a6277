using System.Numerics;
using Solitaire.Core.Engine;

namespace Solitaire.Ui.Board;

/// <summary>
/// Where each card of a pile lies relative to the pile's anchor, in the board view's local units. Card i
/// counts from the bottom of the pile; every card lies 0.1 nearer the viewer than the one below it.
/// </summary>
public static class PileFan
{
    public const float DepthStep = 0.1f;
    public const float StockStep = 0.005f;
    public const float WasteFanStep = 0.3f;

    /// <summary>Each face-up card of a cascade packs this much tighter per card in the cascade.</summary>
    public const float CascadeTighteningPerCard = 0.003f;

    /// <summary>The stock grows up and to the left by a hair per card.</summary>
    public static Vector3 Stock(Vector3 anchor, int index) =>
        new(anchor.X - StockStep * index, anchor.Y + StockStep * index, Depth(anchor, index));

    /// <summary>The top three cards of the waste fan out to the right, the top card rightmost; deeper cards lie on the anchor.</summary>
    public static Vector3 Waste(Vector3 anchor, int index, int count)
    {
        var fromTop = count - index;
        var fan = 0f;
        if (count >= 3 && fromTop <= 3)
        {
            fan = (3 - fromTop) * WasteFanStep;
        }
        else if (count == 2)
        {
            fan = (2 - fromTop) * WasteFanStep;
        }

        return new Vector3(anchor.X + fan, anchor.Y, Depth(anchor, index));
    }

    public static Vector3 Foundation(Vector3 anchor, int index) => new(anchor.X, anchor.Y, Depth(anchor, index));

    /// <summary>
    /// Lays a cascade out downwards from its anchor: face-down cards <paramref name="faceDownStep"/> apart,
    /// face-up cards <paramref name="faceUpStep"/> less a little per card in the cascade. When the cascade
    /// would reach further below the anchor than <paramref name="maximumDepth"/>, every step shrinks by the
    /// same factor so the bottom card stays on screen; a cascade that fits keeps its steps exactly.
    /// </summary>
    public static void Cascade(Vector3 anchor, IReadOnlyList<Card> cards, float faceUpStep, float faceDownStep, float maximumDepth, Span<Vector3> positions)
    {
        ArgumentNullException.ThrowIfNull(cards);
        var count = cards.Count;
        if (positions.Length < count)
        {
            throw new ArgumentException("Too few positions for the cascade.", nameof(positions));
        }

        var upStep = faceUpStep - CascadeTighteningPerCard * count;
        var depth = 0f;
        for (var i = 0; i < count - 1; i++)
        {
            depth += cards[i].showFront ? upStep : faceDownStep;
        }

        var shrink = depth > maximumDepth && maximumDepth > 0 ? maximumDepth / depth : 1f;
        var drop = 0f;
        for (var i = 0; i < count; i++)
        {
            positions[i] = new Vector3(anchor.X, anchor.Y - drop, Depth(anchor, i));
            drop += (cards[i].showFront ? upStep : faceDownStep) * shrink;
        }
    }

    private static float Depth(Vector3 anchor, int index) => anchor.Z - DepthStep * (index + 1);
}
