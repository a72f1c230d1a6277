/*
 * Checks how PlatformHost stores records as XML files and reads them back: exact bytes, round
 * trips, damaged input, failed writes, file name rules and the choice of data folder. Each test
 * has its own temp folder with separate data and content subfolders. Tests that save go through
 * the host, while tests that need odd input create the data folder and write raw text themselves.
 * Round trips compare records through Members, which turns the properties into one string.
 * RecordingHost replaces the content resource lookup, and FailingRecord breaks a save halfway.
 */
using System.Text;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Data;

public sealed class PlatformHostTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly PlatformHost host;

    public PlatformHostTests()
    {
        host = new PlatformHost(folder.File("data"), folder.File("content"));
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void NewPlayersUserFileHasTheExactGoldenBytes()
    {
        // A new User comes with a device id of its own, so the id is fixed here to make the bytes
        // comparable with the stored file.
        host.SaveFile("user.xml", new User { DeviceId = "123456789" });
        // The golden files are read from the build output folder, so they have to be copied there
        // along with the test assembly.
        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "Golden", "new-user.xml"));
        Assert.Equal(golden, File.ReadAllBytes(folder.File("data/user.xml")));
    }

    // Older copies of the game read these files: their bytes stay as they are.
    [Theory]
    [InlineData("settings.xml")]
    [InlineData("awards.xml")]
    public void SaveFilesWithoutTimesHaveTheExactGoldenBytes(string fileName)
    {
        if (fileName == "settings.xml")
        {
            host.SaveFile(fileName, new Settings { OptOutOfEmail = true, DrawCount = 1, AutoCompleteGame = false });
        }
        else
        {
            // The double space, the empty entry and the markup characters show that white space is
            // kept and text is escaped. The type argument is spelled out because a collection
            // expression has no type of its own to infer from.
            host.SaveFile<List<string>>(fileName, ["Win", "Foundations Club Steak  6x", "", "<&>"]);
        }

        var golden = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "data", "Golden", fileName));
        Assert.Equal(golden, File.ReadAllBytes(host.PathOf(fileName)));
    }

    [Fact]
    public void LoadingANameNeverSavedFailsWithTheFullPath()
    {
        var failure = Assert.Throws<FileNotFoundException>(() => host.LoadFile<User>("user.xml"));
        // The message carries the whole path, not just the name that was asked for.
        Assert.Equal("File not found: " + Path.Combine(host.DataFolder, "user.xml"), failure.Message);
    }

    /// <summary>
    /// The rows cover an empty file, plain text, a wrong root element, a cut-off document, a number
    /// that does not parse, nested entities, an external entity and a nil root. The nil root is
    /// well-formed but would yield a null record, so it has to count as a failure too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not xml at all")]
    [InlineData("<?xml version=\"1.0\" encoding=\"utf-8\"?><Settings><DrawCount>1</DrawCount></Settings>")]
    [InlineData("<User><UserName>cut off")]
    [InlineData("<User><Id>many</Id></User>")]
    [InlineData("<!DOCTYPE User [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><User><UserName>&b;</UserName></User>")]
    [InlineData("<!DOCTYPE User [<!ENTITY secret SYSTEM \"file:///etc/passwd\">]><User><UserName>&secret;</UserName></User>")]
    [InlineData("<User xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xsi:nil=\"true\" />")]
    public void UnreadableDocumentsFailAndStayUntouched(string content)
    {
        Directory.CreateDirectory(host.DataFolder);
        var path = host.PathOf("user.xml");
        File.WriteAllText(path, content);
        var failure = Record.Exception(() => host.LoadFile<User>("user.xml"));
        // XmlSerializer reports bad XML as InvalidOperationException; InvalidDataException is
        // accepted beside it. The second argument prints the actual exception when neither
        // matches.
        Assert.True(failure is InvalidOperationException or InvalidDataException, failure?.ToString());
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void SavingAnAbsentRecordLeavesTheFileAsItWas()
    {
        host.SaveFile("settings.xml", new Settings { DrawCount = 1 });
        var before = File.ReadAllBytes(host.PathOf("settings.xml"));
        // A null record means there is nothing to save. It must not empty the file or write a nil
        // root, which LoadFile would then reject.
        host.SaveFile<Settings>("settings.xml", null);
        Assert.Equal(before, File.ReadAllBytes(host.PathOf("settings.xml")));
    }

    [Fact]
    public void SaveThatFailsMidWriteKeepsThePreviousFileAndLeavesNoLitter()
    {
        // A good save comes first, so there is an earlier file for the failing one to endanger.
        host.SaveFile("record.xml", new FailingRecord { First = "old", Fail = false });
        var before = File.ReadAllBytes(host.PathOf("record.xml"));

        var failure = Assert.Throws<InvalidOperationException>(() => host.SaveFile("record.xml", new FailingRecord { First = "new", Fail = true }));

        // XmlSerializer wraps what a property getter throws, so the IOException is found one level
        // down.
        Assert.IsType<IOException>(failure.InnerException);
        Assert.Equal(before, File.ReadAllBytes(host.PathOf("record.xml")));
        Assert.Equal("old", host.LoadFile<FailingRecord>("record.xml").First);
        // The only file left is the record itself, so any temporary file used for the write must
        // be removed on failure.
        Assert.Equal(["record.xml"], Directory.GetFiles(host.DataFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void UserRoundTripKeepsNilNumbersAbsentAndEmptyTextsAndLocalTimes()
    {
        // The values are picked for their edges: an empty name, a null e-mail, a null rating, the
        // largest long, a URL with a space, and a time with a fraction of .1234567 seconds, which
        // uses all seven digits of a tick.
        var user = new User
        {
            Id = 77,
            UserName = "",
            Email = null,
            DeviceId = "42",
            Rating = null,
            League = "Gold",
            LeagueRank = 3,
            GlobalRank = long.MaxValue,
            Avatar = "https://example.invalid/a b.png",
            FacebookId = "fb",
            FacebookToken = "secret-token",
            FacebookExpirationTime = new DateTime(2027, 3, 4, 5, 6, 7, DateTimeKind.Local).AddTicks(1234567),
            OptOutOfFacebook = true,
            IsLoggedIn = true,
        };
        host.SaveFile("user.xml", user);
        var text = File.ReadAllText(host.PathOf("user.xml"));
        // Three kinds of absence are told apart in the file: a null text has no element, a null
        // number has a nil element, and an empty text has an empty element.
        Assert.DoesNotContain("<Email", text, StringComparison.Ordinal);
        Assert.Contains("<Rating xsi:nil=\"true\" />", text, StringComparison.Ordinal);
        Assert.Contains("<UserName />", text, StringComparison.Ordinal);

        Assert.DoesNotContain("secret-token", text, StringComparison.Ordinal);
        Assert.DoesNotContain("FacebookToken", text, StringComparison.Ordinal);

        // The social network's token stays in memory only; every other member comes back as it was.
        var read = host.LoadFile<User>("user.xml");
        // Cleared on the expected side only, since Members covers this property although the file
        // does not.
        user.FacebookToken = null;
        Assert.Equal(Members(user), Members(read));
        // Members compares times in UTC and would not notice a changed Kind, so it is checked
        // separately.
        Assert.Equal(DateTimeKind.Local, read.FacebookExpirationTime.Kind);
    }

    [Fact]
    public void ScoresRoundTripKeepsEveryRecordButNotTheCounters()
    {
        // One tick past the last second of the day: rounding the fraction away would already break
        // the comparison.
        var stamp = new DateTime(2026, 11, 30, 23, 59, 59, DateTimeKind.Local).AddTicks(1);
        var scores = new Scores
        {
            new(stamp) { Name = 1102, MinMoves = 95, Stars = 80, Attempts = 4, Wins = 2, FastestTime = 2_100_000_000, LastTime = 754_000_000, DrawCount = 3, UndoCount = 1 },
            new(stamp.AddDays(-1)) { Name = -5, Attempts = int.MaxValue },
        };
        // Both counters are given non-zero values so that the zeros expected after loading prove
        // they were left out.
        scores.ChallengesWon = 3;
        scores.ChallengesLost = 2;
        host.SaveFile("scores.xml", scores);
        var text = File.ReadAllText(host.PathOf("scores.xml"));
        Assert.DoesNotContain("Challenges", text, StringComparison.Ordinal);
        // The formatted time is not stored; only the numeric LastTime is.
        Assert.DoesNotContain("LastTimeString", text, StringComparison.Ordinal);
        Assert.Contains("<ArrayOfScore xmlns:xsi", text, StringComparison.Ordinal);

        var read = host.LoadFile<Scores>("scores.xml");
        // Compares record by record in order, so a reordered list fails as well.
        Assert.Equal(scores.Select(Members), read.Select(Members));
        Assert.Equal((0, 0), (read.ChallengesWon, read.ChallengesLost));
    }

    /// <summary>
    /// The values include 0.30000000000000004, which needs all 17 digits to survive, the smallest
    /// positive double, and NaN and the infinities, which XML writes as words.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.30000000000000004)]
    [InlineData(1e-5)]
    [InlineData(1e300)]
    [InlineData(double.Epsilon)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-1234.5678)]
    public void ChallengesRoundTripKeepsDoublesExactly(double score)
    {
        var challenges = new Challenges
        {
            new()
            {
                // GamesData holds two lines, each ending in a line feed; the count of two log
                // items below depends on that.
                Id = 9, Name = "Bob", Level = 3, ChallengerId = 4, ChallengerEmail = "", ChallengerName = "Cy", ChallengerAvatar = "/Avatars/guide_256.png",
                ChallengerRating = 1234, ChallengerLeague = "Silver", OpponentId = 5, OpponentName = "Di", OpponentEmail = "d@example.invalid",
                OpponentRating = -1, GamesData = "sg;0.21;3;1;\ndc;1;;;\n", Results = "Won", Type = "Ranked", Wins = 2, Score = score, Status = "",
                CreateDate = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local),
            },
            new(),
        };
        host.SaveFile("Challenges.xml", challenges);
        var read = host.LoadFile<Challenges>("Challenges.xml");
        Assert.DoesNotContain("d@example.invalid", File.ReadAllText(host.PathOf("Challenges.xml")), StringComparison.Ordinal);

        // The players' e-mail addresses are never stored; every other member comes back as it was.
        challenges[0].ChallengerEmail = null;
        // Members covers the addresses too, so the expected record has to lose them before the
        // comparison.
        challenges[0].OpponentEmail = null;
        Assert.Equal(challenges.Select(Members), read.Select(Members));
        // The file has no EventLog element, so the two items come from parsing GamesData after the
        // load.
        Assert.Equal(2, read[0].EventLog.Items.Count);
        Assert.DoesNotContain("<EventLog", File.ReadAllText(host.PathOf("Challenges.xml")), StringComparison.Ordinal);
    }

    [Fact]
    public void EventLogRoundTripKeepsRecordsAndTheirTimeStamps()
    {
        // This clock moves only when told to, so the time stamps are the same on each run.
        var clock = new ManualClock();
        var log = new EventLog(clock) { Name = 1102 };
        clock.AdvanceSeconds(0.21);
        log.Add(SolitaireEvent.StartGame, "1102", "3", "");
        clock.AdvanceSeconds(1.005);
        log.Add(SolitaireEvent.CardMoveTo, "0903", "pr7", "pr1");
        // Switched off only after both records are in; the flag itself must also survive the load.
        log.IsLogging = false;
        host.SaveFile("EventLog.xml", log);
        var text = File.ReadAllText(host.PathOf("EventLog.xml"));
        Assert.Contains("<EventLog xmlns:xsi", text, StringComparison.Ordinal);
        Assert.Contains("<Items><LogEvent><TimeStamp>", text, StringComparison.Ordinal);
        // The clock is a working part of the log and not data, so it must not appear in the file.
        Assert.DoesNotContain("Clock", text, StringComparison.Ordinal);

        var read = host.LoadFile<EventLog>("EventLog.xml");
        Assert.Equal((false, 1102, log.StartTime), (read.IsLogging, read.Name, read.StartTime));
        Assert.Equal(log.Items.Select(Members), read.Items.Select(Members));
    }

    [Fact]
    public void SettingsAndTextListsRoundTrip()
    {
        host.SaveFile("settings.xml", new Settings { OptOutOfEmail = true, DrawCount = 1, AutoCompleteGame = false });
        var settings = host.LoadFile<Settings>("settings.xml");
        Assert.Equal((true, 1, false), (settings.OptOutOfEmail, settings.DrawCount, settings.AutoCompleteGame));

        List<string> names = ["Win", "Foundations Club Steak  6x", "", "<&>"];
        host.SaveFile("awards.xml", names);
        // Pins the head of the file: byte order mark, declaration, then the root with no line
        // break and xsi before xsd. Decoding the raw bytes keeps the mark as a visible character,
        // whereas File.ReadAllText would strip it.
        Assert.StartsWith("\uFEFF<?xml version=\"1.0\" encoding=\"utf-8\"?><ArrayOfString xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" xmlns:xsd=\"http://www.w3.org/2001/XMLSchema\"><string>Win</string>",
            Encoding.UTF8.GetString(File.ReadAllBytes(host.PathOf("awards.xml"))), StringComparison.Ordinal);
        Assert.Equal(names, host.LoadFile<List<string>>("awards.xml"));
    }

    [Fact]
    public void ElementsInAnotherOrderWithExtrasAndMissingOnesLoadTheSameValues()
    {
        Directory.CreateDirectory(host.DataFolder);
        // Reverses the usual layout and adds an unknown attribute and a nested unknown element;
        // both must be skipped without upsetting the elements that follow.
        File.WriteAllText(host.PathOf("user.xml"),
            "<User xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\" extra=\"1\"><IsLoggedIn>true</IsLoggedIn><Unknown><Deep>x</Deep></Unknown>"
            + "<League>Gold</League><Id>5</Id><LeagueRank>7</LeagueRank></User>");
        var user = host.LoadFile<User>("user.xml");
        Assert.Equal((5, "Gold", 7L, true), (user.Id, user.League, user.LeagueRank, user.IsLoggedIn));
        // Elements missing from the file leave the values a new User starts with, so an older or
        // shorter file still loads.
        Assert.Equal(("No Name", 1000L, "/Avatars/user_256.png"), (user.UserName, user.Rating, user.Avatar));
        Assert.False(string.IsNullOrEmpty(user.DeviceId));
    }

    /// <summary>
    /// 10:00 at +05:00 is 05:00 UTC, and 10:00:00.5 at -03:30 is 13:30:00.5 UTC.
    /// </summary>
    [Theory]
    [InlineData("2026-12-01T10:00:00+05:00", "2026-12-01T05:00:00.0000000Z")]
    [InlineData("2026-12-01T10:00:00.5-03:30", "2026-12-01T13:30:00.5000000Z")]
    public void ATimeWrittenWithAnOffsetReadsBackAsTheSameInstantInLocalTime(string written, string instant)
    {
        Directory.CreateDirectory(host.DataFolder);
        File.WriteAllText(host.PathOf("scores.xml"), $"<ArrayOfScore><Score><Name>1</Name><TimeStamp>{written}</TimeStamp></Score></ArrayOfScore>");
        var stamp = Assert.Single(host.LoadFile<Scores>("scores.xml")).TimeStamp;
        Assert.Equal(DateTimeKind.Local, stamp.Kind);
        // Compared in UTC, so the result does not depend on the time zone of the machine running
        // the test.
        Assert.Equal(instant, stamp.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ContentNamesLoseTheirExtensionsBeforeTheResourceStoreIsAsked()
    {
        var store = new RecordingHost(folder.File("data"), "<ArrayOfString><string>a</string></ArrayOfString>");
        Assert.Equal(["a"], store.LoadContentFile<List<string>>("Data/levels.xml"));
        Assert.Equal(["a"], store.LoadContentFile<List<string>>("notes.txt.xml"));
        // The folder part stays, but each extension goes: "notes.txt.xml" is looked up as "notes",
        // not "notes.txt".
        Assert.Equal(["Data/levels", "notes"], store.Asked);
    }

    [Fact]
    public void ContentFilesAreReadFromBesideTheProgram()
    {
        Directory.CreateDirectory(folder.File("content/Data"));
        // The encoding writes a byte order mark and the text begins with another, so the file has
        // two. A reader that strips one still finds the second before the root element and has to
        // cope with it.
        File.WriteAllText(folder.File("content/Data/levels.xml"), "\uFEFF<ArrayOfString><string>x</string></ArrayOfString>", new UTF8Encoding(true));
        File.WriteAllText(folder.File("content/Data/empty.xml"), "");
        File.WriteAllText(folder.File("content/secret.xml"), "<ArrayOfString />");
        Assert.Equal(["x"], host.LoadContentFile<List<string>>("Data/levels.xml"));
        Assert.Equal("Error reading file, data IsNullOrEmpty", Assert.Throws<InvalidDataException>(() => host.LoadContentFile<List<string>>("Data/empty.xml")).Message);
        Assert.Throws<FileNotFoundException>(() => host.LoadContentFile<List<string>>("Data/missing.xml"));
        // The file does exist one level above this host's content folder, so the exception shows
        // that a name leading out of the folder is treated as not found.
        Assert.Throws<FileNotFoundException>(() => new PlatformHost(folder.File("data"), folder.File("content/Data")).LoadContentFile<List<string>>("../secret.xml"));
    }

    [Theory]
    [InlineData("../user.xml")]
    [InlineData("sub/user.xml")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void SaveFileNamesMustNameAFileInTheDataFolder(string name)
    {
        // ThrowsAny also accepts types derived from ArgumentException. Saving and loading must
        // refuse the same names, including the empty one.
        Assert.ThrowsAny<ArgumentException>(() => host.SaveFile(name, new Settings()));
        Assert.ThrowsAny<ArgumentException>(() => host.LoadFile<Settings>(name));
    }

    /// <summary>
    /// An override wins and is used as it stands, with no "Solitaire" added. Without it, an
    /// absolute XDG_DATA_HOME is used, and a relative or empty one falls back to .local/share under
    /// HOME. On Windows APPDATA decides, even when XDG_DATA_HOME is set.
    /// </summary>
    [Theory]
    [InlineData(false, "/override", null, "/home/ann", "/override")]
    [InlineData(false, null, "/xdg", "/home/ann", "/xdg/Solitaire")]
    [InlineData(false, null, "relative", "/home/ann", "/home/ann/.local/share/Solitaire")]
    [InlineData(false, "", "", "/home/ann", "/home/ann/.local/share/Solitaire")]
    [InlineData(true, null, "/xdg", "/home/ann", "/roaming/Solitaire")]
    public void DataFolderFollowsTheOverrideThenThePlatformsConvention(bool windows, string? overridden, string? xdg, string home, string expected)
    {
        // The lookup is passed in as a function, so the test never touches the real environment of
        // the process.
        var environment = new Dictionary<string, string?>
        {
            [PlatformHost.DataFolderVariable] = overridden,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
            ["APPDATA"] = "/roaming",
        };
        // Both sides get the same separator, so the rows can be written with forward slashes on
        // any system.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), PlatformHost.ResolveDataFolder(name => environment.GetValueOrDefault(name), windows).Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// Lists the public properties that can be both read and written as name=value pairs. Times are
    /// compared as UTC instants and doubles by their bits, so NaN equals itself and no rounding
    /// slips through; null gets a marker that keeps it apart from an empty text. Properties that
    /// are not saved are included, so callers must clear those first.
    /// </summary>
    private static string Members<T>(T record) =>
        string.Join("|", typeof(T).GetProperties()
            .Where(p => p.CanRead && p.CanWrite)
            .Select(p => p.GetValue(record) switch
            {
                DateTime time => $"{p.Name}={time.ToUniversalTime():O}",
                double value => $"{p.Name}={BitConverter.DoubleToInt64Bits(value)}",
                null => $"{p.Name}=<null>",
                var value => $"{p.Name}={value}",
            }));

    /// <summary>A record whose second member fails while it is written, after the first is already out.</summary>
    public class FailingRecord
    {
        public string First { get; set; } = "";

        public bool Fail { get; set; }

        public string Second
        {
            // XmlSerializer writes members in the order they are declared, so First is already out
            // when this throws.
            get => Fail ? throw new IOException("disk gone") : new string('x', 100_000);
            // The value is dropped, but the setter must exist: XmlSerializer skips a text property
            // that cannot be set, and the getter would then never run.
            set { }
        }
    }

    private sealed class RecordingHost(string dataFolder, string text) : PlatformHost(dataFolder)
    {
        public List<string> Asked { get; } = [];

        /// <summary>
        /// Returns the same text for any name, so a test sees just which name LoadContentFile asked
        /// for.
        /// </summary>
        public override string ReadContentResource(string resourceName)
        {
            Asked.Add(resourceName);
            return text;
        }
    }
}
