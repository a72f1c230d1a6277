namespace Solitaire.Core.Online;

/// <summary>
/// Another player's recorded ranked game, offered by the game service as the opponent: the
/// document's root element is "uspFindRankedMatchResult" and each property is a child element of
/// its name. An element that is absent leaves its property at its default (no value, absent text,
/// 0, or the earliest date-time).
/// </summary>
public class uspFindRankedMatchResult
{
    /// <summary>The id of the recorded game; it goes back to the service with the result. 0 makes the match a sent challenge.</summary>
    public int Id { get; set; }

    /// <summary>The service's id of the player who recorded the game.</summary>
    public int UserId { get; set; }

    /// <summary>That player's rating.</summary>
    public int Rating { get; set; }

    /// <summary>The level number of the deal.</summary>
    public int Level { get; set; }

    /// <summary>The recorded game as event-log text.</summary>
    public string? GameData { get; set; }

    /// <summary>The result recorded with the game.</summary>
    public string? Results { get; set; }

    /// <summary>The score recorded with the game.</summary>
    public double? Score { get; set; }

    /// <summary>When the game was recorded.</summary>
    public DateTime CreateDate { get; set; }

    /// <summary>The name of the player who recorded the game.</summary>
    public string? UserName { get; set; }

    /// <summary>That player's league; absent when the service names none.</summary>
    public string? League { get; set; }

    /// <summary>That player's avatar: a packaged picture's path or an http(s) address.</summary>
    public string? Avatar { get; set; }

    /// <summary>True while that player's rating is provisional; the service then names no league. Older copies of the game ignore the element.</summary>
    public bool? Provisional { get; set; }
}
