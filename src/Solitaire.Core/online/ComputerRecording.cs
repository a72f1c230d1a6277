using System.Globalization;
using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Online;

/// <summary>
/// A ranked recording played by the <see cref="ComputerPlayer"/>: the event-log text of one match
/// on a level, as a person at the given pace would have left it, for opponents on a service that
/// has no players yet.
/// </summary>
/// <remarks>
/// The game is played on a simulation board that is never started (so it touches no global state);
/// its records are then stamped with the pace of a person: a first look at the deal, then each card
/// move, draw and turn-over after its pace's time, stretched or shortened at random (from 0.6 to 1.6
/// times, by the game's own seeded generator), with a turn-up at the time of the move that caused
/// it. Records past <see cref="RankedGameVerifier.MatchSeconds"/> are left out, as the match would
/// have ended. A game the player surely wins ends with the board's automatic finish ("ae", "wi") at
/// the time the finish takes. The text passes <see cref="RankedGameVerifier"/>.
/// </remarks>
public static class ComputerRecording
{
    /// <summary>One recorded game.</summary>
    /// <param name="GameData">The event-log text.</param>
    /// <param name="Points">The points at the end of the recording.</param>
    /// <param name="IsWon">True when the recording ends with a win.</param>
    /// <param name="Seconds">The elapsed time of its last record.</param>
    public sealed record Recording(string GameData, int Points, bool IsWon, double Seconds);

    /// <summary>Plays <paramref name="level"/> with <paramref name="drawCount"/> cards per draw and records it.</summary>
    /// <param name="level">The level number.</param>
    /// <param name="drawCount">1 or 3.</param>
    /// <param name="seed">The computer player's seed; the pace's variation is drawn from it too.</param>
    /// <param name="attention">The computer player's <see cref="ComputerPlayer.Attention"/>.</param>
    /// <param name="pace">The pace of the person whose game this imitates.</param>
    public static Recording Record(int level, int drawCount, int seed, double attention, HumanPace pace)
    {
        ArgumentNullException.ThrowIfNull(pace);
        var board = new GameBoardModel(level, drawCount, true, new GameBoardServices { RunFinish = _ => Task.CompletedTask, PickRandomLevel = () => 0 });
        var player = new ComputerPlayer(board, seed) { Attention = attention };
        var outcome = player.Play();
        var paced = Stamp(level, drawCount, board.GameLog.Items, pace, unchecked(seed * 31) + 7);
        var text = new StringBuilder(paced.GameData);
        var (last, complete) = (paced.LastSeconds, paced.IsComplete);

        var points = board.Points;
        var won = false;
        if (complete && outcome == ComputerGameOutcome.Won)
        {
            // The last card home by hand wins at once; otherwise the board's automatic finish brings the rest home.
            var finish = points == 5 * 52
                ? last
                : Math.Round(last + ((52 - (points / 5)) * GameBoardModel.AutoEndCardPace.TotalSeconds) + GameBoardModel.AutoEndFinalPause.TotalSeconds + 0.05, 2);
            if (finish <= RankedGameVerifier.MatchSeconds)
            {
                if (points < 5 * 52)
                {
                    Append(text, SolitaireEvent.AutoEnd, finish, "", "", "");
                }

                Append(text, SolitaireEvent.GameOverWin, finish, "", "", "");
                (points, won, last) = (5 * 52, true, finish);
            }
        }

        board.Dispose();
        return new Recording(text.ToString(), points, won, last);
    }

    /// <summary>The stamped text of a game's records, as <see cref="Stamp"/> makes it.</summary>
    /// <param name="GameData">The event-log text, from the start record on.</param>
    /// <param name="LastSeconds">The elapsed time of its last record.</param>
    /// <param name="IsComplete">False when records were left out because the match would have ended.</param>
    public sealed record PacedLog(string GameData, double LastSeconds, bool IsComplete);

    /// <summary>
    /// The event-log text of <paramref name="records"/> (a game played on a level with
    /// <paramref name="drawCount"/> cards per draw) as a person at <paramref name="pace"/> would have
    /// left it: a start record, a first look at the deal, then each card move, draw and turn-over after
    /// its pace's time varied 0.6 to 1.6 times (by the seeded generator), a turn-up at the time of the
    /// move that caused it; records past <see cref="RankedGameVerifier.MatchSeconds"/> are left out.
    /// </summary>
    public static PacedLog Stamp(int level, int drawCount, IEnumerable<LogEvent> records, HumanPace pace, int paceSeed)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(pace);
        var variation = new SubtractiveGenerator(paceSeed);
        var text = new StringBuilder();
        Append(text, SolitaireEvent.StartGame, 0, level.ToString(CultureInfo.InvariantCulture), drawCount.ToString(CultureInfo.InvariantCulture), "");
        var at = pace.FirstLookSeconds;
        var last = 0.0;
        foreach (var record in records)
        {
            var step = record.Event switch
            {
                SolitaireEvent.CardMoveTo => pace.SecondsPerCardMove,
                SolitaireEvent.DrawCardToSteamPile => pace.SecondsPerDraw,
                SolitaireEvent.FillDrawPile => pace.SecondsPerTurnOver,
                _ => 0,
            };
            at += step * (0.6 + variation.NextDouble());
            var stamp = Math.Round(at, 2);
            if (stamp > RankedGameVerifier.MatchSeconds)
            {
                return new PacedLog(text.ToString(), last, false);
            }

            Append(text, record.Event, stamp, record.Parameter1, record.Parameter2, record.Parameter3);
            last = stamp;
        }

        return new PacedLog(text.ToString(), last, true);
    }

    private static void Append(StringBuilder text, string code, double elapsed, string parameter1, string parameter2, string parameter3) =>
        text.Append(code).Append(';').Append(elapsed.ToString("G15", CultureInfo.InvariantCulture)).Append(';')
            .Append(parameter1).Append(';').Append(parameter2).Append(';').Append(parameter3).Append('\n');
}
