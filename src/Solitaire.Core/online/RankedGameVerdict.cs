namespace Solitaire.Core.Online;

/// <summary>
/// The outcome of <see cref="RankedGameVerifier.Verify"/>: accepted, with the game's draw count and
/// both players' points at the end of the match; or refused, with the reason.
/// </summary>
/// <param name="IsAccepted">True when the claimed result stands.</param>
/// <param name="Reason">Why the game was refused; empty when accepted.</param>
/// <param name="DrawCount">The draw count of the game's start record (0 when refused).</param>
/// <param name="PlayerPoints">The player's points at the end of the match.</param>
/// <param name="OpponentPoints">The opponent's points at the end of the match (0 without an opponent).</param>
/// <param name="MatchEndSeconds">When the match ended, in seconds from the start of the logs.</param>
public sealed record RankedGameVerdict(bool IsAccepted, string Reason, int DrawCount, int PlayerPoints, int OpponentPoints, double MatchEndSeconds)
{
    /// <summary>A refused verdict with its reason.</summary>
    public static RankedGameVerdict Refused(string reason) => new(false, reason, 0, 0, 0, 0);
}
