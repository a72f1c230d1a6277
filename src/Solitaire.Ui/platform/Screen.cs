using Solitaire.Core.Tasks;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Platform;

/// <summary>
/// A named screen and its screen script. The host builds a new instance each time the screen opens:
/// <see cref="Build"/> creates the widgets and stage objects, then the screen-loaded notice goes out, then
/// <see cref="Open"/> does the opening work. <see cref="Update"/> runs once per frame while it is shown;
/// <see cref="Close"/> runs when another screen replaces it, after which its objects are destroyed and
/// its tasks cancelled.
/// </summary>
public abstract class Screen
{
    public string Name { get; internal set; } = "";

    public AppHost Host { get; internal set; } = null!;

    public Canvas Canvas { get; } = new();

    public StageScene Stage { get; } = new();

    /// <summary>The screen's own task runner: its tasks resume once per frame and end when the screen closes.</summary>
    public FrameTaskRunner Tasks { get; internal set; } = null!;

    /// <summary>Cancelled when the screen closes.</summary>
    public CancellationToken Closing => Tasks.ClosingToken;

    public bool IsOpen { get; internal set; }

    protected FrameClock Time => Host.Time;

    protected Input Input => Host.Input;

    protected Device Device => Host.Device;

    protected SettingsStore Settings => Host.Settings;

    protected ResourceStore Resources => Host.Resources;

    /// <summary>Starts a task of this screen; it begins in the next frame and never resumes after the screen closed.</summary>
    protected FrameTask StartTask(Func<CancellationToken, Task> work, string name = "task") => Tasks.Start(work, name);

    /// <summary>A wait of that many seconds of game time, cancelled when the screen closes.</summary>
    protected Task Delay(double seconds) => Tasks.Delay(seconds);

    /// <summary>Opens another screen; the change happens at the start of the next frame.</summary>
    protected void OpenScreen(string name) => Host.OpenScreen(name);

    protected virtual void Build()
    {
    }

    protected virtual void Open()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void Close()
    {
    }


    internal void RunBuild() => Build();

    internal void RunOpen() => Open();

    internal void RunUpdate() => Update();

    internal void RunClose() => Close();
}
