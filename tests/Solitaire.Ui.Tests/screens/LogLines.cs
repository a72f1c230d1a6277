/*
 * Keeps the log lines of one test for its assertions. The constructor subscribes to a static
 * event, so an instance must be disposed or it goes on recording. Reads return a copy taken under
 * the same lock that guards adding.
 */
using Solitaire.Core;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>Records the diagnostic lines written on the test's thread, where the frame loop of a test runs.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly List<(string Text, LogSeverity Severity)> lines = [];

    public LogLines() => DiagnosticLog.MessageLogged += Record;

    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (lines)
            {
                return [.. lines.Select(line => line.Text)];
            }
        }
    }

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (lines)
            {
                return [.. lines.Where(line => line.Severity == LogSeverity.Error).Select(line => line.Text)];
            }
        }
    }

    public void Dispose() => DiagnosticLog.MessageLogged -= Record;

    private void Record(string text, string stackTrace, LogSeverity severity)
    {
        // The event is raised for the whole process, so lines from other threads, such as tests
        // running in parallel, are dropped.
        if (Environment.CurrentManagedThreadId != threadId)
        {
            return;
        }

        lock (lines)
        {
            lines.Add((text, severity));
        }
    }
}
