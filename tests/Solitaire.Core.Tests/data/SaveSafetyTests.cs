/*
 * Plays, saves and reloads games through the static Globals on a temporary folder, then looks at
 * what the files and the reloaded state hold. A restart of the program is imitated by
 * Globals.Reset followed by Globals.Load with a new PlatformHost on the same folder, so whatever
 * comes back must have come from disk. Moves are covered by a journal until Globals.Save folds
 * them into the saved log. Because Globals and the awards are shared state, the class belongs to a
 * test collection and resets them before and after each test.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Core.Tests.Data;

/// <summary>Nothing the player does or suffers loses a saved game, win or award.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveSafetyTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly PlatformHost host;

    /// <summary>
    /// The static state outlives a test instance, so it is cleared here as well as in Dispose;
    /// otherwise scores or awards of an earlier test could satisfy an assertion.
    /// </summary>
    public SaveSafetyTests()
    {
        Globals.Reset();
        host = new PlatformHost(folder.Path);
    }

    public void Dispose()
    {
        Globals.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// Plays the whole scripted game of level 1102 without checking the single steps; the calling
    /// test asserts the winning state instead. Globals must be loaded first if the result is to
    /// reach the disk.
    /// </summary>
    private static GameBoardModel WinLevel1102()
    {
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        board.StartGame();
        foreach (var step in Level1102Game.Steps)
        {
            Level1102Game.Play(board, step);
        }

        return board;
    }

    [Fact]
    public void AWinIsOnTheDiskAsSoonAsTheGameEndsWithoutAQuit()
    {
        Globals.Load(host);
        var board = WinLevel1102();

        Assert.Equal(GameStates.GameOverWin, board.GameState);

        // A fresh process reading the folder (as after kill -9) finds the win, the attempt and the awards.
        Globals.Reset();
        Globals.Load(new PlatformHost(folder.Path));
        var score = Assert.Single(Globals.Scores);
        Assert.Equal((1102, 1, 1), (score.Name, score.Wins, score.Attempts));
        Assert.Contains("Win", AwardsManager.AwardsEarned);
    }

    [Fact]
    public void AnAwardIsOnTheDiskAsSoonAsItIsEarned()
    {
        Globals.Load(host);
        AwardsManager.AddAward("Search the Deck x10");

        // Reads the file through the host instead of asking AwardsManager, whose list in memory
        // would hold the award even if nothing had been written.
        var stored = host.LoadFile<List<string>>(Globals.AwardsFile);
        Assert.Contains("Search the Deck x10", stored);
    }

    [Fact]
    public void TheRunningGameSurvivesAKillAfterEveryMoveThroughItsJournal()
    {
        Globals.Load(host);
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        board.StartGame();
        // The board's log becomes the global one before the save, so the file holds the start of
        // the game and the forty steps that follow are left to the journal.
        Globals.EventLog = board.GameLog;
        Globals.Save();
        foreach (var step in Level1102Game.Steps.Take(40))
        {
            Assert.True(Level1102Game.Play(board, step), step);
        }

        // Takes back the fortieth step and plays it again, index 39 being the last one played. The
        // journal must therefore reproduce an undo as well as added records.
        board.Undo();
        Level1102Game.Play(board, Level1102Game.Steps[39]);

        // No save since the first moves: a new process finds every record in the journal and resumes the game.
        var records = BoardText.Records(board.GameLog);
        // The expected records were taken as text before this reset, so the comparison does not
        // depend on the state being thrown away.
        Globals.Reset();
        Globals.Load(new PlatformHost(folder.Path));
        Assert.Equal(records, BoardText.Records(Globals.EventLog));
        Assert.True(Globals.IsGameInProgress());
        var resumed = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        resumed.Resume(Globals.EventLog);
        Assert.Equal(BoardText.Of(board), BoardText.Of(resumed));
        BoardRules.AssertSound(resumed);
    }

    [Fact]
    public void AJournalLineCutShortByACrashIsLeftOutAndTheRestResumes()
    {
        Globals.Load(host);
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        board.StartGame();
        Globals.EventLog = board.GameLog;
        foreach (var step in Level1102Game.Steps.Take(12))
        {
            Level1102Game.Play(board, step);
        }

        var records = BoardText.Records(board.GameLog);
        Globals.Reset();
        // Imitates a write that stopped halfway: the line ends inside its fourth field and has no
        // line break. Loading must give the twelve steps' records without it.
        File.AppendAllText(folder.File(GameJournal.FileName), "cm;99;0903;pr");
        Globals.Load(new PlatformHost(folder.Path));

        Assert.Equal(records, BoardText.Records(Globals.EventLog));
    }

    [Fact]
    public void AFullSaveFoldsTheJournalIntoTheSavedLog()
    {
        Globals.Load(host);
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount);
        board.StartGame();
        Globals.EventLog = board.GameLog;
        board.DrawCardToSteamPile();
        // Makes sure the draw really went to the journal; without this, the check after the save
        // that the file is gone could pass for a journal that never existed.
        Assert.True(File.Exists(folder.File(GameJournal.FileName)));

        Globals.Save();

        Assert.False(File.Exists(folder.File(GameJournal.FileName)));
        Assert.Equal(BoardText.Records(board.GameLog), BoardText.Records(host.LoadFile<EventLog>(Globals.EventLogFile)));
    }

    // By position: a lone surrogate would not survive the test runner's own text handling.
    private static readonly string[] UnsafeTexts = ["Ann\u0001", "Ann\uD83D", "\uDE00Ann", "Ann\uFFFE", "Ann\0\u001B[31m"];

    /// <summary>
    /// The cases cover a control character, a high and a low surrogate without its partner, the
    /// noncharacter U+FFFE, and a null followed by an escape sequence. The index selects the text
    /// in UnsafeTexts.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void TextXmlCannotCarryIsCleanedWhereItEntersSoEveryFileStillSaves(int textIndex)
    {
        var text = UnsafeTexts[textIndex];
        Globals.Load(host);
        Globals.User.UserName = text;
        Globals.User.Email = text;
        Globals.User.Avatar = text;
        Globals.Challenges.Add(new Challenge { Name = text, ChallengerName = text, GamesData = text });
        // The text stands in the card field of a move record. Both records must still be there
        // after the reload, so cleaning a field may not cost its line.
        Globals.EventLog.Deserialize($"sg;0;1102;3;\ncm;1;{text};pr1;pr2\n");
        AwardsManager.AddAward("Win");

        Globals.Save();

        Assert.Null(Globals.SaveNotice);
        Globals.Reset();
        Globals.Load(new PlatformHost(folder.Path));
        // In the last case only the null and the escape character are removed, which leaves
        // Ann[31m. Trim takes off the printable rest, so one expected value serves all five cases.
        Assert.Equal("Ann", Globals.User.UserName!.Trim('[', '3', '1', 'm'));
        Assert.Equal("Ann", Globals.Challenges.Single().Name!.Trim('[', '3', '1', 'm'));
        Assert.Equal(2, Globals.EventLog.Items.Count);
        Assert.Empty(Globals.HeldBackFiles);
    }

    [Fact]
    public void ACompleteEmojiIsKeptWhole()
    {
        // The two halves form one valid character, so cleaning has to look at surrogates in pairs
        // and not one by one.
        var user = new User { UserName = "Ann \uD83D\uDE00" };
        Assert.Equal("Ann \uD83D\uDE00", user.UserName);
    }

    [Fact]
    public void AFolderWhereASaveFileBelongsStopsOnlyThatFile()
    {
        // A folder with the file's name makes writing the scores fail, while the other files can
        // still be written. The notice must name the scores file.
        Directory.CreateDirectory(folder.File(Globals.ScoresFile));
        Globals.Load(host);
        Globals.User.UserName = "Bo";
        AwardsManager.AddAward("Win");

        Globals.Save();

        Assert.Contains(Globals.ScoresFile, Globals.SaveNotice, StringComparison.Ordinal);
        Assert.Equal("Bo", host.LoadFile<User>(Globals.UserFile).UserName);
        Assert.True(File.Exists(folder.File(Globals.ChallengesFile)));
        Assert.True(File.Exists(folder.File(Globals.EventLogFile)));
    }

    [Fact]
    public void AFileThatCannotBeReadAndCannotBeSetAsideIsNeverOverwritten()
    {
        // The score elements are opened one inside the other and not closed, so the text is not
        // well-formed XML and the load must fail.
        var damaged = "<ArrayOfScore><Score><Name>4</Name>" + string.Concat(Enumerable.Repeat("<Score><Name>5</Name></Score>", 50));
        File.WriteAllText(folder.File(Globals.ScoresFile), damaged);

        // The copy aside cannot be made: a folder stands where it would go.
        Directory.CreateDirectory(folder.File(Globals.ScoresFile + ".unreadable"));
        Globals.Load(host);
        // Puts a new win in memory, so the saves below have scores that differ from the damaged
        // file and would replace it if allowed.
        Globals.Scores.GetScore(7).Wins = 1;

        Globals.Save();
        // The second save shows that the file stays held back after the first one, not just once.
        Globals.Save();

        Assert.Equal(damaged, File.ReadAllText(folder.File(Globals.ScoresFile)));
        Assert.Contains(Globals.ScoresFile, Globals.HeldBackFiles.Keys);
        Assert.Contains(Globals.ScoresFile, Globals.TakeSaveNotice()?.Reason, StringComparison.Ordinal);
        Assert.True(File.Exists(folder.File(Globals.UserFile)));
    }

    [Fact]
    public void ADamagedFileWhoseCopyIsKeptMayBeReplaced()
    {
        File.WriteAllText(folder.File(Globals.ScoresFile), "<ArrayOfScore><Sc");
        Globals.Load(host);
        Globals.Scores.GetScore(7).Wins = 1;

        Globals.Save();

        // The copy must hold the damaged text unchanged; only with that kept may the new scores
        // take the original name.
        Assert.Equal("<ArrayOfScore><Sc", File.ReadAllText(folder.File(Globals.ScoresFile + ".unreadable")));
        Assert.Equal(1, host.LoadFile<Scores>(Globals.ScoresFile).Single().Wins);
    }

    [Fact]
    public void LeftoverTemporaryFilesAreRemovedAtStartAndOthersAreLeftAlone()
    {
        // These names carry a known save file name before the .tmp ending, some with 32
        // hexadecimal digits between. The file holiday.tmp does not, so the ending alone must not
        // be enough for removal.
        File.WriteAllText(folder.File("scores.xml.0123456789abcdef0123456789abcdef.tmp"), "<half");
        File.WriteAllText(folder.File("preferences.json.tmp"), "{");
        File.WriteAllText(folder.File("device-id.txt.tmp"), "0a1b");
        File.WriteAllText(folder.File("EventLog.journal.0123456789abcdef0123456789abcdef.tmp"), "journal;1");
        File.WriteAllText(folder.File("holiday.tmp"), "mine");

        Globals.Load(host);

        Assert.Equal(["holiday.tmp"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void TheDataFolderAndTheSaveFilesAreTheOwnersOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            // Unix file modes do not exist on Windows, so the test ends there without checking
            // anything.
            return;
        }

        var data = Path.Combine(folder.Path, "data");
        Directory.CreateDirectory(data);
        // Starts from modes that let group and others read, 755 for the folder and 644 for the
        // file, so the test sees existing permissions being tightened and not just new files made
        // correctly.
        File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(data, Globals.UserFile), "<User />");
        File.SetUnixFileMode(Path.Combine(data, Globals.UserFile), (UnixFileMode)0b110_100_100);

        Globals.Load(new PlatformHost(data));
        AwardsManager.AddAward("Win");

        Assert.Equal(DurableFiles.FolderMode, File.GetUnixFileMode(data));
        // Covers both the user file that was there before the load and the files written since.
        foreach (var file in Directory.GetFiles(data))
        {
            Assert.Equal(DurableFiles.FileMode, File.GetUnixFileMode(file));
        }

        // The second half starts from a folder that does not exist yet, so its mode must be right
        // when it is created.
        var fresh = Path.Combine(folder.Path, "fresh");
        Globals.Reset();
        Globals.Load(new PlatformHost(fresh));
        Globals.Save();
        Assert.Equal(DurableFiles.FolderMode, File.GetUnixFileMode(fresh));
    }
}
