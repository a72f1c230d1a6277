/*
 * Pins the text form of the event log and the rules for adding, reading and querying records. Most
 * checks write records, compare the exact text or read text back, with a manual clock wherever the
 * elapsed time is taken from the log itself. Adding honours the logging switch and raises notices,
 * while reading replaces the content silently. The helper queries depend on the "sg" record, which
 * carries the level and the draw count.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class EventLogTests
{
    [Fact]
    public void SerializesFiveFieldsPerLine()
    {
        var clock = new ManualClock();
        var log = new EventLog(clock);
        clock.AdvanceSeconds(0.21);
        log.Add(SolitaireEvent.StartGame, "1102", "3", "");
        // Elapsed times count from the log's creation, not from the previous record: 0.21 + 20.46
        // = 20.67, and 3.06 more gives 23.73.
        clock.AdvanceSeconds(20.46);
        log.Add(SolitaireEvent.CardMoveTo, "0903", "pr7", "pr1");
        clock.AdvanceSeconds(3.06);
        log.Add(SolitaireEvent.DrawCardToSteamPile, "", "", "");
        Assert.Equal("sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\ndc;23.73;;;\n", log.Serialize());
        Assert.Equal("", new EventLog().Serialize());
    }

    /// <summary>
    /// Trailing zeros and a needless decimal point are dropped, and large values are written
    /// without grouping or an exponent.
    /// </summary>
    [Theory]
    [InlineData(27.70, "27.7")]
    [InlineData(5, "5")]
    [InlineData(156.3, "156.3")]
    [InlineData(0.21, "0.21")]
    [InlineData(1234567.89, "1234567.89")]
    public void ElapsedTimeUsesTheShortInvariantForm(double elapsed, string expected)
    {
        var log = new EventLog();
        log.Add(new LogEvent("dc", "", "", "", elapsed));
        Assert.Equal($"dc;{expected};;;\n", log.Serialize());
    }

    /// <summary>
    /// German number format uses a decimal comma, which would make the log unreadable on a device
    /// with another culture. Both writing and reading must ignore the thread's setting.
    /// </summary>
    [Fact]
    public void ElapsedTimeIsWrittenWithAPointUnderAnyCulture()
    {
        var previous = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var log = new EventLog();
            log.Add(new LogEvent("dc", "", "", "", 0.5));
            Assert.Equal("dc;0.5;;;\n", log.Serialize());
            // The last line counts even without a line end.
            log.Deserialize("dc;2.25;;;");
            Assert.Equal(2.25, log.Items[0].TimeElapsed);
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is restored even when an
            // assertion fails.
            Thread.CurrentThread.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// 0.125 lies midway between 0.12 and 0.13 and goes to the even digit, 0.12; 0.135 goes up to
    /// 0.14 by the same rule.
    /// </summary>
    [Theory]
    [InlineData(0.125, 0.12)]
    [InlineData(0.135, 0.14)]
    [InlineData(10.004, 10.0)]
    public void ElapsedTimeRoundsHalvesToEven(double seconds, double expected)
    {
        var clock = new ManualClock();
        var log = new EventLog(clock);
        // Rounding to whole ticks keeps a binary fraction from landing one tick below the half,
        // which would change the result.
        clock.Advance(TimeSpan.FromTicks((long)Math.Round(seconds * TimeSpan.TicksPerSecond)));
        Assert.Equal(expected, log.GetElaspedTime());
    }

    [Fact]
    public void ReadingSkipsMalformedLines()
    {
        var log = new EventLog();
        // Only the first "sg" and the first "cm" survive: "xx;1" has two fields, "abc" is no
        // number, NaN is not finite and the last line has six fields.
        log.Deserialize("sg;0.21;1102;3;\nxx;1\n\r\ncm;20.67;0903;pr7;pr1\rcm;abc;0903;pr7;pr1\r\ndc;NaN;;;\ndc;1;;;;\n");
        Assert.Equal(["sg", "cm"], log.Items.Select(r => r.Event));
        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(log));
        Assert.Equal(3, SolitaireEventLogHelper.DrawCount(log));
        Assert.Equal(1, SolitaireEventLogHelper.CardMoves(log));
        Assert.True(SolitaireEventLogHelper.IsReadable(log));
        var move = log.Items[1];
        Assert.Equal(("0903", "pr7", "pr1", 20.67), (move.Parameter1, move.Parameter2, move.Parameter3, move.TimeElapsed));
    }

    /// <summary>
    /// IsLogging blocks Add but not Deserialize, so a saved log can be loaded while recording is
    /// off, and listeners hear nothing of it.
    /// </summary>
    [Fact]
    public void ReadingReplacesRecordsSilentlyEvenWhenNotLogging()
    {
        var log = new EventLog { IsLogging = false };
        log.Items.Add(new LogEvent("dc", "", "", ""));
        var notices = 0;
        log.PropertyChanged += (_, _) => notices++;
        log.CollectionChanged += (_, _) => notices++;
        log.Deserialize("fd;1.5;;;\n");
        Assert.Equal("fd", Assert.Single(log.Items).Event);
        Assert.Equal(0, notices);
    }

    [Fact]
    public void RoundTripOfALongLogKeepsEveryRecord()
    {
        var log = new EventLog();
        var codes = new[] { "cm", "sf", "dc", "fd", "ae", "wi" };
        log.Add(new LogEvent("sg", "1102", "3", "", 0.21));
        for (var i = 0; i < 500; i++)
        {
            // The different divisors vary which parameters are empty, and two decimals keep each
            // time exact through the text, so plain equality is enough.
            log.Add(new LogEvent(codes[i % codes.Length], i % 3 == 0 ? "0903" : "", i % 2 == 0 ? "pr7" : "", i % 5 == 0 ? "ps" : "", Math.Round(i * 1.37, 2)));
        }

        var copy = new EventLog();
        copy.Deserialize(log.Serialize());
        Assert.Equal(
            log.Items.Select(r => (r.Event, r.Parameter1, r.Parameter2, r.Parameter3, r.TimeElapsed)),
            copy.Items.Select(r => (r.Event, r.Parameter1, r.Parameter2, r.Parameter3, r.TimeElapsed)));
    }

    [Fact]
    public void AddWhileNotLoggingIsDroppedWithoutNotice()
    {
        var log = new EventLog { IsLogging = false };
        var notices = 0;
        log.PropertyChanged += (_, _) => notices++;
        log.Add("dc", "", "", "");
        Assert.Empty(log.Items);
        Assert.Equal(0, notices);
    }

    /// <summary>
    /// Listeners may read the log from either handler: the count is already 1 when the property
    /// notice arrives, and the collection notice follows it.
    /// </summary>
    [Fact]
    public void AddNotifiesPropertyThenCollectionAfterTheRecordIsIn()
    {
        var log = new EventLog();
        var seen = new List<string>();
        log.PropertyChanged += (_, e) => seen.Add($"P:{e.PropertyName}:{log.Items.Count}");
        log.CollectionChanged += (_, e) => seen.Add($"C:{e.PropertyName}:{log.Items.Count}");
        log.Add("dc", "", "", "");
        Assert.Equal(["P:LogEvent:1", "C:LogEvent:1"], seen);
    }

    /// <summary>
    /// Without an "sg" record the level is -1 and the draw count 3. Two such records make both
    /// values unreadable, whereas one bad field, such as a level beyond the int range, spoils only
    /// its own value. A draw count of 2 is returned as it stands, but the log is then not readable.
    /// </summary>
    [Theory]
    [InlineData("", -1, 3, false)]
    [InlineData("cm;1;0903;pr7;pr1\n", -1, 3, false)]
    [InlineData("sg;0;17;1;\n", 17, 1, true)]
    [InlineData("sg;0;17;2;\n", 17, 2, false)]
    [InlineData("sg;0;17;1;\nsg;0;18;3;\n", SolitaireEventLogHelper.Unreadable, SolitaireEventLogHelper.Unreadable, false)]
    [InlineData("sg;0;abc;3;\n", SolitaireEventLogHelper.Unreadable, 3, false)]
    [InlineData("sg;0;12;three;\n", 12, SolitaireEventLogHelper.Unreadable, false)]
    [InlineData("sg;0;99999999999;3;\n", SolitaireEventLogHelper.Unreadable, 3, false)]
    public void StartRecordQueries(string text, int level, int drawCount, bool readable)
    {
        var log = new EventLog();
        log.Deserialize(text);
        Assert.Equal(level, SolitaireEventLogHelper.GetLevel(log));
        Assert.Equal(drawCount, SolitaireEventLogHelper.DrawCount(log));
        Assert.Equal(readable, SolitaireEventLogHelper.IsReadable(log));
    }

    /// <summary>
    /// The text form leaves out the third parameter and the time, so it cannot replace the
    /// serialized line.
    /// </summary>
    [Fact]
    public void RecordTextFormIsForDiagnostics()
    {
        Assert.Equal("Event:cm Parameter1:0903 Parameter2:pr7", new LogEvent("cm", "0903", "pr7", "pr1", 3).ToString());
        Assert.Same(EventLog.App, EventLog.App);
    }
}
