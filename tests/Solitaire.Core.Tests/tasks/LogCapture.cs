namespace Solitaire.Core.Tests.Tasks;

/// <summary>
/// Records the diagnostic lines written on the thread that made it. Frame tasks run on the thread
/// that pumps their runner, so a test that pumps by hand sees its own lines and no other test's.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int threadId = Environment.CurrentManagedThreadId;
    private readonly List<string> lines = [];

    public LogCapture() => DiagnosticLog.MessageLogged += Record;

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public string All => string.Join("\n", Lines);

    public void Dispose() => DiagnosticLog.MessageLogged -= Record;

    private void Record(string text, string stackTrace, LogSeverity severity)
    {
        if (Environment.CurrentManagedThreadId != threadId)
        {
            return;
        }

        lock (lines)
        {
            lines.Add(text);
        }
    }
}
