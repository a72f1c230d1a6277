namespace Solitaire.Core.Online;

/// <summary>
/// What a player posts about a ranked game: the level played, the game's event-log text, the result
/// ("Win", "Lose", "Tie", "Sent" or "Quit") and the score that goes with it.
/// </summary>
public sealed record RankedGameClaim(int Level, string? GameData, string? Results, double Score);
