using System.ComponentModel;
using System.Globalization;
using System.Text;
using System.Xml.Serialization;

namespace Solitaire.Core.Engine;

/// <summary>
/// The history of one game: records in the order they happened. Undo takes records back off it,
/// resume and replay perform them again, and its text form (<see cref="Serialize"/>) is what other
/// devices read, so that form is fixed: one line per record, "code;elapsed;p1;p2;p3".
/// </summary>
public class EventLog : INotifyPropertyChanged
{
    public const string ChangeName = "LogEvent";

    private static readonly Lazy<EventLog> AppLog = new(() => new EventLog());
    private static readonly Lazy<EventLog> GameLogInstance = new(() => new EventLog());

    private IClock clock;

    public EventLog()
        : this(SystemClock.Instance)
    {
    }

    public EventLog(IClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        StartTime = clock.Now;
    }

    /// <summary>The application-wide log: a copy of every game's start and of every win, for the whole run.</summary>
    public static EventLog App => AppLog.Value;

    /// <summary>A second application-wide log that nothing uses.</summary>
    public static EventLog Game => GameLogInstance.Value;

    public event PropertyChangedEventHandler? PropertyChanged;

    public event PropertyChangedEventHandler? CollectionChanged;

    /// <summary>
    /// Raised after every record added through <see cref="Add(LogEvent)"/> and every record taken back
    /// through <see cref="RemoveRecordAt"/>; the running game's journal follows the log through it.
    /// </summary>
    public event Action<EventLog>? RecordsChanged;

    /// <summary>When false, additions are dropped silently.</summary>
    public bool IsLogging { get; set; } = true;

    /// <summary>The level number of the game.</summary>
    public int Name { get; set; }

    /// <summary>Origin of every record's elapsed time: the moment the log was made.</summary>
    public DateTime StartTime { get; set; }

    /// <summary>The records, oldest first.</summary>
    public List<LogEvent> Items { get; set; } = [];

    /// <summary>The clock behind time stamps and elapsed times; not saved.</summary>
    [XmlIgnore]
    public IClock Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Seconds from <see cref="StartTime"/> to now, rounded to two decimals (halves to even).</summary>
    public double GetElaspedTime() =>
        Math.Round((clock.Now - StartTime).TotalSeconds, 2, MidpointRounding.ToEven);

    /// <summary>Appends the record when logging is on, then raises both change events with "LogEvent".</summary>
    public void Add(LogEvent record)
    {
        if (!IsLogging)
        {
            return;
        }

        Items.Add(record);
        RecordsChanged?.Invoke(this);
        var args = new PropertyChangedEventArgs(ChangeName);
        PropertyChanged?.Invoke(this, args);
        CollectionChanged?.Invoke(this, args);
    }

    /// <summary>Takes the record at a position back off the log (an undo) and raises <see cref="RecordsChanged"/>.</summary>
    public void RemoveRecordAt(int index)
    {
        Items.RemoveAt(index);
        RecordsChanged?.Invoke(this);
    }

    /// <summary>Makes a record stamped now, with the elapsed time, and adds it.</summary>
    public void Add(string eventCode, string parameter1, string parameter2, string parameter3)
    {
        Add(new LogEvent(eventCode, parameter1, parameter2, parameter3, GetElaspedTime()) { TimeStamp = clock.Now });
    }

    /// <summary>The text form: one line per record, each with five fields, ending in a line feed.</summary>
    public string Serialize()
    {
        var text = new StringBuilder(Items.Count * 24);
        foreach (var record in Items)
        {
            text.Append(record.Event).Append(';')
                .Append(record.TimeElapsed.ToString("G15", CultureInfo.InvariantCulture)).Append(';')
                .Append(record.Parameter1).Append(';')
                .Append(record.Parameter2).Append(';')
                .Append(record.Parameter3).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Replaces the records with those read from the text form, without notifications and whatever
    /// <see cref="IsLogging"/> says. The text may come from another device: a line without exactly five
    /// fields, or whose elapsed time is not a finite number, is skipped. Never throws for any text.
    /// </summary>
    public void Deserialize(string? text)
    {
        Items = [];
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOfAny(LineEnds, start);
            var line = end < 0 ? text[start..] : text[start..end];
            ReadLine(line);
            if (end < 0)
            {
                break;
            }

            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }
    }

    private static readonly char[] LineEnds = ['\r', '\n'];

    private static string Clean(string text) => Data.XmlText.Clean(text)!;

    private void ReadLine(string line)
    {
        var fields = line.Split(';');
        if (fields.Length != 5)
        {
            return;
        }

        if (!double.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var elapsed)
            || !double.IsFinite(elapsed))
        {
            return;
        }

        // The text may come from elsewhere: what XML cannot carry is cleaned, so the log always saves.
        Items.Add(new LogEvent(Clean(fields[0]), Clean(fields[2]), Clean(fields[3]), Clean(fields[4]), elapsed) { TimeStamp = clock.Now });
    }
}
