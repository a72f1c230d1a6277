/*
 * Feeds hand-made logs to InGameStreaks.AwardFor and checks the award text it returns for the
 * newest record, or null. LogFixture builds each log in order and moves its own time forward with
 * every record, so a test controls the gaps. Award can be asked again as the log grows, because
 * each call passes the whole list and the fixture keeps no result. Texts are compared character
 * for character, spelling and spacing included.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>The streak rules over small logs whose time stamps the test sets.</summary>
public class StreakTests
{
    /// <summary>
    /// The number in the text is one less than the turns: three turning moves earn nothing, four
    /// give 3x and five give 4x. The opening move turns nothing up and does not count.
    /// </summary>
    [Fact]
    public void FourTurningMovesInARowEarnTheRevealStreakAtTheFourthTurn()
    {
        var log = new LogFixture().Start().Move("pr1");
        log.Move("pr2").TurnUp().Move("pr3").TurnUp().Move("pr4").TurnUp();
        Assert.Null(log.Award());

        log.Move("pr5").TurnUp();
        Assert.Equal("Reveal Card Streak 3x", log.Award());

        log.Move("pr6").TurnUp();
        Assert.Equal("Reveal Card Streak 4x", log.Award());
    }

    [Fact]
    public void ADrawEndsTheRevealWalk()
    {
        var unbroken = new LogFixture().Start();
        var broken = new LogFixture().Start();
        for (var i = 0; i < 5; i++)
        {
            unbroken.Move("pr1").TurnUp();
            broken.Move("pr1").TurnUp();
            // The draw comes after the second pair, so only three turning moves follow it, one
            // short of an award.
            if (i == 1)
            {
                broken.Draw();
            }
        }

        Assert.Equal("Reveal Card Streak 4x", unbroken.Award());
        Assert.Null(broken.Award());
    }

    [Fact]
    public void MoveAndTurnUpStampedInTheSameTickStillCount()
    {
        var log = new LogFixture().Start().Move("pr1");
        for (var i = 0; i < 4; i++)
        {
            log.Move("pr2").TurnUp(afterSeconds: 0);
        }

        Assert.Equal("Reveal Card Streak 3x", log.Award());
    }

    [Fact]
    public void ThreeQuickMovesEarnTheSpeedStreakAndASlowFourthDoesNot()
    {
        var log = new LogFixture().Start().Move("pr1");
        // The moves to pr2, pr3 and pr4 are 0.3 seconds apart, and the turn between them counts
        // neither as a move nor as a break. The move to pr1 is 0.6 seconds earlier and stays out.
        log.Move("pr2", afterSeconds: 0.6).Move("pr3", afterSeconds: 0.3).TurnUp(afterSeconds: 0.1).Move("pr4", afterSeconds: 0.2);
        Assert.Equal("Speed Streak 3x", log.Award());

        log.Move("pr5", afterSeconds: 0.6);
        Assert.Null(log.Award());
    }

    [Theory]
    [InlineData(0.5, "Speed Streak 4x")]
    [InlineData(0.501, null)]
    public void MovesAtMostHalfASecondApartAreQuick(double gap, string? award)
    {
        var log = new LogFixture().Start();
        for (var i = 0; i < 4; i++)
        {
            // The first gap only parts the moves from the start record; the three gaps between the
            // four moves decide.
            log.Move("pr" + (i + 1), afterSeconds: i == 0 ? 5 : gap);
        }

        Assert.Equal(award, log.Award());
    }

    [Theory]
    [InlineData("pl3 pl3 pl3 pl3", "Foundations Heart Steak 4x")]
    [InlineData("pl1 pl2 pl3 pl4", "Foundations Steak 4x")]
    [InlineData("pl4 pl4 pl4 pl4 pl4", "Foundations Diamond Steak 5x")]
    [InlineData("pl1 pl1 pl1 pl1 pl1 pl1", "Foundations Club Steak  6x")]
    [InlineData("pl2 pl1 pl2 pl2 pl2 pl2 pl2", "Foundations Spade Steak 5x")]
    [InlineData("pl1 pl2 pl1 pl2 pl1 pl2 pl1 pl2", "Foundations Steak  8x")]
    [InlineData("pl1 pl2 pl1 pl2 pl1 pl2 pl1 pl2 pl3", null)]
    [InlineData("pl3 pl3 pl3", null)]
    public void MovesInARowToTheFoundationsEarnTheirStreak(string destinations, string? award)
    {
        // A cascade move bounds the run, and the default gap of one second keeps the speed streak
        // out. In the case ending with five pl2, the suit run is counted back to the pl1 move,
        // giving 5x.
        var log = new LogFixture().Start().Move("pr1");
        foreach (var destination in destinations.Split(' '))
        {
            log.Move(destination);
        }

        Assert.Equal(award, log.Award());
    }

    [Fact]
    public void SuitStreakWinsOverTheOtherStreaksOfTheSameMove()
    {
        var log = new LogFixture().Start().Move("pr1");
        for (var i = 0; i < 4; i++)
        {
            // These gaps make a quick run as well, yet only the suit award is returned.
            log.Move("pl2", afterSeconds: 0.1);
        }

        Assert.Equal("Foundations Spade Steak 4x", log.Award());
    }

    [Fact]
    public void TenDrawsEarnTheDeckSearchWhateverTurnOversLieBetween()
    {
        var log = new LogFixture().Start();
        for (var i = 1; i <= 9; i++)
        {
            log.Draw();
            if (i % 3 == 0)
            {
                log.Fill();
            }
        }

        // The newest record is now a turn-over after nine draws; the next draw is the tenth, and
        // the eleventh earns nothing again.
        Assert.Null(log.Award());
        log.Draw();
        Assert.Equal("Search the Deck x10", log.Award());
        log.Draw();
        Assert.Null(log.Award());

        var interrupted = new LogFixture().Start();
        for (var i = 0; i < 10; i++)
        {
            interrupted.Draw();
            // Five draws come before the move and five after it, and the two groups are not added
            // up.
            if (i == 4)
            {
                interrupted.Move("pr1");
            }
        }

        Assert.Null(interrupted.Award());
    }

    [Theory]
    [InlineData(20, "Search the Deck x20")]
    [InlineData(50, "Search the Deck x50")]
    [InlineData(100, "Search the Deck x100")]
    [InlineData(200, "Search the Deck x200")]
    [InlineData(30, null)]
    public void DeckSearchMarks(int draws, string? award)
    {
        var log = new LogFixture().Start();
        for (var i = 0; i < draws; i++)
        {
            log.Draw();
        }

        Assert.Equal(award, log.Award());
    }

    [Theory]
    [InlineData("sg")]
    [InlineData("fd")]
    [InlineData("ae")]
    [InlineData("wi")]
    [InlineData("ud")]
    public void OtherRecordsEarnNothing(string code)
    {
        var log = new LogFixture().Start();
        for (var i = 0; i < 10; i++)
        {
            log.Draw();
        }

        // Ten draws alone would earn x10, so the null shows that the newest record's kind decides.
        log.Add(code, "", "");
        Assert.Null(log.Award());
        Assert.Null(InGameStreaks.AwardFor([]));
    }

    [Fact]
    public void WalksFollowLogPositionsNotTimeStamps()
    {
        // A record stamped earlier than the records before it (the clock was set back) still counts
        // where it stands in the log: the move to a cascade breaks the foundation streak.
        var log = new LogFixture().Start().Move("pr1");
        log.Move("pl1").Move("pl1").Move("pl1");
        // Sorted by time this record would come first and leave four pl1 moves in a row, enough
        // for an award.
        log.Add("cm", "pl1", "pr2", atSeconds: -100);
        log.Move("pl1");
        Assert.Null(log.Award());
    }

    /// <summary>A log built record by record; each record is stamped a given time after the previous one.</summary>
    private sealed class LogFixture
    {
        private readonly List<LogEvent> records = [];
        private DateTime now = new(2026, 12, 1, 10, 0, 0);

        public LogFixture Start() => Add("sg", "1102", "3");

        public LogFixture Move(string destination, double afterSeconds = 1) => Add("cm", "0903", destination, afterSeconds);

        public LogFixture TurnUp(double afterSeconds = 0.01) => Add("sf", "0002", "pr2", afterSeconds);

        public LogFixture Draw() => Add("dc", "", "");

        public LogFixture Fill() => Add("fd", "", "");

        public LogFixture Add(string code, string parameter1, string parameter2, double afterSeconds = 1, double? atSeconds = null)
        {
            // Time always goes on by afterSeconds; atSeconds shifts only this record's stamp, so
            // later records are not dragged back with it.
            now = now.AddSeconds(afterSeconds);
            var stamp = atSeconds is { } at ? now.AddSeconds(at) : now;
            records.Add(new LogEvent(code, parameter1, parameter2, "pr1") { TimeStamp = stamp });
            return this;
        }

        public string? Award() => InGameStreaks.AwardFor(records);
    }
}
