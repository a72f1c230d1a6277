/*
 * Checks the records behind a player's profile, scores and challenges through their public
 * members. Each test builds its own objects, so no instance is shared; the current culture, which
 * outlives a test, is put back after use. Stamps are compared against a ManualClock, and change
 * notices are collected through PropertyChanged.
 */
using System.Globalization;
using Solitaire.Core.Data;

namespace Solitaire.Core.Tests.Data;

public class RecordTests
{
    /// <summary>
    /// A tick is 100 nanoseconds, so 754,000,000 ticks are 75.4 seconds and show as 01:15 with the
    /// fraction cut. 39,300,000,000 ticks are 3,930 seconds, or 1:05:30, and the hour is dropped to
    /// give 05:30. A negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(754_000_000L, "01:15")]
    [InlineData(0L, "00:00")]
    [InlineData(39_300_000_000L, "05:30")]
    [InlineData(-5L, "00:00")]
    public void LastTimeStringShowsMinutesAndSecondsWithinTheHour(long ticks, string expected)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, new Score { LastTime = ticks }.LastTimeString);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void GetScoreCreatesOneStampedRecordPerLevel()
    {
        var clock = new ManualClock();
        var scores = new Scores { Clock = clock };
        var first = scores.GetScore(42);
        // The clock moves between the calls, so a record stamped again on the second call would
        // fail the ten-second subtraction below.
        clock.AdvanceSeconds(10);
        var second = scores.GetScore(42);
        Assert.Same(first, second);
        Assert.Equal((42, 0, 0, clock.Now.AddSeconds(-10)), (first.Name, first.Attempts, first.Wins, first.TimeStamp));
        scores.GetScore(7);
        Assert.Equal([42, 7], scores.Select(s => s.Name));
    }

    [Fact]
    public void AvatarListIsANewListOfEightPathsEachTime()
    {
        var avatars = Avatar.GetAllAvatars();
        Assert.Equal(8, avatars.Count);
        Assert.Equal("/Avatars/user_256.png", avatars[0]);
        Assert.Equal("/Avatars/librarian_256.png", avatars[7]);
        avatars.Clear();
        Assert.Equal(8, Avatar.GetAllAvatars().Count);
    }

    [Fact]
    public void UserAnnouncesProfileChangesButNotLoginFlags()
    {
        var user = new User();
        var names = new List<string?>();
        user.PropertyChanged += (_, e) => names.Add(e.PropertyName);
        user.UserName = "Ann";
        // Setting an equal value still announces, which is why UserName is expected twice.
        user.UserName = "Ann";
        user.Rating = null;
        user.Avatar = "/Avatars/clown_256.png";
        user.IsLoggedIn = true;
        user.FacebookId = "1";
        user.OptOutOfFacebook = true;
        Assert.Equal(["UserName", "UserName", "Rating", "Avatar"], names);
        Assert.Equal("Ann", user.UserName);
    }

    [Fact]
    public void NewUserHasTheDefaultProfileAndADeviceIdBelowOneThousandMillion()
    {
        var user = new User();
        Assert.Equal((0, "No Name", null, 1000L, "Bronze", null, null, "/Avatars/user_256.png"),
            (user.Id, user.UserName, user.Email, user.Rating, user.League, user.LeagueRank, user.GlobalRank, user.Avatar));
        // Parsing and formatting back must give the same text, so an id padded with zeros, such as
        // 0042, would fail.
        var deviceId = long.Parse(user.DeviceId!, CultureInfo.InvariantCulture);
        Assert.InRange(deviceId, 0, 999_999_999);
        Assert.Equal(user.DeviceId, deviceId.ToString(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ChallengeParsesItsRecordedGameAfreshOnEveryRead()
    {
        // The middle line has no fields and is dropped, so two records remain.
        var challenge = new Challenge { GamesData = "sg;0.21;1102;3;\nbad\ndc;1;;;\n" };
        var first = challenge.EventLog;
        Assert.Equal(["sg", "dc"], first.Items.Select(r => r.Event));
        first.Items.Clear();
        Assert.Equal(2, challenge.EventLog.Items.Count);
        Assert.Empty(new Challenge().EventLog.Items);
    }
}
