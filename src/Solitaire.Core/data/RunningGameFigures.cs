using Solitaire.Core.Engine;

namespace Solitaire.Core.Data;

/// <summary>
/// What the running game's log does not hold and a resume needs: the undo steps taken (an undo takes
/// records back and leaves no trace) and the time played up to the save (the log's records stop at the
/// last action). Kept in "RunningGame.xml" beside "EventLog.xml", a file of our own that other copies
/// of the game do not read; it belongs to the log whose level and start it names, and to no other.
/// </summary>
public sealed class RunningGameFigures
{
    public const string FileName = "RunningGame.xml";

    /// <summary>The level of the log these figures belong to.</summary>
    public int Level { get; set; } = -1;

    /// <summary>The start of the log these figures belong to (<see cref="EventLog.StartTime"/>).</summary>
    public DateTime LogStart { get; set; }

    /// <summary>Undo steps taken in the game.</summary>
    public int UndoCount { get; set; }

    /// <summary>Time played up to the save, in 100-nanosecond ticks.</summary>
    public long PlayedTicks { get; set; }

    /// <summary>Time played up to the save.</summary>
    public TimeSpan Played => TimeSpan.FromTicks(Math.Max(0, PlayedTicks));

    /// <summary>The figures of <paramref name="board"/>'s game as it stands.</summary>
    public static RunningGameFigures Of(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return new RunningGameFigures
        {
            Level = board.GameLog.Name,
            LogStart = board.GameLog.StartTime,
            UndoCount = board.UndoCount,
            PlayedTicks = board.ElapsedTime.Ticks,
        };
    }

    /// <summary>
    /// True when these figures belong to <paramref name="log"/>: the same level and the same start
    /// (to the millisecond, as the save files keep it).
    /// </summary>
    public bool Describes(EventLog? log) =>
        log is not null && Level >= 0 && log.Name == Level
        && Math.Abs((log.StartTime.ToUniversalTime() - LogStart.ToUniversalTime()).TotalMilliseconds) < 1;
}
