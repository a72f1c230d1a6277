using Solitaire.Core;
using Solitaire.Desktop.Window;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Desktop;

/// <summary>
/// Tells the app shell when the window leaves the screen (minimised, unmapped by the window manager)
/// and when it comes back, so game time stops while nobody can see the game.
/// </summary>
internal sealed class WindowVisibilityWatcher : Behaviour
{
    private bool hidden;

    protected override void Update()
    {
        bool nowHidden;
        if (Host.Backend is RaylibBackend raylib)
        {
            nowHidden = !raylib.IsShown;
        }
        else if (Host.Backend is Window.Sdl.SdlBackend sdl)
        {
            nowHidden = sdl.IsMinimised;
        }
        else
        {
            return;
        }

        if (nowHidden == hidden)
        {
            return;
        }

        hidden = nowHidden;
        GameManager.instance?.OnHideHost(!nowHidden);
        DiagnosticLog.Info(nowHidden ? "The window is hidden: game time stops." : "The window is shown again: game time runs.");

        // The screens read the new time scale in their next frame: it comes at once, not at the next look.
        Host.StepWithin(0);
    }
}
