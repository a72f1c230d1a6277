namespace Solitaire.Core.Engine;

/// <summary>
/// What one operation of a board changed, announced once when it ends (<see cref="GameBoardModel.Changed"/>):
/// the piles whose cards moved or turned, the records added to the game's log, and how the game
/// ended if it did. A view lays out again only the piles named here.
/// </summary>
public sealed class BoardChange : EventArgs
{
    private readonly List<LogEvent> addedRecords = [];
    private int piles;

    /// <summary>True when every pile changed (the deal).</summary>
    public bool IsWholeBoard { get; private set; }

    /// <summary>The changed piles in layout order; every pile for <see cref="IsWholeBoard"/>.</summary>
    public IEnumerable<PileId> Piles => PileTable.Layout.Where(Touches);

    /// <summary>The records the operation added to the game's log, oldest first; records taken back by an undo are not here.</summary>
    public IReadOnlyList<LogEvent> AddedRecords => addedRecords;

    /// <summary>How the game ended in this operation; <see cref="GameEnding.None"/> when it goes on.</summary>
    public GameEnding Ending { get; private set; }

    /// <summary>True when the operation changed nothing this type tells of.</summary>
    public bool IsEmpty => !IsWholeBoard && piles == 0 && addedRecords.Count == 0 && Ending == GameEnding.None;

    /// <summary>Whether the pile's cards moved or turned.</summary>
    public bool Touches(PileId pile) => IsWholeBoard || (piles & (1 << (int)pile)) != 0;

    internal void AddPile(PileId pile) => piles |= 1 << (int)pile;

    internal void AddWholeBoard() => IsWholeBoard = true;

    internal void AddRecord(LogEvent record) => addedRecords.Add(record);

    internal void End(GameEnding ending) => Ending = ending;
}
