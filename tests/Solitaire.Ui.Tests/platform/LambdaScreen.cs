/*
 * Lets a test write a screen inline: each lifecycle step first notes its name in Events, then runs
 * the delegate given for it, if there is one. Update is not noted, so Events stays short however
 * many frames run.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

/// <summary>A screen whose steps are given as delegates, recording what happened to it.</summary>
public sealed class LambdaScreen(Action<LambdaScreen>? build = null, Action<LambdaScreen>? open = null, Action<LambdaScreen>? update = null) : Screen
{
    public List<string> Events { get; } = [];

    /// <summary>
    /// Hides the base member with a public one, so a test can start tasks from outside the screen;
    /// Delay does the same.
    /// </summary>
    public new Solitaire.Core.Tasks.FrameTask StartTask(Func<CancellationToken, Task> work, string name = "task") => base.StartTask(work, name);

    public new Task Delay(double seconds) => base.Delay(seconds);

    protected override void Build()
    {
        Events.Add("build");
        build?.Invoke(this);
    }

    protected override void Open()
    {
        Events.Add("open");
        open?.Invoke(this);
    }

    protected override void Update()
    {
        update?.Invoke(this);
    }

    protected override void Close() => Events.Add("close");
}
