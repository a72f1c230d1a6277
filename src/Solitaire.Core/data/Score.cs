using System.Globalization;
using System.Xml.Serialization;

namespace Solitaire.Core.Data;

/// <summary>
/// One level's record: its starts, wins and best values. Stored as one element of "scores.xml", its
/// members in declaration order. Records in <see cref="Globals.Scores"/> are shared by every board that
/// ends a game: change them only while holding <see cref="Globals.SyncRoot"/>.
/// </summary>
public class Score
{
    /// <summary>Makes a record stamped with the machine's clock.</summary>
    public Score()
        : this(SystemClock.Instance.Now)
    {
    }

    /// <summary>Makes a record stamped with the given creation time.</summary>
    public Score(DateTime timeStamp)
    {
        TimeStamp = timeStamp;
    }

    /// <summary>The level number.</summary>
    public int Name { get; set; }

    /// <summary>Fewest moves in a won game of this level; 0 while none is recorded.</summary>
    public int MinMoves { get; set; }

    /// <summary>Star value of the latest win (20 to 100 in steps of 20).</summary>
    public int Stars { get; set; }

    /// <summary>Games started on this level.</summary>
    public int Attempts { get; set; }

    /// <summary>Games won on this level.</summary>
    public int Wins { get; set; }

    /// <summary>Shortest duration of a won game in ticks of 100 ns; 0 while none is recorded.</summary>
    public long FastestTime { get; set; }

    /// <summary>Duration of the latest won game in ticks of 100 ns.</summary>
    public long LastTime { get; set; }

    /// <summary>Draw count (1 or 3) of the latest won game; 0 while none is recorded.</summary>
    public int DrawCount { get; set; }

    /// <summary>The undo figure kept at each win.</summary>
    public int UndoCount { get; set; }

    /// <summary>Local creation time of the record, then the time of the latest win.</summary>
    public DateTime TimeStamp { get; set; }

    /// <summary>
    /// <see cref="LastTime"/> as minutes and seconds within the hour ("mm:ss" with the current culture's
    /// time separator): a game of an hour or more shows only the part past the full hours. Not stored.
    /// </summary>
    [XmlIgnore]
    public string LastTimeString => new DateTime(Math.Clamp(LastTime, 0, DateTime.MaxValue.Ticks)).ToString("mm:ss", CultureInfo.CurrentCulture);
}
