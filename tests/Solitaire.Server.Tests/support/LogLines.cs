using Solitaire.Core;

namespace Solitaire.Server.Tests.Support;

/// <summary>Every diagnostic line written while it is open, from any thread (the game's client and the in-process service).</summary>
internal sealed class LogLines : IDisposable
{
    private readonly List<string> lines = [];

    public LogLines() => DiagnosticLog.MessageLogged += Record;

    public IReadOnlyList<string> All
    {
        get
        {
            lock (lines)
            {
                return [.. lines];
            }
        }
    }

    public void Dispose() => DiagnosticLog.MessageLogged -= Record;

    private void Record(string text, string stackTrace, LogSeverity severity)
    {
        lock (lines)
        {
            lines.Add(text);
        }
    }
}
