/*
 * Makes the data that other benchmarks load, save and parse. LongGameLog writes a log in its text
 * form and has EventLog parse it; FillGlobals puts that log, scores, awards and challenges into
 * the static Globals. Values come from loop indexes and fixed dates, so runs are comparable.
 * FillGlobals does not call Globals.Save, which is left to the caller.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Benchmarks;

/// <summary>A long-time player's data: 1,000 score records, a 400-record game log, every award, 20 challenges.</summary>
internal static class SaveDataFixture
{
    public static EventLog LongGameLog()
    {
        var log = new EventLog();
        var text = new System.Text.StringBuilder("sg;0.21;1102;3;\n");
        string[] piles = ["pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "ps"];
        // Starts at 1 because the header line is the first of the 400.
        for (var i = 1; i < 400; i++)
        {
            // The invariant culture keeps the decimal point on machines that write a comma, and
            // the times rise with i: 2 gives 2.74.
            var elapsed = (i * 1.37).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
            // Only the shape of a game is needed, as no board plays these lines here. For i = 5
            // the line is cm;6.85;0601;pr6;pl2.
            text.Append((i % 4) switch
            {
                0 => $"dc;{elapsed};;;\n",
                1 => $"cm;{elapsed};{i % 13 + 1:00}{i % 4:00};{piles[i % 10]};{piles[(i + 3) % 10]}\n",
                2 => $"sf;{elapsed};{i % 13 + 1:00}{(i + 1) % 4:00};{piles[i % 7]};{piles[i % 7]}\n",
                _ => $"cm;{elapsed};{i % 13 + 1:00}{i % 4:00};{piles[(i + 5) % 10]};{piles[i % 10]}\n",
            });
        }

        log.Deserialize(text.ToString());
        return log;
    }

    public static void FillGlobals(IPlatform platform)
    {
        Globals.Reset();
        Globals.Load(platform);
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);
        for (var level = 0; level < 1_000; level++)
        {
            var score = Globals.Scores.GetScore(level);
            score.Attempts = level % 7 + 1;
            score.Wins = level % 5;
            score.MinMoves = 80 + level % 60;
            // In ticks: 150 seconds at level 0 and about 1.23 more per level; LastTime is 5
            // seconds longer.
            score.FastestTime = 1_500_000_000L + level * 12_345_678L;
            score.LastTime = score.FastestTime + 50_000_000;
            score.Stars = 20 * (level % 5 + 1);
            score.DrawCount = level % 2 == 0 ? 1 : 3;
            score.TimeStamp = start.AddMinutes(level * 37);
        }

        // Must come before the challenges, each of which carries the serialized text of this log.
        Globals.EventLog = LongGameLog();
        foreach (var award in AwardsManager.AllAwards)
        {
            AwardsManager.AddAward(award);
        }

        for (var i = 0; i < 20; i++)
        {
            Globals.Challenges.Add(new Challenge
            {
                Id = i,
                Name = "Opponent " + i,
                Level = i * 11,
                ChallengerName = "Player " + i,
                ChallengerRating = 1000 + i,
                GamesData = Globals.EventLog.Serialize(),
                Type = "Ranked",
                Score = i * 0.5,
                CreateDate = start.AddDays(i),
            });
        }

        Globals.User.UserName = "A long-time player";
        Globals.User.Email = "player@example.invalid";
    }
}
