using Solitaire.Core.Engine;

namespace Solitaire.Core.Progress;

/// <summary>One finished game in the game history ("history.xml"): how it ended and its figures.</summary>
public sealed class GameHistoryEntry
{
    /// <summary>The result of a won game.</summary>
    public const string Won = "Won";

    /// <summary>The result of a started game that a new game replaced before it was won.</summary>
    public const string Abandoned = "Abandoned";

    public int Level { get; set; }

    /// <summary>Cards turned per draw: 1 or 3.</summary>
    public int DrawCount { get; set; }

    /// <summary><see cref="Won"/> or <see cref="Abandoned"/>.</summary>
    public string Result { get; set; } = Abandoned;

    /// <summary>Time played, in ticks of 100 ns.</summary>
    public long Time { get; set; }

    /// <summary>Card moves made ("cm" records).</summary>
    public int Moves { get; set; }

    public int Undos { get; set; }

    /// <summary>When the game ended (local time).</summary>
    public DateTime Date { get; set; }

    /// <summary>True for a won game.</summary>
    public bool IsWon => Result == Won;

    /// <summary>
    /// The entry of a started game that is given up for a new one, read from its log: level and draw count
    /// from its start record, moves from its "cm" records, time from the largest elapsed time of its
    /// records. An undo leaves no record in the log, so the caller gives the count it knows (0 when it
    /// knows none); the game's clock runs on after its last action, so the caller gives the time played
    /// when it knows it, and the entry keeps the larger of the two. None for a log without a readable
    /// start record, or one that holds a win.
    /// </summary>
    public static GameHistoryEntry? Abandon(EventLog log, DateTime now, int undos = 0, TimeSpan played = default)
    {
        ArgumentNullException.ThrowIfNull(log);
        var records = log.Items.Where(record => record is not null).ToList();
        if (!SolitaireEventLogHelper.IsReadable(log) || records.Exists(record => record.Event == SolitaireEvent.GameOverWin))
        {
            return null;
        }

        var seconds = records.Select(record => record.TimeElapsed)
            .Where(value => double.IsFinite(value) && value >= 0 && value <= GameBoardModel.LongestPlayedTime.TotalSeconds)
            .DefaultIfEmpty(0)
            .Max();
        if (played > TimeSpan.Zero && played <= GameBoardModel.LongestPlayedTime)
        {
            seconds = Math.Max(seconds, played.TotalSeconds);
        }
        return new GameHistoryEntry
        {
            Level = SolitaireEventLogHelper.GetLevel(log),
            DrawCount = SolitaireEventLogHelper.DrawCount(log),
            Result = Abandoned,
            Time = TimeSpan.FromSeconds(seconds).Ticks,
            Moves = records.Count(record => record.Event == SolitaireEvent.CardMoveTo),
            Undos = Math.Max(0, undos),
            Date = now,
        };
    }

    /// <summary>Whether the entry's figures could belong to a real game: a known result, a draw count of 1 or 3, nothing negative.</summary>
    public bool IsPlausible => Result is Won or Abandoned && DrawCount is 1 or 3 && Time >= 0 && Moves >= 0 && Undos >= 0;
}
