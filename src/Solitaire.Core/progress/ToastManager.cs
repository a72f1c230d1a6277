namespace Solitaire.Core.Progress;

/// <summary>
/// The notice hook for granted awards. The game logic only announces; whoever shows notices
/// subscribes to <see cref="ToastSent"/>.
/// </summary>
public static class ToastManager
{
    /// <summary>
    /// Raised with the notice's text on the thread that sent it (in the app the frame loop's, where
    /// boards end their games), possibly while <see cref="Data.Globals.SyncRoot"/> is held. Handlers
    /// should only queue the text for the next frame; a handler that throws is logged and skipped.
    /// </summary>
    public static event Action<string>? ToastSent;

    /// <summary>Announces a notice such as "Achievement: First Wins". Shows nothing itself.</summary>
    public static void SendToast(string message)
    {
        var handlers = ToastSent;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(message);
            }
            catch (Exception exception)
            {
                DiagnosticLog.Exception("A notice handler failed", exception);
            }
        }
    }
}
