using System.Globalization;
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

            return ComputerRecording.Stamp(level, drawCount, board.GameLog.Items, pace, paceSeed).GameData;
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
}
