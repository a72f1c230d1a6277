namespace Solitaire.Core.Online;

/// <summary>
/// The result of one ranked game as the service receives it (<see cref="SolitaireService.InsertRankedGame"/>),
/// kept in "PendingRankedResults.xml" (<see cref="RankedResultOutbox"/>) until the service has taken it.
/// Public read-write properties, so the save file's mapping can read and write it.
/// </summary>
public sealed class RankedResult
{
    /// <summary>The player's own name (never the "You" a screen shows).</summary>
    public string? Name { get; set; }

    public string? DeviceId { get; set; }

    /// <summary>The id of the opponent's recorded game that was replayed.</summary>
    public int GameReplayId { get; set; }

    public int Level { get; set; }

    /// <summary>The player's game as event-log text.</summary>
    public string? GameData { get; set; }

    /// <summary>"Win", "Lose", "Tie" or "Quit".</summary>
    public string? Results { get; set; }

    /// <summary>1 win, 0.5 tie, 0 loss or quit.</summary>
    public double Score { get; set; }

    /// <summary>When the match ended (or, for a provisional result, when it was last kept).</summary>
    public DateTime CreateDate { get; set; }

    /// <summary>The match's own id (32 hexadecimal digits): a later result of the same match replaces a kept one.</summary>
    public string? MatchId { get; set; }

    /// <summary>
    /// True for the "Quit" kept while the match still runs, so a match the program doesn't live to
    /// finish still counts as a loss; the match's real result replaces it. Never sent while its match runs.
    /// </summary>
    public bool Provisional { get; set; }
}
