namespace Solitaire.Core.Online;

/// <summary>
/// The player's ranking statistics as the game service answers them: the document's root element is
/// "LeaderBoard" and each property is a child element of its name. An element that is absent leaves
/// its property at its default (no value, absent text, 0).
/// </summary>
public class LeaderBoard
{
    /// <summary>The service's id of the player.</summary>
    public int UserId { get; set; }

    public string? UserName { get; set; }

    /// <summary>The player's rating; no value for a player without one.</summary>
    public int? Rating { get; set; }

    /// <summary>The rank within the player's league.</summary>
    public long? LeagueRank { get; set; }

    /// <summary>The rank among all players.</summary>
    public long? GlobalRank { get; set; }

    /// <summary>The league's name; absent when the service names none.</summary>
    public string? League { get; set; }

    /// <summary>A decile rank that the service computes; the game does not use it.</summary>
    public long? NTile10 { get; set; }

    /// <summary>When the player last played a ranked game.</summary>
    public DateTime? LastPlayed { get; set; }

    /// <summary>
    /// True while the rating is provisional (too few games to have settled): the game shows it as such
    /// ("1000?") and the service names no league. Older copies of the game ignore the element.
    /// </summary>
    public bool? Provisional { get; set; }
}
