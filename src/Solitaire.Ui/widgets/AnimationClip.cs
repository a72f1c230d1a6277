namespace Solitaire.Ui.Widgets;

/// <summary>A named animation: for <see cref="Duration"/> game seconds, <see cref="Apply"/> receives the progress 0 … 1.</summary>
public sealed record AnimationClip(float Duration, Action<float> Apply)
{
    /// <summary>
    /// The pop-up effect of a label: it grows from 60 % past full size and settles at full size.
    /// </summary>
    public static AnimationClip PopUp(params Widget[] targets) => new(0.35f, progress =>
    {
        var scale = progress < 0.6f
            ? 0.6f + progress / 0.6f * 0.55f
            : 1.15f - (progress - 0.6f) / 0.4f * 0.15f;
        foreach (var target in targets)
        {
            target.Scale = progress >= 1f ? 1f : scale;
        }
    });

    /// <summary>Fades widgets in from transparent.</summary>
    public static AnimationClip FadeIn(float duration, params Widget[] targets) => new(duration, progress =>
    {
        foreach (var target in targets)
        {
            target.Alpha = progress;
        }
    });

    /// <summary>The pop-up of a message: it springs up, stays a moment and fades away.</summary>
    public static AnimationClip PopUpMessage(Widget message)
    {
        ArgumentNullException.ThrowIfNull(message);
        const float duration = 2.6f;
        return new AnimationClip(duration, progress =>
        {
            var seconds = progress * duration;
            message.Scale = seconds < 0.35f ? 0.6f + seconds / 0.35f * 0.5f : Math.Max(1f, 1.1f - (seconds - 0.35f) * 0.5f);
            message.Alpha = seconds < 0.15f ? seconds / 0.15f : seconds > duration - 0.6f ? Math.Max(0f, (duration - seconds) / 0.6f) : 1f;
        });
    }
}
