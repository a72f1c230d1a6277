using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Board;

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

    // A card on its way to another pile passes in front of every resting card (which lie no nearer
    // than -2.4), so it never slides under the cascade it leaves; it takes its place in the pile's
    // depth order once it is nearly there.
    private const float FlightLift = 3f;
    private const float LandingDistance = 0.02f;

    private bool allowDrag;
    private bool scaleTaken;

    /// <summary>Fraction of the remaining way covered per second of frame time.</summary>
    public float speed = 1f;

    public bool isDragging;

    /// <summary>Target local position.</summary>
    public Vector3 Pos;

    /// <summary>Target local scale.</summary>
    public Vector3 Scale;

    /// <summary>
    /// Set by the layout when other cards of the pile lie fully over this one at its target. Once it has
    /// arrived the card is not drawn, which spares the renderer the buried part of the stock, the waste
    /// and the foundations.
    /// </summary>
    public bool IsCovered;

    /// <summary>Seconds left of a refusal's shake: the card trembles sideways about its place.</summary>
    public float ShakeTimeLeft;

    /// <summary>How long a refusal shakes a card.</summary>
    public const float ShakeDuration = 0.35f;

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
                Card.Lifted = false;
            }

            if (Card.Collider is { } collider)
            {
                collider.Enabled = value;
            }
        }
    }

    /// <summary>True while the card is gliding to a place further than a landing's distance away.</summary>
    public bool IsInFlight
    {
        get
        {
            var position = Card.LocalPosition;
            return new Vector2(Pos.X - position.X, Pos.Y - position.Y).Length() > LandingDistance;
        }
    }

    /// <summary>True while the card still has a way to go.</summary>
    public bool IsMoving
    {
        get
        {
            var card = Card;
            return card.LocalPosition != Pos || card.LocalScale != Scale || ShakeTimeLeft > 0;
        }
    }

    /// <summary>Starts the short sideways shake that says "no legal move".</summary>
    public void Shake() => ShakeTimeLeft = ShakeDuration;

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
        var position = Vector3.Lerp(card.LocalPosition with { Z = Pos.Z }, Pos, t);
        var remaining = new Vector2(Pos.X - position.X, Pos.Y - position.Y).Length();
        if (remaining < ArrivalDistance)
        {
            position = Pos;
        }
        else if (remaining > LandingDistance)
        {
            position.Z = Pos.Z - FlightLift;
        }

        if (ShakeTimeLeft > 0)
        {
            ShakeTimeLeft = Math.Max(0, ShakeTimeLeft - frameTime);
            var swing = MathF.Sin(ShakeTimeLeft * 60f) * 0.05f * (ShakeTimeLeft / ShakeDuration);
            position = ShakeTimeLeft > 0 ? Pos with { X = Pos.X + swing } : Pos;
        }

        card.LocalPosition = position;
        var scale = Vector3.Lerp(card.LocalScale, Scale, t);
        if (Vector3.DistanceSquared(scale, Scale) < ArrivalDistance * ArrivalDistance)
        {
            scale = Scale;
        }

        card.LocalScale = scale;
        var hide = IsCovered && position == Pos;
        card.Tint = hide ? UiColor.Transparent : UiColor.White;
    }
}
