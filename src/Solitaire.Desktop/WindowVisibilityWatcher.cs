using Raylib_cs;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Desktop;

/// <summary>Tells the app shell when the window is minimised and when it comes back.</summary>
internal sealed class WindowVisibilityWatcher : Behaviour
{
    private bool hidden;

    protected override void Update()
    {
        var minimised = Host.Backend is Window.Sdl.SdlBackend sdl ? sdl.IsMinimised : (bool)Raylib.IsWindowMinimized();
        if (minimised == hidden)
        {
            return;
        }

        hidden = minimised;
        Solitaire.Core.DiagnosticLog.Info(minimised ? "Window minimised: game time stops" : "Window shown again: game time runs");
        GameManager.instance?.OnHideHost(!minimised);
    }
}
