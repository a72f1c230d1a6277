/*
 * Runs the game screen against a hand-moved clock to check which time and undo counts a game
 * carries through a save, a reload and a hidden window. The constructor puts that clock into the
 * static board services and picks level 1102 with one card drawn. Each test then alternates clock
 * advances with frames, and reads the figures from the board. Dispose puts the static services
 * back.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// The tests write to static state such as Globals, so they share a collection, whose classes xunit
/// does not run in parallel.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GameClockAndResumeTests : IDisposable
{
    private readonly ScreenHost host = new();
    private readonly ManualClock clock = new();
    /// <summary>
    /// Taken before the constructor body replaces the default, so Dispose can restore it.
    /// </summary>
    private readonly GameBoardServices services = GameBoardServices.Default;

    public GameClockAndResumeTests()
    {
        GameBoardServices.Default = services with { Clock = clock };
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 1;
    }

    public void Dispose()
    {
        GameBoardServices.Default = services;
        host.Dispose();
    }

    /// <summary>
    /// The played time is 5 + 3 + 40 = 48 seconds. The 600 seconds that pass between the save and
    /// the resume must not be added to it.
    /// </summary>
    [Fact]
    public void AGameResumedByTheNextRunKeepsItsUndosAndTheTimeItHadAtQuit()
    {
        var game = host.Show(ScreenTable.Game, () => new GameView(clock));
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        clock.AdvanceSeconds(5);
        game.gameBoardUIBehaviourScript.DrawCard();
        clock.AdvanceSeconds(3);
        game.gameBoardUIBehaviourScript.Undo();
        game.gameBoardUIBehaviourScript.Undo();
        clock.AdvanceSeconds(40);
        host.Steps(2);

        // The quit's save, then a fresh process: the state is read from the data folder again.
        Globals.Save();
        Globals.Reset();
        Globals.Load(new PlatformHost(host.DataFolder, host.ResourceFolder));
        Globals.CurrentResumeGameFlag = true;
        clock.AdvanceSeconds(600);
        host.Host.OpenScreen(ScreenTable.Game);
        host.Steps(2);

        var resumed = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.NotSame(game, resumed);
        Assert.Equal(2, resumed.gameBoard!.UndoCount);
        Assert.Equal(48, resumed.gameBoard.ElapsedTime.TotalSeconds, 0.5);
    }

    /// <summary>
    /// Without the resume flag the saved undo and the 30 seconds must stay out of the new deal,
    /// although its level is the same.
    /// </summary>
    [Fact]
    public void FiguresSavedWithAnotherGameAreNotTakenByANewOne()
    {
        var game = host.Show(ScreenTable.Game, () => new GameView(clock));
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        game.gameBoardUIBehaviourScript.Undo();
        clock.AdvanceSeconds(30);
        Globals.Save();
        Globals.Reset();
        Globals.Load(new PlatformHost(host.DataFolder, host.ResourceFolder));

        // Not a resume: a new deal of the same level.
        Globals.CurrentLevelId = 1102;
        host.Host.OpenScreen(ScreenTable.Game);
        host.Steps(2);

        var fresh = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.Equal(0, fresh.gameBoard!.UndoCount);
        Assert.Equal(0, fresh.gameBoard.ElapsedTime.TotalSeconds, 0.5);
    }

    /// <summary>
    /// The clock runs 10 seconds, then 100 with the time scale at 0, then 2 more: the board must
    /// say 12, and so must the log entry of the draw.
    /// </summary>
    [Fact]
    public void TheGamesClockStandsStillWhileTheWindowIsHidden()
    {
        var game = host.Show(ScreenTable.Game, () => new GameView(clock));
        host.Steps(2);
        clock.AdvanceSeconds(10);
        host.Steps(1);

        // What the shell does when the window is minimised, and when it is shown again.
        host.Host.Time.TimeScale = 0;
        host.Steps(1);
        clock.AdvanceSeconds(100);
        host.Steps(3);
        Assert.Equal(10, game.gameBoard!.ElapsedTime.TotalSeconds, 0.5);
        host.Host.Time.TimeScale = 1;
        host.Steps(1);
        clock.AdvanceSeconds(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(1);

        Assert.Equal(12, game.gameBoard.ElapsedTime.TotalSeconds, 0.5);
        Assert.Equal(12, game.gameBoard.GameLog.Items[^1].TimeElapsed, 0.5);
    }
}
