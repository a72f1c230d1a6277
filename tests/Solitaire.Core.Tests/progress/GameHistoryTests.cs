/*
 * Checks the record of played games in three respects: the figures computed from a list of
 * entries, the file that keeps the entries, and the entries built from a board's game log. The
 * figures tests pass hand-made entries straight to Compute and touch neither disk nor board. The
 * file tests go through the static Globals and GameHistory, which are reset around each test, and
 * Globals.Load must name the temporary folder before a test relies on the file in it. Both classes
 * build won games with the same helper, whose times are ticks made from seconds.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Progress;

public sealed class GameHistoryFiguresTests
{
    private static readonly DateTime Day = new(2026, 12, 1, 10, 0, 0);

    [Fact]
    public void AverageTimeIsTheMeanOfEveryWonGameNotOfEachLevelsBest()
    {
        // The mean is (152 + 9) / 2 = 80.5 seconds and (120 + 80) / 2 = 100 moves; averaging only
        // the level's best game would give 9 seconds.
        var figures = GameHistoryFigures.Compute([Won(7, 3, 152, moves: 120), Won(7, 3, 9, moves: 80)]);

        Assert.Equal(TimeSpan.FromSeconds(80.5).Ticks, figures.All.AverageTime);
        Assert.Equal(TimeSpan.FromSeconds(9).Ticks, figures.All.FastestTime);
        Assert.Equal(100, figures.All.AverageMoves);
    }

    [Fact]
    public void GamesOfOneLevelAreSplitByDrawCount()
    {
        // The abandoned game counts as played but its 40 seconds stay out of the average, which
        // would otherwise be 120 and not 200. Two wins in three games are 66.67 percent, so the
        // expected 67 also pins rounding to the nearest whole number.
        var figures = GameHistoryFigures.Compute([Won(7, 1, 100), Won(7, 3, 200), Abandoned(7, 3)]);

        Assert.Equal((1, 1, TimeSpan.FromSeconds(100).Ticks, 100), (figures.DrawOne.Games, figures.DrawOne.Wins, figures.DrawOne.AverageTime, figures.DrawOne.WinPercent));
        Assert.Equal((2, 1, TimeSpan.FromSeconds(200).Ticks, 50), (figures.DrawThree.Games, figures.DrawThree.Wins, figures.DrawThree.AverageTime, figures.DrawThree.WinPercent));
        Assert.Equal((3, 2, 67), (figures.All.Games, figures.All.Wins, figures.All.WinPercent));
    }

    /// <summary>
    /// Each letter is one game, oldest first: W won, A abandoned. In WWAWWWA the best run is the
    /// three wins in the middle, and the closing A sets the current streak to 0; WAWW ends inside
    /// its longest run, so both figures are 2.
    /// </summary>
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("A", 0, 0)]
    [InlineData("WWAWWWA", 0, 3)]
    [InlineData("WAWW", 2, 2)]
    [InlineData("WWWW", 4, 4)]
    public void StreaksCountWinsInARowInTheOrderGamesEnded(string results, int current, int best)
    {
        var figures = GameHistoryFigures.Compute([.. results.Select(result => result == 'W' ? Won(1, 3, 60) : Abandoned(1, 3))]);

        Assert.Equal((current, best), (figures.CurrentStreak, figures.BestStreak));
    }

    [Fact]
    public void EmptyHistoryGivesZeroesAndImplausibleEntriesAreLeftOut()
    {
        Assert.Equal(new DrawCountFigures(0, 0, 0, 0, 0, 0), GameHistoryFigures.Compute([]).All);

        // A null entry, an unknown result, a draw count of 2 and a negative time must drop out of
        // the game count as well as the averages, leaving just the last entry.
        var figures = GameHistoryFigures.Compute([
            null,
            new GameHistoryEntry { Result = "Lost?", DrawCount = 3 },
            new GameHistoryEntry { Result = GameHistoryEntry.Won, DrawCount = 2, Time = 10 },
            new GameHistoryEntry { Result = GameHistoryEntry.Won, DrawCount = 3, Time = -5 },
            Won(1, 3, 30)]);

        Assert.Equal((1, 1, TimeSpan.FromSeconds(30).Ticks), (figures.All.Games, figures.All.Wins, figures.All.AverageTime));
    }

    internal static GameHistoryEntry Won(int level, int drawCount, double seconds, int moves = 100, int undos = 0) => new()
    {
        Level = level,
        DrawCount = drawCount,
        Result = GameHistoryEntry.Won,
        Time = TimeSpan.FromSeconds(seconds).Ticks,
        Moves = moves,
        Undos = undos,
        Date = Day,
    };

    private static GameHistoryEntry Abandoned(int level, int drawCount) => new()
    {
        Level = level,
        DrawCount = drawCount,
        Result = GameHistoryEntry.Abandoned,
        Time = TimeSpan.FromSeconds(40).Ticks,
        Moves = 12,
        Date = Day,
    };
}

/// <summary>
/// Sharing a collection keeps these tests from running in parallel with others in it that change
/// the same static state. xUnit creates a new instance per test, so the constructor and Dispose
/// enclose every single test.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameHistoryFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public GameHistoryFileTests()
    {
        Globals.Reset();
        GameHistory.Reset();
    }

    public void Dispose()
    {
        Globals.Reset();
        GameHistory.Reset();
        folder.Dispose();
    }

    [Fact]
    public void EachAppendedGameIsWrittenAndReadBackAfterARestart()
    {
        Globals.Load(new PlatformHost(folder.Path));
        GameHistory.Append(GameHistoryFiguresTests.Won(5, 1, 95, moves: 88, undos: 2));
        GameHistory.Append(GameHistoryFiguresTests.Won(6, 3, 120));

        // Both resets drop what is held in memory, so the entries asserted below can only come
        // from the file in the same folder.
        Globals.Reset();
        GameHistory.Reset();
        Globals.Load(new PlatformHost(folder.Path));

        var entries = GameHistory.Entries;
        Assert.Equal([(5, 1, 88, 2), (6, 3, 100, 0)], entries.Select(e => (e.Level, e.DrawCount, e.Moves, e.Undos)));
        Assert.Equal(TimeSpan.FromSeconds(95).Ticks, entries[0].Time);
        Assert.True(File.Exists(folder.File(GameHistory.FileName)));
    }

    [Fact]
    public void DamagedHistoryIsLoggedAndNeverOverwritten()
    {
        var path = folder.File(GameHistory.FileName);
        // The tags are never closed, so the XML can't be parsed. The file and the log capture must
        // both be in place before Load, or the damage could go unseen. The appended game is still
        // kept in memory.
        File.WriteAllText(path, "<ArrayOfGameHistoryEntry><GameHistoryEntry>");
        using var log = new LogCapture();
        Globals.Load(new PlatformHost(folder.Path));

        GameHistory.Append(GameHistoryFiguresTests.Won(5, 1, 95));

        Assert.Equal("<ArrayOfGameHistoryEntry><GameHistoryEntry>", File.ReadAllText(path));
        Assert.Contains("history.xml", log.All, StringComparison.Ordinal);
        Assert.Single(GameHistory.Entries);
    }

    [Fact]
    public void AStartedGameGivenUpIsReadFromItsLogAsAbandoned()
    {
        // A draw, a move, its undo and the same move again give one move and one undo: the draw
        // and the undone move add nothing to the move count, and the undo count is handed in from
        // the board.
        var board = new GameBoardModel(1102, 1);
        board.StartGame();
        board.DrawCardToSteamPile();
        board.TryToPlayCardOnPile(board.pileRiver7, board.GetCardByCode("0903"));
        board.Undo();
        board.TryToPlayCardOnPile(board.pileRiver7, board.GetCardByCode("0903"));
        board.GameLog.Items[^1].TimeElapsed = 42.5;

        var entry = GameHistoryEntry.Abandon(board.GameLog, Day, board.UndoCount)!;

        Assert.Equal((1102, 1, GameHistoryEntry.Abandoned, 1, 1, Day), (entry.Level, entry.DrawCount, entry.Result, entry.Moves, entry.Undos, entry.Date));
        Assert.Equal(TimeSpan.FromSeconds(42.5).Ticks, entry.Time);
    }

    /// <summary>
    /// The longer of the two times wins: 60 seconds played beats a last action at 42.5, while 0, 10
    /// and -5 leave 42.5 standing.
    /// </summary>
    [Theory]
    [InlineData(42.5, 0, 42.5)]
    [InlineData(42.5, 60, 60)]
    [InlineData(42.5, 10, 42.5)]
    [InlineData(42.5, -5, 42.5)]
    public void AGameGivenUpKeepsTheTimePlayedWhenItRanOnAfterTheLastAction(double lastAction, double played, double expected)
    {
        var board = new GameBoardModel(1102, 1);
        board.StartGame();
        board.TryToPlayCardOnPile(board.pileRiver7, board.GetCardByCode("0903"));
        board.GameLog.Items[^1].TimeElapsed = lastAction;

        var entry = GameHistoryEntry.Abandon(board.GameLog, Day, played: TimeSpan.FromSeconds(played))!;

        Assert.Equal(TimeSpan.FromSeconds(expected).Ticks, entry.Time);
    }

    [Fact]
    public void AWonOrUnreadableLogIsNoAbandonedGame()
    {
        var won = new GameBoardModel(1102, 3, isSimulation: true);
        won.StartGame();
        won.EndGame();

        Assert.Null(GameHistoryEntry.Abandon(won.GameLog, Day));
        // An empty log holds no started game to read, so the result is null and not an entry full
        // of zeroes.
        Assert.Null(GameHistoryEntry.Abandon(new EventLog(), Day));
    }

    [Fact]
    public void AWonGameIsAppendedWithItsFigures()
    {
        var board = new GameBoardModel(1102, 3);
        board.StartGame();
        board.TryToPlayCardOnPile(board.pileRiver7, board.GetCardByCode("0903"));

        // EndGame itself adds the entry, as the test never calls Append; it records a win after
        // one move, without the cards having gone home.
        board.EndGame();

        var entry = Assert.Single(GameHistory.Entries);
        Assert.Equal((1102, 3, GameHistoryEntry.Won, 1, 0), (entry.Level, entry.DrawCount, entry.Result, entry.Moves, entry.Undos));
    }

    private static readonly DateTime Day = new(2026, 12, 2, 9, 0, 0);
}
