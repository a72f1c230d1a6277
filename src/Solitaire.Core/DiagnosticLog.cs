namespace Solitaire.Core;

/// <summary>
/// The process's diagnostic log: plain text lines with a stack trace and a severity. Every layer
/// writes here; the app shell hooks <see cref="MessageLogged"/> to keep the lines for the debug
/// screen, and the desktop program echoes them to standard error. Handlers may run on any thread.
/// </summary>
public static class DiagnosticLog
{
    /// <summary>Raised for every line with its text, stack trace ("" when none) and severity.</summary>
    public static event Action<string, string, LogSeverity>? MessageLogged;

    public static void Info(string message) => Write(message, "", LogSeverity.Info);

    public static void Warning(string message) => Write(message, "", LogSeverity.Warning);

    public static void Error(string message) => Write(message, Environment.StackTrace, LogSeverity.Error);

    /// <summary>Logs an exception with its own stack trace.</summary>
    public static void Exception(string message, Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write($"{message}: {exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogSeverity.Exception);
    }

    public static void Write(string message, string stackTrace, LogSeverity severity)
    {
        var handlers = MessageLogged;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList().Cast<Action<string, string, LogSeverity>>())
        {
            try
            {
                handler(message, stackTrace, severity);
            }
            catch (Exception)
            {
                // A failing listener must not break the code that logs; there is nowhere left to report it.
            }
        }
    }
}
