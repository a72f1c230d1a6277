namespace Solitaire.Core.Engine;

/// <summary>
/// The pace of a person at the table, from which the catalogue's winning times are modelled: the
/// simulated games themselves run as fast as the machine allows. A won game takes a first look at
/// the deal, a think-and-drag time per card move, a tap time per draw and per turn-over of the
/// waste, and then the board's automatic finish (a tenth of a second per card still off the
/// foundations and two seconds before the win), as a game on the screen would.
/// </summary>
public sealed record HumanPace(double FirstLookSeconds, double SecondsPerCardMove, double SecondsPerDraw, double SecondsPerTurnOver)
{
    /// <summary>A casual player: 5 s to take in the deal, 2 s per card move, 0.8 s per draw, 1.5 s per turn-over.</summary>
    public static readonly HumanPace Casual = new(5.0, 2.0, 0.8, 1.5);

    private const double FinishSecondsPerCard = 0.1;
    private const double FinishPauseSeconds = 2.0;

    /// <summary>The modelled seconds of a game the player has surely won with <paramref name="cardsLeft"/> cards still to go home.</summary>
    public double SecondsOf(ComputerPlayer player, int cardsLeft) =>
        FirstLookSeconds
        + (player.CardMoves * SecondsPerCardMove)
        + (player.Draws * SecondsPerDraw)
        + (player.Refills * SecondsPerTurnOver)
        + (cardsLeft * FinishSecondsPerCard)
        + FinishPauseSeconds;
}
