using Solitaire.Core.Data;
using Solitaire.Core.Engine;

namespace Solitaire.LevelTool;

/// <summary>The figures of one level: its catalogue entry and its wins per draw count.</summary>
internal sealed record LevelMeasurement(Level Level, int WinsDrawOne, int WinsDrawThree, long Actions)
{
    /// <summary>Tie-break seeds are unique per level, draw count and attempt as long as attempts stay below this.</summary>
    public const int MaxAttemptsPerDrawCount = 500;

    /// <summary>
    /// Plays the level <paramref name="attemptsPerDrawCount"/> times with one card per draw and as
    /// many with three, each game with its own tie-break seed, and sums them into one entry: the
    /// catalogue has one win rate per level, whichever draw count the player then chooses.
    /// </summary>
    public static LevelMeasurement Of(int level, int attemptsPerDrawCount, double attention, HumanPace pace)
    {
        var tally = new Tally();
        Play(level, attemptsPerDrawCount, attention, pace, tally);
        var totalWins = tally.Wins[0] + tally.Wins[1];
        var entry = new Level
        {
            Name = level,
            Attempts = tally.Attempts,
            Wins = totalWins,
            MinMoves = totalWins == 0 ? 0 : tally.MinMoves,
            AvgMoves = totalWins == 0 ? 0 : (int)Math.Round(tally.TotalMoves / (double)totalWins),
            MinSeconds = totalWins == 0 ? 0 : (int)Math.Round(tally.MinSeconds),
            AvgSeconds = totalWins == 0 ? 0 : (int)Math.Round(tally.TotalSeconds / totalWins),
            WinRate = totalWins / (double)tally.Attempts,
        };
        return new LevelMeasurement(entry, tally.Wins[0], tally.Wins[1], tally.Actions);
    }

    /// <summary>The seed of one game: distinct for every level, draw count and attempt, and the same on every run.</summary>
    public static int TieBreakSeed(int level, int drawCount, int attempt) =>
        (level * 1000) + (drawCount == 1 ? 0 : MaxAttemptsPerDrawCount) + attempt;

    private static void Play(int level, int attemptsPerDrawCount, double attention, HumanPace pace, Tally tally)
    {
        foreach (var (drawCount, slot) in new[] { (1, 0), (3, 1) })
        {
            for (var attempt = 0; attempt < attemptsPerDrawCount; attempt++)
            {
                // The board is never started: a started board would finish a won game by itself, with
                // pauses for the eye; the pace model adds the time that finish takes.
                var board = new GameBoardModel(level, drawCount, true);
                var player = new ComputerPlayer(board, TieBreakSeed(level, drawCount, attempt)) { Attention = attention };
                var outcome = player.Play();
                tally.Attempts++;
                tally.Actions += player.Actions;
                if (outcome != ComputerGameOutcome.Won)
                {
                    continue;
                }

                var seconds = pace.SecondsOf(player, Dealer.DeckSize - CardsHome(board));
                tally.Wins[slot]++;
                tally.MinMoves = Math.Min(tally.MinMoves, player.CardMoves);
                tally.MinSeconds = Math.Min(tally.MinSeconds, seconds);
                tally.TotalMoves += player.CardMoves;
                tally.TotalSeconds += seconds;
            }
        }
    }

    private static int CardsHome(GameBoardModel board)
    {
        var home = 0;
        foreach (var name in (string[])["pl1", "pl2", "pl3", "pl4"])
        {
            home += board.GetCardPileByName(name)!.Count;
        }

        return home;
    }

    private sealed class Tally
    {
        public int[] Wins { get; } = new int[2];

        public int Attempts { get; set; }

        public long Actions { get; set; }

        public int MinMoves { get; set; } = int.MaxValue;

        public double MinSeconds { get; set; } = double.MaxValue;

        public long TotalMoves { get; set; }

        public double TotalSeconds { get; set; }
    }
}
