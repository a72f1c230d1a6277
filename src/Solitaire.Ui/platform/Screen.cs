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
    private readonly CancellationTokenSource closing = new();

    public string Name { get; internal set; } = "";

    public AppHost Host { get; internal set; } = null!;

    public Canvas Canvas { get; } = new();

    public StageScene Stage { get; } = new();

    /// <summary>Cancelled when the screen closes; tasks of the screen end with it.</summary>
    public CancellationToken Closing => closing.Token;

    public bool IsOpen { get; internal set; }

    protected FrameClock Time => Host.Time;

    protected Input Input => Host.Input;

    protected Device Device => Host.Device;

    protected SettingsStore Settings => Host.Settings;

    protected ResourceStore Resources => Host.Resources;

    /// <summary>Opens another screen; the change happens at the start of the next frame.</summary>
    protected void OpenScreen(string name) => Host.OpenScreen(name);

    protected internal virtual void Build()
    {
    }

    protected internal virtual void Open()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void Close()
    {
    }

    internal void CancelTasks()
    {
        closing.Cancel();
    }
}
