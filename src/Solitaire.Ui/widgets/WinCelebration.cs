using System.Numerics;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// The short celebration of a won game: card suits rain down over the board for a few seconds. It is
/// driven by <see cref="Advance"/> from its screen's frame step and takes no pointer input; the
/// screen skips it on a click or a key.
/// </summary>
public sealed class WinCelebration : Widget
{
    public const float Duration = 2.6f;

    private const int Count = 48;
    private static readonly string[] Suits = ["\u2663", "\u2660", "\u2665", "\u2666"];
    private static readonly UiColor[] Colors = [new(30, 30, 30), new(235, 235, 235), new(220, 40, 50), new(255, 214, 64)];

    private readonly (float X, float Delay, float Speed, float Size, float Sway, int Suit)[] drops = new (float, float, float, float, float, int)[Count];

    public WinCelebration(string name = "WinCelebration")
        : base(name)
    {
        BlocksPointer = false;
        Stretch();

        // A fixed pattern: the celebration looks the same each time, and tests can reason about it.
        var random = new Solitaire.Core.Engine.SubtractiveGenerator(52);
        for (var i = 0; i < Count; i++)
        {
            drops[i] = ((float)random.NextDouble(), (float)random.NextDouble() * 1.2f, 0.5f + (float)random.NextDouble() * 0.6f, 28f + (float)random.NextDouble() * 36f, (float)random.NextDouble() * 6.28f, i % 4);
        }

        Active = false;
    }

    /// <summary>Seconds since the celebration began.</summary>
    public float Elapsed { get; private set; }

    public bool IsPlaying => Active && Elapsed < Duration;

    public void Play()
    {
        Elapsed = 0;
        Active = true;
        Invalidate();
    }

    /// <summary>Ends the celebration at once.</summary>
    public void Skip()
    {
        Elapsed = Duration;
        Active = false;
    }

    /// <summary>Moves the celebration on by a frame; returns false once it has ended.</summary>
    public bool Advance(float seconds)
    {
        if (!Active)
        {
            return false;
        }

        Elapsed += Math.Max(0, seconds);
        if (Elapsed >= Duration)
        {
            Skip();
            return false;
        }

        Invalidate();
        return true;
    }

    protected internal override void Draw(IRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var rect = ScreenRect;
        var fade = Math.Clamp((Duration - Elapsed) / 0.5f, 0f, 1f);
        foreach (var (x, delay, speed, size, sway, suit) in drops)
        {
            var t = Elapsed - delay;
            if (t < 0)
            {
                continue;
            }

            var y = rect.Y - size + t * speed * rect.Height;
            if (y > rect.Bottom)
            {
                continue;
            }

            var px = rect.X + x * rect.Width + MathF.Sin(sway + t * 4f) * 18f * PixelScale;
            var color = Colors[suit];
            renderer.DrawText(Suits[suit], new Vector2(px, y), size * PixelScale, color with { A = (byte)(255 * fade) });
        }
    }
}
