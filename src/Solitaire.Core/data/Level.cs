using System.Xml.Serialization;

namespace Solitaire.Core.Data;

/// <summary>
/// One entry of the level catalogue: a level number (the seed of its deal) with figures about how
/// often it has been won. The members map, in this order, to the elements of a <c>Level</c> in
/// "Data/levels.xml"; a missing element leaves its member 0.
/// </summary>
public class Level
{
    /// <summary>The level number.</summary>
    public int Name { get; set; }

    /// <summary>Times the level was played, as the catalogue provides it.</summary>
    public int Attempts { get; set; }

    /// <summary>Times it was won, as provided.</summary>
    public int Wins { get; set; }

    /// <summary>Fewest card moves of a win, as provided.</summary>
    public int MinMoves { get; set; }

    /// <summary>Average card moves of a win, as provided.</summary>
    public int AvgMoves { get; set; }

    /// <summary>Shortest winning time in seconds, as provided.</summary>
    public int MinSeconds { get; set; }

    /// <summary>Average winning time in seconds, as provided.</summary>
    public int AvgSeconds { get; set; }

    /// <summary>Share of plays that were won, from 0 to 1; decides <see cref="Difficulty"/>.</summary>
    public double WinRate { get; set; }

    /// <summary>The class label of <see cref="WinRate"/> (<see cref="LevelDifficulty.Of"/>); never stored.</summary>
    [XmlIgnore]
    public string Difficulty => LevelDifficulty.Of(WinRate);
}
