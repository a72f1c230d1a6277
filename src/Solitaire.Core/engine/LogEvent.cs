using System.Globalization;

namespace Solitaire.Core.Engine;

/// <summary>One record of an event log: a code, up to three text parameters and the elapsed seconds.</summary>
public class LogEvent
{
    public LogEvent()
        : this("", "", "", "", 0)
    {
    }

    public LogEvent(string eventCode, string parameter1, string parameter2, string parameter3)
        : this(eventCode, parameter1, parameter2, parameter3, 0)
    {
    }

    public LogEvent(string eventCode, string parameter1, string parameter2, string parameter3, double timeElapsed)
    {
        TimeStamp = SystemClock.Instance.Now;
        Event = eventCode;
        Parameter1 = parameter1;
        Parameter2 = parameter2;
        Parameter3 = parameter3;
        TimeElapsed = timeElapsed;
    }

    /// <summary>When this record object was made; used only to order records.</summary>
    public DateTime TimeStamp { get; set; }

    /// <summary>The record code (<see cref="SolitaireEvent"/>).</summary>
    public string Event { get; set; }

    public string Parameter1 { get; set; }

    public string Parameter2 { get; set; }

    public string Parameter3 { get; set; }

    /// <summary>Seconds from the log's start to the action, rounded to two decimals.</summary>
    public double TimeElapsed { get; set; }

    /// <summary>A diagnostic form: code and the first two parameters.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Event:{Event} Parameter1:{Parameter1} Parameter2:{Parameter2}");
}
