using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// Plays named animation states on game time; playing a state again restarts it from its beginning.
/// Attach it to any node of the screen.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private readonly Dictionary<string, AnimationClip> states = [];
    private AnimationClip? playing;
    private float elapsed;

    /// <summary>The state playing now, or null.</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => playing is not null;

    public void AddState(string name, AnimationClip clip) => states[name] = clip;

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Plays a state from its beginning; an unknown name is logged and ignored.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var clip))
        {
            Solitaire.Core.DiagnosticLog.Warning($"Animation state '{name}' does not exist on '{Node.Name}'.");
            return;
        }

        playing = clip;
        CurrentState = name;
        elapsed = 0f;
        clip.Apply(0f);
        Node.Invalidate();
    }

    protected override void LateUpdate()
    {
        if (playing is null)
        {
            return;
        }

        elapsed += Host.Time.DeltaTime;
        var progress = playing.Duration <= 0f ? 1f : Math.Min(1f, elapsed / playing.Duration);
        playing.Apply(progress);
        Node.Invalidate();
        if (progress >= 1f)
        {
            playing = null;
            CurrentState = null;
        }
    }
}
