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

    /// <summary>Whether the entry's figures could belong to a real game: a known result, a draw count of 1 or 3, nothing negative.</summary>
    public bool IsPlausible => Result is Won or Abandoned && DrawCount is 1 or 3 && Time >= 0 && Moves >= 0 && Undos >= 0;
}
