using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The companion of one card object: glides the card toward the place and size the board view assigns
/// it, unless the pointer holds it. A card that may not be dragged cannot be hit by the pointer at all.
/// </summary>
public sealed class CardUIBehaviourScript : Behaviour
{
    // Close enough to count as arrived; the card then stops changing, so an idle board draws nothing.
    private const float ArrivalDistance = 0.0005f;

    // The first frame after an idle spell is up to a fifteenth of a second long; a card starting to
    // move in it would jump most of its way.
    private const float LongestGlideStep = 1f / 30f;

    private bool allowDrag;
    private bool scaleTaken;

    /// <summary>Fraction of the remaining way covered per second of frame time.</summary>
    public float speed = 1f;

    public bool isDragging;

    /// <summary>Target local position.</summary>
    public Vector3 Pos;

    /// <summary>Target local scale.</summary>
    public Vector3 Scale;

    private StageObject Card => (StageObject)Node;

    public bool AllowDrag
    {
        get => allowDrag;
        set
        {
            allowDrag = value;
            if (!value)
            {
                isDragging = false;
            }

            if (Card.Collider is { } collider)
            {
                collider.Enabled = value;
            }
        }
    }

    /// <summary>True while the card still has a way to go.</summary>
    public bool IsMoving
    {
        get
        {
            var card = Card;
            return card.LocalPosition != Pos || card.LocalScale != Scale;
        }
    }

    protected override void OnEnable()
    {
        if (!scaleTaken)
        {
            scaleTaken = true;
            Scale = Card.LocalScale;
            Pos = Card.LocalPosition;
        }
    }

    protected override void Update() => Glide(Host.Time.DeltaTime);

    /// <summary>One frame of movement after <paramref name="frameTime"/> seconds.</summary>
    public void Glide(float frameTime)
    {
        if (isDragging)
        {
            return;
        }

        var card = Card;
        var t = Math.Clamp(speed * Math.Min(frameTime, LongestGlideStep), 0f, 1f);
        var position = card.LocalPosition with { Z = Pos.Z };
        position = Vector3.Lerp(position, Pos, t);
        if (Vector3.DistanceSquared(position, Pos) < ArrivalDistance * ArrivalDistance)
        {
            position = Pos;
        }

        card.LocalPosition = position;
        var scale = Vector3.Lerp(card.LocalScale, Scale, t);
        if (Vector3.DistanceSquared(scale, Scale) < ArrivalDistance * ArrivalDistance)
        {
            scale = Scale;
        }

        card.LocalScale = scale;
    }
}
