/*
 * Runs the static Globals store through loading, saving, resetting and querying the user, scores,
 * awards, event log and challenges. The records are process-wide, so the constructor and Dispose
 * both call Globals.Reset, and each test works on its own temp folder. Tests about file content go
 * through a real PlatformHost; tests about call order or a failing file hand Globals the nested
 * ScriptedPlatform instead. CaptureLog wraps a Load or Save to collect the diagnostic lines it
 * raises.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Tests.Data;

[Collection(GlobalStateCollection.Name)]
public sealed class GlobalsTests : IDisposable
{
    /// <summary>
    /// The sequence in which Globals.Save writes its files. The failing-write test compares it
    /// position by position, so the order here matters; the other tests sort it and use it as a
    /// plain set of names.
    /// </summary>
    private static readonly string[] SaveOrder = ["awards.xml", "scores.xml", "settings.xml", "user.xml", "EventLog.xml", "RunningGame.xml", "Challenges.xml"];

    private readonly TempFolder folder = new();
    private readonly PlatformHost host;

    public GlobalsTests()
    {
        // xUnit builds a new instance for each test, so this clears whatever an earlier test left
        // in the static state.
        Globals.Reset();
        host = new PlatformHost(folder.Path);
    }

    public void Dispose()
    {
        Globals.Reset();
        folder.Dispose();
    }

    [Fact]
    public void FirstStartWithAnEmptyFolderRunsWithTheDefaults()
    {
        // No file exists yet, so each record keeps its default. A missing file is a normal first
        // start and must not be logged as an error or exception.
        var lines = CaptureLog(() => Globals.Load(host));

        Assert.True(Globals.isLoaded);
        Assert.Same(host, Globals.Platform);
        Assert.Equal(("No Name", 1000L, "Bronze", "/Avatars/user_256.png"), (Globals.User.UserName, Globals.User.Rating, Globals.User.League, Globals.User.Avatar));
        Assert.Empty(Globals.Scores);
        Assert.Empty(AwardsManager.AwardsEarned);
        Assert.Empty(Globals.EventLog.Items);
        Assert.Empty(Globals.Challenges);
        Assert.Equal((1, 0, false), (Globals.CurrentCardCount, Globals.CurrentLevelId, Globals.CurrentResumeGameFlag));
        Assert.Equal((3, true), (Globals.Settings.DrawCount, Globals.Settings.AutoCompleteGame));
        Assert.DoesNotContain(lines, line => line.Severity is LogSeverity.Error or LogSeverity.Exception);
        // Loading alone must not create files; the defaults reach the disk only through a save.
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void EverySavedRecordComesBackAfterARestart()
    {
        Globals.Load(host);
        Globals.User.UserName = "Ann";
        // A null rating must come back as null; if it were dropped on the way, the default of 1000
        // would return instead.
        Globals.User.Rating = null;
        Globals.User.IsLoggedIn = true;
        var score = Globals.Scores.GetScore(1102);
        score.Wins = 2;
        score.FastestTime = 1_234_567_890;
        // Set to 4 but expected as 0 after the restart, because the counter is not part of the
        // saved score list.
        Globals.Scores.ChallengesWon = 4;
        Globals.EventLog.Deserialize("sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\n");
        Globals.Challenges.Add(new Challenge { Id = 8, GamesData = "sg;0;5;1;\n", Score = 0.1 });
        AwardsManager.AddAward("Win");
        AwardsManager.AddAward("First Wins");
        // Save writes this value, yet the restart ends with the default of 3, because Load does
        // not read settings.xml.
        Globals.Settings.DrawCount = 1;
        Globals.Save();
        // Taken before Reset, so the later comparison is with the id that was saved and not with
        // that of a fresh user.
        var deviceId = Globals.User.DeviceId;

        Globals.Reset();
        Globals.Load(host);

        Assert.Equal(("Ann", (long?)null, true, deviceId), (Globals.User.UserName, Globals.User.Rating, Globals.User.IsLoggedIn, Globals.User.DeviceId));
        var loaded = Assert.Single(Globals.Scores);
        Assert.Equal((1102, 2, 1_234_567_890L), (loaded.Name, loaded.Wins, loaded.FastestTime));
        Assert.Equal(0, Globals.Scores.ChallengesWon);
        Assert.Equal("sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\n", Globals.EventLog.Serialize());
        Assert.Equal((8, 0.1), (Globals.Challenges[0].Id, Globals.Challenges[0].Score));
        Assert.Equal(["Win", "First Wins"], AwardsManager.AwardsEarned);
        // Awards read from the file count as already earned, so they must not be announced again
        // as new.
        Assert.Empty(AwardsManager.NewAwards);
        Assert.Equal(3, Globals.Settings.DrawCount);
    }

    [Fact]
    public void CorruptScoresBesideAValidUserLoadsTheUserAndTheNextSaveRepairsTheFile()
    {
        host.SaveFile("user.xml", new User { UserName = "Ann" });
        // The text breaks off inside a closing tag, so parsing fails after a score has been
        // started.
        File.WriteAllText(host.PathOf("scores.xml"), "<ArrayOfScore><Score><Name>12</Na");

        var lines = CaptureLog(() => Globals.Load(host));

        Assert.Equal("Ann", Globals.User.UserName);
        Assert.Empty(Globals.Scores);
        Assert.Contains(lines, line => line.Severity == LogSeverity.Exception && line.Message.Contains("scores.xml", StringComparison.Ordinal));
        // The damaged text is kept under an added ".unreadable" suffix, so the next save can
        // replace scores.xml without losing it.
        Assert.Equal("<ArrayOfScore><Score><Name>12</Na", File.ReadAllText(host.PathOf("scores.xml.unreadable")));

        Globals.Scores.GetScore(5).Attempts = 1;
        Globals.Save();
        Assert.Equal(5, Assert.Single(host.LoadFile<Scores>("scores.xml")).Name);
    }

    [Fact]
    public void SavingTwiceWithoutChangesWritesIdenticalFiles()
    {
        Globals.Load(host);
        Globals.Scores.GetScore(3).Wins = 1;
        Globals.EventLog.Add("sg", "3", "1", "");
        AwardsManager.AddAward("Played First Game");
        Globals.Save();
        // ToList reads the bytes now. Left lazy, the query would run after the second save and
        // compare the files with themselves.
        var first = SaveOrder.Select(name => File.ReadAllBytes(host.PathOf(name))).ToList();
        Globals.Save();
        Assert.Equal(first, SaveOrder.Select(name => File.ReadAllBytes(host.PathOf(name))));
        // Exactly the seven named files may exist, so a leftover temporary file would fail here
        // too.
        Assert.Equal(SaveOrder.Order(), Directory.GetFiles(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFailingWriteIsLoggedAndToldAndEveryOtherFileStillSaves()
    {
        var platform = new ScriptedPlatform();
        Globals.Load(platform);
        // Set after Load, so only the save meets the failure.
        platform.FailOn = "user.xml";

        var lines = CaptureLog(Globals.Save);

        // The platform notes a name before it throws, so user.xml is listed as well. It is fourth
        // of seven, and the three names after it show that Save carries on past the failure.
        Assert.Equal(SaveOrder, platform.Written);
        Assert.Equal(SaveOrder.Where(file => file != "user.xml").Order(), platform.Files.Keys.Order());
        Assert.Contains(lines, line => line.Severity == LogSeverity.Exception && line.Message.Contains("\"user.xml\"", StringComparison.Ordinal));
        Assert.Contains("disk full", Globals.TakeSaveNotice()?.Reason, StringComparison.Ordinal);
        // Taking the notice also clears it, so the player is told once per failure.
        Assert.Null(Globals.TakeSaveNotice());

        platform.FailOn = null;
        Globals.Save();
        // Skips the seven attempts of the first save, leaving only those of the second.
        Assert.Equal(SaveOrder, platform.Written.Skip(SaveOrder.Length));
        Assert.Null(Globals.SaveNotice);
    }

    [Fact]
    public void EachLoadStepStandsAlone()
    {
        var platform = new ScriptedPlatform { FailOn = "EventLog.xml" };
        platform.Files["user.xml"] = new User { UserName = "Bo" };
        platform.Files["awards.xml"] = new List<string> { "See More Games", "Win", "Rate Game" };
        platform.Files["settings.xml"] = new Settings { DrawCount = 1 };
        var before = Globals.EventLog;

        Globals.Load(platform);

        // A failed read leaves the existing log object in place instead of swapping in null or a
        // new one.
        Assert.Same(before, Globals.EventLog);
        Assert.Equal("Bo", Globals.User.UserName);
        Assert.Equal(["See More Games", "Win", "Rate Game"], AwardsManager.AwardsEarned);
        Assert.Equal(3, Globals.Settings.DrawCount);
        // EventLog.xml fails as the second read, and the four later files are still asked for. The
        // list has no settings.xml, which is why DrawCount stays 3 although the stored record says
        // 1.
        Assert.Equal(["Challenges.xml", "EventLog.xml", "RunningGame.xml", "scores.xml", "user.xml", "awards.xml"], platform.Read);
    }

    [Fact]
    public void NilEntriesInWellFormedFilesAreDroppedSoNoNullRecordSurfacesLater()
    {
        const string Namespace = "xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\"";
        // A nil element is valid XML but deserializes to a null list entry, so Load has to filter
        // the lists after a successful read.
        File.WriteAllText(host.PathOf("scores.xml"), $"<ArrayOfScore {Namespace}><Score xsi:nil=\"true\" /><Score><Name>4</Name></Score></ArrayOfScore>");
        File.WriteAllText(host.PathOf("EventLog.xml"), $"<EventLog {Namespace}><Items><LogEvent xsi:nil=\"true\" /><LogEvent><Event>dc</Event></LogEvent></Items></EventLog>");
        File.WriteAllText(host.PathOf("Challenges.xml"), $"<ArrayOfChallenge {Namespace}><Challenge xsi:nil=\"true\" /></ArrayOfChallenge>");
        File.WriteAllText(host.PathOf("awards.xml"), $"<ArrayOfString {Namespace}><string xsi:nil=\"true\" /><string>Win</string></ArrayOfString>");

        Globals.Load(host);

        Assert.Equal(4, Assert.Single(Globals.Scores).Name);
        Assert.Equal(4, Globals.Scores.GetScore(4).Name);
        // The surviving record has only its event name, so the time is written as 0 and the three
        // text fields stay empty.
        Assert.Equal("dc;0;;;\n", Globals.EventLog.Serialize());
        Assert.False(Globals.IsGameInProgress());
        Assert.Empty(Globals.Challenges);
        Assert.Equal(["Win"], AwardsManager.AwardsEarned);
        // There is no assert because the call only has to finish without throwing on the lists
        // just loaded.
        AwardsManager.CheckForAwards("");
    }

    [Fact]
    public void SaveBeforeLoadWritesNothing()
    {
        // Only Reset has run, so there is no loaded state to write and Save must return quietly.
        Globals.Save();
        Assert.False(Globals.isLoaded);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }

    /// <summary>
    /// The limit is strict: 10 records are not yet a game in progress, 11 are. A win anywhere in
    /// the log overrules the count.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(10, false, false)]
    [InlineData(11, false, true)]
    [InlineData(40, true, false)]
    public void GameIsInProgressWithMoreThanTenRecordsAndNoWin(int records, bool won, bool expected)
    {
        for (var i = 0; i < records; i++)
        {
            // With 40 records the win lands at index 20, so looking only at the last record would
            // miss it.
            Globals.EventLog.Add(won && i == records / 2 ? SolitaireEvent.GameOverWin : SolitaireEvent.DrawCardToSteamPile, "", "", "");
        }

        Assert.Equal(expected, Globals.IsGameInProgress());
    }

    [Fact]
    public void ProfileResetKeepsAwardsLogAndChallengesAndSaves()
    {
        Globals.Load(host);
        Globals.User.UserName = "Ann";
        Globals.Scores.GetScore(1).Wins = 1;
        AwardsManager.AddAward("First Wins");
        Globals.EventLog.Add("sg", "1", "3", "");
        Globals.Challenges.Add(new Challenge { Id = 1 });
        var oldUser = Globals.User;

        Globals.ResetProfile();

        Assert.NotSame(oldUser, Globals.User);
        Assert.Equal("No Name", Globals.User.UserName);
        Assert.Empty(Globals.Scores);
        Assert.Equal(["First Wins"], AwardsManager.AwardsEarned);
        Assert.Single(Globals.EventLog.Items);
        Assert.Single(Globals.Challenges);
        // Reading back through the host shows that ResetProfile saved by itself, as the test never
        // calls Save.
        Assert.Equal("No Name", host.LoadFile<User>("user.xml").UserName);
        Assert.Empty(host.LoadFile<Scores>("scores.xml"));
    }

    [Fact]
    public void ScoreRecordsMadeByTheGlobalListUseTheGlobalClock()
    {
        var clock = new ManualClock();
        Globals.Clock = clock;
        try
        {
            // Reset comes after the clock swap so that the score list is set up anew with the
            // manual clock in place.
            Globals.Reset();
            Assert.Equal(clock.Now, Globals.Scores.GetScore(9).TimeStamp);
        }
        finally
        {
            // The clock is static, so it is put back even when the assert fails; otherwise later
            // tests would run on the manual one.
            Globals.Clock = SystemClock.Instance;
        }
    }

    /// <summary>
    /// Listens to the log only while the action runs and returns the lines in the order they were
    /// raised, without their stack traces.
    /// </summary>
    private static List<(string Message, LogSeverity Severity)> CaptureLog(Action action)
    {
        var lines = new List<(string, LogSeverity)>();
        void Keep(string message, string stackTrace, LogSeverity severity) => lines.Add((message, severity));
        DiagnosticLog.MessageLogged += Keep;
        try
        {
            action();
        }
        finally
        {
            // The event is static, so a handler left behind after a throwing action would keep
            // collecting lines from later tests.
            DiagnosticLog.MessageLogged -= Keep;
        }

        return lines;
    }

    /// <summary>An in-memory platform that records the order of reads and writes and fails on one file.</summary>
    private sealed class ScriptedPlatform : IPlatform
    {
        /// <summary>
        /// Null matches no file name, so nothing fails until a test sets it.
        /// </summary>
        public string? FailOn { get; set; }

        /// <summary>
        /// Holds the record objects themselves, with no XML step, so a test must store the very
        /// type that Load asks for or the cast fails.
        /// </summary>
        public Dictionary<string, object> Files { get; } = [];

        public List<string> Read { get; } = [];

        public List<string> Written { get; } = [];

        public T LoadFile<T>(string fileName)
        {
            Read.Add(fileName);
            if (fileName == FailOn)
            {
                throw new IOException("device busy");
            }

            return Files.TryGetValue(fileName, out var record) ? (T)record : throw new FileNotFoundException("File not found: " + fileName);
        }

        public T? LoadContentFile<T>(string contentName) => throw new FileNotFoundException(contentName);

        public void SaveFile<T>(string fileName, T? record)
        {
            // Noted before the failure check, so Written lists attempts while Files lists only
            // successes.
            Written.Add(fileName);
            if (fileName == FailOn)
            {
                throw new IOException("disk full");
            }

            Files[fileName] = record!;
        }
    }
}
