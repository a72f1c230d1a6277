using System.Globalization;
using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Data;

/// <summary>
/// The running game's journal, "EventLog.journal" beside "EventLog.xml": a file of our own that follows
/// the running game's log record by record, so a crash or a power cut loses at most the last action.
/// Each new record is appended as one line, handed to the system at once (so a crash of the program
/// loses nothing) and flushed to the disk by a pool thread right after (so a power cut loses at most the
/// line being flushed, and the frame loop never waits for the disk); an undo (a record taken back) or
/// a new running game writes the file anew. A full save writes the log into "EventLog.xml" (whose
/// format other copies of the game read and which stays as it is) and then removes the journal; at the
/// next start a journal that is still there is newer than "EventLog.xml" and replaces its log.
/// </summary>
/// <remarks>
/// The text: a first line "journal;1;level;start" (start as a binary date), then one line per record
/// in the event log's text form. Only lines ending in a line feed count, so a line cut short by a
/// crash is left out. Belongs to the frame loop's thread, as the running game's log does, except the
/// flush of appended lines to the disk: the open file is shared with that flush under a lock of its own.
/// </remarks>
public sealed class GameJournal : IDisposable
{
    public const string FileName = "EventLog.journal";

    private const string Mark = "journal;1";

    private readonly string path;
    private EventLog? followed;
    private readonly Lock fileLock = new();
    private FileStream? appender;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? appenderHandle;
    private int flushQueued;
    private int written;
    private LogEvent? lastWritten;

    public GameJournal(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        this.path = path;
    }

    /// <summary>Raised with the error when the journal could not be written; the journal is then removed.</summary>
    public event Action<Exception>? WriteFailed;

    public string FilePath => path;

    /// <summary>Follows another log as the running game's: the file is written anew with the log's records.</summary>
    public void Follow(EventLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (followed is not null)
        {
            followed.RecordsChanged -= OnRecordsChanged;
        }

        followed = log;
        log.RecordsChanged += OnRecordsChanged;
        Rewrite(log);
    }

    /// <summary>The log's records are safe in "EventLog.xml": the journal is removed until the log changes again.</summary>
    public void Folded()
    {
        CloseAppender();
        written = 0;
        lastWritten = null;
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Not harmful: the journal left holds the same records as the saved log.
            DiagnosticLog.Warning("The game journal could not be removed after a save: " + exception.Message);
        }
    }

    /// <summary>Stops following and closes the file; the file stays.</summary>
    public void Dispose()
    {
        if (followed is not null)
        {
            followed.RecordsChanged -= OnRecordsChanged;
            followed = null;
        }

        CloseAppender();
    }

    /// <summary>
    /// The log the journal at <paramref name="path"/> holds, or none when there is no journal.
    /// A journal whose first line is not a journal's is reported as damaged.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a journal.</exception>
    public static EventLog? Read(string path, IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        if (!File.Exists(path))
        {
            return null;
        }

        var text = File.ReadAllText(path, Encoding.UTF8);
        var complete = text.LastIndexOf('\n');
        var headerEnd = text.IndexOf('\n', StringComparison.Ordinal);
        if (headerEnd < 0)
        {
            throw new InvalidDataException("The game journal has no complete first line");
        }

        var header = text[..headerEnd].Split(';');
        if (header.Length != 4 || header[0] + ";" + header[1] != Mark
            || !int.TryParse(header[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            || !long.TryParse(header[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var start))
        {
            throw new InvalidDataException("The game journal's first line is not a journal's");
        }

        var log = new EventLog(clock) { Name = level, StartTime = DateTime.FromBinary(start) };
        log.Deserialize(text[(headerEnd + 1)..(complete + 1)]);
        return log;
    }

    private void OnRecordsChanged(EventLog log)
    {
        var items = log.Items;
        if (appender is not null && items.Count == written + 1 && ReferenceEquals(items[written - 1], lastWritten))
        {
            Append(items[^1]);
        }
        else
        {
            Rewrite(log);
        }
    }

    private void Append(LogEvent record)
    {
        try
        {
            var line = new StringBuilder(32);
            AppendLine(line, record);
            appender!.Write(Encoding.UTF8.GetBytes(line.ToString()));
            written++;
            lastWritten = record;
            if (Interlocked.Exchange(ref flushQueued, 1) == 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(static journal => journal.FlushToDisk(), this, preferLocal: false);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Fail(exception);
        }
    }

    private void Rewrite(EventLog log)
    {
        CloseAppender();
        try
        {
            if (log.Items.Count == 0)
            {
                // Nothing to keep yet: the first record writes the file.
                written = 0;
                lastWritten = null;
                File.Delete(path);
                return;
            }

            var text = new StringBuilder(64 + log.Items.Count * 24);
            text.Append(Mark).Append(';').Append(log.Name.ToString(CultureInfo.InvariantCulture)).Append(';')
                .Append(log.StartTime.ToBinary().ToString(CultureInfo.InvariantCulture)).Append('\n');
            foreach (var record in log.Items)
            {
                AppendLine(text, record);
            }

            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            DurableFiles.WriteAtomically(path, stream => stream.Write(bytes));
            // Unbuffered: every line goes to the system as it is written.
            var opened = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            lock (fileLock)
            {
                appender = opened;
                appenderHandle = opened.SafeFileHandle;
            }

            written = log.Items.Count;
            lastWritten = written > 0 ? log.Items[^1] : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Fail(exception);
        }
    }

    private static void AppendLine(StringBuilder text, LogEvent record) =>
        text.Append(record.Event).Append(';')
            .Append(record.TimeElapsed.ToString("G15", CultureInfo.InvariantCulture)).Append(';')
            .Append(record.Parameter1).Append(';')
            .Append(record.Parameter2).Append(';')
            .Append(record.Parameter3).Append('\n');

    private void Fail(Exception exception)
    {
        CloseAppender();
        written = 0;
        lastWritten = null;

        // A journal that no longer follows the log must not replace a newer saved log at the next start.
        try
        {
            File.Delete(path);
        }
        catch (Exception deleteError) when (deleteError is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Warning("The stale game journal could not be removed: " + deleteError.Message);
        }

        DiagnosticLog.Exception("The game journal could not be written", exception);
        WriteFailed?.Invoke(exception);
    }

    // On a pool thread, after lines were appended: one flush covers every line written before it.
    private void FlushToDisk()
    {
        Volatile.Write(ref flushQueued, 0);
        try
        {
            lock (fileLock)
            {
                if (appenderHandle is { IsClosed: false } handle)
                {
                    RandomAccess.FlushToDisk(handle);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            DiagnosticLog.Warning("The game journal could not be flushed to the disk: " + exception.Message);
        }
    }

    private void CloseAppender()
    {
        FileStream? closing;
        lock (fileLock)
        {
            closing = appender;
            appender = null;
            appenderHandle = null;
        }

        try
        {
            closing?.Dispose();
        }
        catch (IOException exception)
        {
            DiagnosticLog.Warning("Closing the game journal failed: " + exception.Message);
        }
    }
}
