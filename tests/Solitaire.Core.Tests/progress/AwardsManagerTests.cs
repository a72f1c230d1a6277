/*
 * Tests how AwardsManager grants, announces, counts and stores awards. Most tests fill
 * Globals.Scores or an EventLog, call CheckForAwards or AddAward, and then read AwardsEarned and
 * NewAwards. All this state is static, so the constructor and Dispose reset it around each test. A
 * toast handler added for each test records the notices sent.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Progress;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which the static Globals
/// and AwardsManager state requires.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AwardsManagerTests : IDisposable
{
    private readonly List<string> toasts = [];

    public AwardsManagerTests()
    {
        Globals.Reset();
        ToastManager.ToastSent += toasts.Add;
    }

    public void Dispose()
    {
        // The event is static and would otherwise keep this instance's list alive and go on
        // filling it during later tests.
        ToastManager.ToastSent -= toasts.Add;
        Globals.Reset();
    }

    [Fact]
    public void TheTableHoldsSeventyNineNamesInScreenOrderWithTheDoubleBlanks()
    {
        var table = AwardsManager.AllAwards;
        Assert.Equal(79, table.Count);
        Assert.Equal(79, table.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(
            [(0, "Played First Game"), (1, "First Wins"), (10, "300 Wins"), (11, "First Played"), (20, "300 Rounds Played"),
             (21, "Win 2 times in one session"), (24, "Win Under 320 Seconds"), (27, "Win Under 60 Seconds"), (28, "5 Challenges Played"),
             (33, "5 Challenges Won"), (38, "Reveal Card Streak 3x"), (46, "Reveal Card Streak 11x"), (47, "Speed Streak 3x"),
             (53, "Foundations Club Steak 4x"), (55, "Foundations Club Steak  6x"), (62, "Foundations Spade Steak  8x"),
             (67, "Foundations Diamond Steak  8x"), (72, "Foundations Heart Steak  8x"), (73, "Search the Deck x10"),
             (76, "Search the Deck x100"), (77, "Rate Game"), (78, "See More Games")],
            new[] { 0, 1, 10, 11, 20, 21, 24, 27, 28, 33, 38, 46, 47, 53, 55, 62, 67, 72, 73, 76, 77, 78 }.Select(i => (i, table[i])));
        // Four suits with the rungs 6x, 7x and 8x make twelve names with two blanks. The 4x and 5x
        // rungs have one blank, and lookups depend on the exact spelling.
        Assert.Equal(12, table.Count(name => name.Contains("Steak  ", StringComparison.Ordinal)));
        Assert.All(table.Where(name => name.Contains("  ", StringComparison.Ordinal)), name => Assert.Matches("^Foundations (Club|Spade|Diamond|Heart) Steak  [678]x$", name));
        // The cast reaches the mutating method that the read-only type hides, proving that callers
        // cannot change the shared table.
        Assert.Throws<NotSupportedException>(() => ((IList<string>)table).Add("x"));
    }

    [Fact]
    public void AnAwardIsRecordedAndAnnouncedOnce()
    {
        AwardsManager.AddAward("Rate Game");
        AwardsManager.AddAward("Rate Game");
        // Names are compared with case, so this is a different award with a notice of its own.
        AwardsManager.AddAward("rate game");

        Assert.Equal(["Rate Game", "rate game"], AwardsManager.AwardsEarned);
        Assert.Equal(["Rate Game", "rate game"], AwardsManager.NewAwards);
        Assert.Equal(["Achievement: Rate Game", "Achievement: rate game"], toasts);
    }

    [Fact]
    public void FirstWonGameOfANewPlayerGrantsTheFirstRungsInOrder()
    {
        var score = Globals.Scores.GetScore(1102);
        score.Attempts = 1;
        score.Wins = 1;
        // 200 seconds is under the 320 limit but over 180, so just one speed rung is granted.
        score.FastestTime = 200 * TimeSpan.TicksPerSecond;
        var appLog = new EventLog();
        appLog.Add(SolitaireEvent.StartGame, "1102", "3", "");
        appLog.Add(SolitaireEvent.GameOverWin, "", "", "");
        // "Win" is recorded like any other award but is not a name in the table. That is why five
        // awards are new while the count is four.
        AwardsManager.AddAward("Win");

        AwardsManager.CheckForAwards(appLog);

        Assert.Equal(["Win", "Played First Game", "First Wins", "First Played", "Win Under 320 Seconds"], AwardsManager.NewAwards);
        Assert.Equal(4, AwardsManager.GetAwardsEarnedCount());
    }

    /// <summary>
    /// Totals are summed over the records: 60 + 15 wins reach exactly 75, and 80 + 21 attempts pass
    /// 100. Challenges played are won plus lost, 12 + 9 = 21, which passes 20. Five wins in the log
    /// pass the session rungs for 2 and 4. The expected list also fixes the order in which the
    /// ladders are checked.
    /// </summary>
    [Fact]
    public void LaddersGrantEveryReachedRungLowestFirstAcrossTheSteps()
    {
        Globals.Scores.GetScore(1).Wins = 60;
        Globals.Scores.GetScore(1).Attempts = 80;
        Globals.Scores.GetScore(2).Wins = 15;
        Globals.Scores.GetScore(2).Attempts = 21;
        Globals.Scores.ChallengesWon = 12;
        Globals.Scores.ChallengesLost = 9;
        var appLog = new EventLog();
        for (var i = 0; i < 5; i++)
        {
            appLog.Add(SolitaireEvent.GameOverWin, "", "", "");
        }

        AwardsManager.CheckForAwards(appLog);

        Assert.Equal(
            [
                "Played First Game",
                "Win 2 times in one session", "Win 4 times in one session",
                "First Wins", "5 Wins", "10 Wins", "20 Wins", "50 Wins", "75 Wins",
                "First Played", "5 Rounds Played", "10 Rounds Played", "20 Rounds Played", "50 Rounds Played", "75 Rounds Played", "100 Rounds Played",
                "5 Challenges Played", "10 Challenges Played", "20 Challenges Played",
                "5 Challenges Won", "10 Challenges Won",
            ],
            AwardsManager.NewAwards);
    }

    [Fact]
    public void FourHundredRoundsAtFourHundredNinetyNineStartsIsRecordedButNotCounted()
    {
        // 499 is the last number of attempts below the next rung. The award "400 Rounds Played" is
        // stored, but the table has no such name, so the count is one less than the list.
        Globals.Scores.GetScore(1).Attempts = 499;

        AwardsManager.CheckForAwards(new EventLog());

        Assert.Contains("400 Rounds Played", AwardsManager.AwardsEarned);
        Assert.DoesNotContain("500 Rounds Played", AwardsManager.AwardsEarned);
        Assert.Equal("400 Rounds Played", AwardsManager.NewAwards[^1]);
        Assert.Equal(AwardsManager.AwardsEarned.Count - 1, AwardsManager.GetAwardsEarnedCount());
    }

    /// <summary>
    /// Times are in ticks, ten million to the second, so 3,200,000,000 is exactly 320 seconds and
    /// still qualifies, while one tick more does not. Likewise 1,200,000,001 just misses the 120
    /// second rung. Zero means that no win has been timed.
    /// </summary>
    [Theory]
    [InlineData(3_200_000_000L, new[] { "Win Under 320 Seconds" })]
    [InlineData(3_200_000_001L, new string[0])]
    [InlineData(1_800_000_000L, new[] { "Win Under 320 Seconds", "Win Under 180 Seconds" })]
    [InlineData(1_200_000_001L, new[] { "Win Under 320 Seconds", "Win Under 180 Seconds" })]
    [InlineData(600_000_000L, new[] { "Win Under 320 Seconds", "Win Under 180 Seconds", "Win Under 120 Seconds", "Win Under 60 Seconds" })]
    [InlineData(0L, new string[0])]
    public void FastestWinRungsIncludeTheirLimit(long fastestTicks, string[] expected)
    {
        Globals.Scores.GetScore(1).FastestTime = fastestTicks;
        // A record without a timed win must not be taken for the fastest one, or it would grant
        // all the speed rungs.
        Globals.Scores.GetScore(2).FastestTime = 0;

        AwardsManager.CheckForAwards(new EventLog());

        Assert.Equal(expected, AwardsManager.NewAwards.Where(name => name.StartsWith("Win Under", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFastestRecordedWinAmongManyRecordsCounts()
    {
        // These are 500 seconds, 100 seconds and no win. The minimum of the real times is 100,
        // which earns the 120 second rung but not the 60 second one.
        Globals.Scores.GetScore(1).FastestTime = 5_000_000_000;
        Globals.Scores.GetScore(2).FastestTime = 1_000_000_000;
        Globals.Scores.GetScore(3).FastestTime = 0;

        AwardsManager.CheckForAwards(new EventLog());

        Assert.Contains("Win Under 120 Seconds", AwardsManager.NewAwards);
        Assert.DoesNotContain("Win Under 60 Seconds", AwardsManager.NewAwards);
    }

    [Fact]
    public void SessionWinsCountFromTheApplicationLogOfThisProcessOnly()
    {
        var firstRun = new EventLog();
        firstRun.Add(SolitaireEvent.GameOverWin, "", "", "");
        AwardsManager.CheckForAwards(firstRun);
        // The same log is checked again after growing to two wins, since the session total is read
        // from the log and not added up over the checks.
        firstRun.Add(SolitaireEvent.GameOverWin, "", "", "");
        AwardsManager.CheckForAwards(firstRun);
        Assert.Contains("Win 2 times in one session", AwardsManager.NewAwards);

        // Reset and a fresh log imitate a restart. Reset also has to empty the earned list, or the
        // award from the first half would make the last assertion fail.
        Globals.Reset();
        var afterRestart = new EventLog();
        afterRestart.Add(SolitaireEvent.GameOverWin, "", "", "");
        AwardsManager.CheckForAwards(afterRestart);
        Assert.DoesNotContain("Win 2 times in one session", AwardsManager.AwardsEarned);
    }

    [Fact]
    public void CountOnlyTableNamesOnceEach()
    {
        // Only two entries count: "Rate Game", once despite its duplicate, and the club name with
        // two blanks. "Win", "500 Rounds Played" and the spelling with one blank are not in the
        // table.
        AwardsManager.AwardsEarned = ["Win", "Rate Game", "Rate Game", "500 Rounds Played", "Foundations Club Steak 6x", "Foundations Club Steak  6x"];
        Assert.Equal(2, AwardsManager.GetAwardsEarnedCount());
    }

    [Fact]
    public void AchievementRowsFollowTheTableAndTheEarnedListAtConstruction()
    {
        AwardsManager.AwardsEarned = ["Win", "Rate Game"];
        var rows = new AwardsViewModel().AwardItems;
        // Added after the rows were built, so it must not show: the view model takes the earned
        // state once, at construction. "Win" gets no row either, because rows come from the table.
        AwardsManager.AddAward("See More Games");

        Assert.Equal(79, rows.Count);
        Assert.Equal(AwardsManager.AllAwards, rows.Select(row => row.Award));
        Assert.Equal(AwardsManager.AllAwards, rows.Select(row => row.Title));
        var earned = Assert.Single(rows, row => row.Earned);
        Assert.Equal(("Rate Game", 77), (earned.Award, rows.IndexOf(earned)));
    }

    [Fact]
    public void StoredAwardsKeepTheirOrderThroughSaveAndLoad()
    {
        using var folder = new TempFolder();
        var host = new PlatformHost(folder.Path);
        // Written through the host before Globals.Load, as if left by an earlier run.
        host.SaveFile("awards.xml", new List<string> { "See More Games", "Win", "First Wins" });

        Globals.Load(host);
        AwardsManager.AddAward("Rate Game");
        Globals.Save();

        Assert.Equal(["See More Games", "Win", "First Wins", "Rate Game"], host.LoadFile<List<string>>("awards.xml"));
        // Loaded awards are not new; only the one added since the load appears here.
        Assert.Equal(["Rate Game"], AwardsManager.NewAwards);
    }

    [Fact]
    public void AFailingNoticeHandlerDoesNotStopTheAward()
    {
        // Stands for a screen that has gone away while still subscribed. Its exception must not
        // escape from AddAward or undo the recorded award.
        static void Broken(string message) => throw new InvalidOperationException("screen gone");
        ToastManager.ToastSent += Broken;
        try
        {
            AwardsManager.AddAward("Rate Game");
        }
        finally
        {
            ToastManager.ToastSent -= Broken;
        }

        Assert.Equal(["Rate Game"], AwardsManager.AwardsEarned);
        Assert.Equal(["Achievement: Rate Game"], toasts);
    }

    [Fact]
    public async Task AwardsFromWorkersWhileTheFrameLoopReadsAndSavesStayWhole()
    {
        using var folder = new TempFolder();
        Globals.Load(new PlatformHost(folder.Path));
        var names = Enumerable.Range(0, 400).Select(i => "Award " + i).ToArray();

        var workers = Enumerable.Range(0, 4).Select(w => Task.Run(() =>
        {
            // Each worker takes every fourth index from its own start, so the 400 names are shared
            // out without overlap and each is added once.
            for (var i = w; i < names.Length; i += 4)
            {
                AwardsManager.AddAward(names[i]);
                // The increment is a read followed by a write, so without the lock two workers
                // could lose a win and the total of 400 below would fall short.
                lock (Globals.SyncRoot)
                {
                    Globals.Scores.GetScore(i % 50).Wins++;
                }

                AwardsManager.CheckForAwards(new EventLog());
            }
        })).ToArray();
        var reader = Task.Run(() =>
        {
            // A failed worker also counts as completed, so this loop ends even then, and WhenAll
            // reports the failure.
            while (!workers.All(w => w.IsCompleted))
            {
                _ = new AwardsViewModel().AwardItems.Count + AwardsManager.GetAwardsEarnedCount();
                Globals.Save();
            }
        });
        await Task.WhenAll([.. workers, reader]);
        // The reader's last save may have run before the last award was added, so one more is
        // needed before the files are compared.
        Globals.Save();

        // The workers run CheckForAwards at the same time and may reach the same rung together; it
        // must still be recorded only once.
        Assert.Equal(AwardsManager.AwardsEarned.Count, AwardsManager.AwardsEarned.Distinct().Count());
        // Only a subset is checked, because the growing win total earns ladder awards besides the
        // 400 names.
        Assert.Subset(AwardsManager.AwardsEarned.ToHashSet(), names.ToHashSet());
        Assert.Equal(400, new PlatformHost(folder.Path).LoadFile<Scores>("scores.xml").Sum(s => s.Wins));
        Assert.Equal(AwardsManager.AwardsEarned, new PlatformHost(folder.Path).LoadFile<List<string>>("awards.xml"));
    }
}
