using System.Globalization;
using System.Text;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.FairPlay;

/// <summary>
/// A game of a deal played by one computer player, or taken over after some actions by a second one,
/// stamped with a person's pace and cut at the end of the match, as a posted log would be.
/// </summary>
internal static class PacedGame
{
    /// <summary>One player.</summary>
    public static string Play(int level, int drawCount, Player player, HumanPace pace, int paceSeed) =>
        Play(level, drawCount, player, int.MaxValue, player, pace, paceSeed);

    /// <summary>The first player takes <paramref name="handOver"/> actions, then the second plays on.</summary>
    public static string Play(int level, int drawCount, Player first, int handOver, Player then, HumanPace pace, int paceSeed)
    {
        var board = new GameBoardModel(level, drawCount, true, new GameBoardServices { RunFinish = _ => Task.CompletedTask, PickRandomLevel = () => 0 });
        try
        {
            var opening = new ComputerPlayer(board, first.Seed) { Attention = first.Attention };
            var taken = 0;
            while (taken < handOver && opening.Step() == ComputerGameOutcome.Playing)
            {
                taken++;
            }

            if (taken == handOver)
            {
                new ComputerPlayer(board, then.Seed) { Attention = then.Attention }.Play();
            }

            return Stamp(level, drawCount, board.GameLog.Items, pace, paceSeed);
        }
        finally
        {
            board.Dispose();
        }
    }

    /// <summary>True when the game's moves bring every card home or start the board's automatic finish.</summary>
    public static bool IsWon(string gameData) => RankedGameVerifier.Verify(new RankedGameClaim(int.Parse(gameData.Split(';')[2], CultureInfo.InvariantCulture), gameData, "Sent", 0), null) is { IsAccepted: true } verdict
        && verdict.PlayerPoints == 5 * 52;

    /// <summary>The number of actions (card moves, draws, turn-overs) the player takes in a whole game of the deal.</summary>
    public static int ActionsOf(int level, int drawCount, Player player)
    {
        var board = new GameBoardModel(level, drawCount, true, new GameBoardServices { RunFinish = _ => Task.CompletedTask, PickRandomLevel = () => 0 });
        try
        {
            var computer = new ComputerPlayer(board, player.Seed) { Attention = player.Attention };
            computer.Play();
            return computer.Actions;
        }
        finally
        {
            board.Dispose();
        }
    }

    // The same stamping as the service's seeded recordings: a first look, then each action after its pace's time, varied 0.6 to 1.6 times.
    private static string Stamp(int level, int drawCount, IEnumerable<LogEvent> records, HumanPace pace, int paceSeed)
    {
        var variation = new SubtractiveGenerator(paceSeed);
        var text = new StringBuilder();
        Append(text, SolitaireEvent.StartGame, 0, level.ToString(CultureInfo.InvariantCulture), drawCount.ToString(CultureInfo.InvariantCulture), "");
        var at = pace.FirstLookSeconds;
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
                break;
            }

            Append(text, record.Event, stamp, record.Parameter1, record.Parameter2, record.Parameter3);
        }

        return text.ToString();
    }

    private static void Append(StringBuilder text, string code, double elapsed, string parameter1, string parameter2, string parameter3) =>
        text.Append(code).Append(';').Append(elapsed.ToString("G15", CultureInfo.InvariantCulture)).Append(';')
            .Append(parameter1).Append(';').Append(parameter2).Append(';').Append(parameter3).Append('\n');
}
