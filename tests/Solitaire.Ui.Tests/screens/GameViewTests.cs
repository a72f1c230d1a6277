/*
 * Plays the game screen frame by frame and checks what the player would see: the deal, the win
 * panel, the automatic finish, messages, resuming and going back. Tests open a GameScreenFixture,
 * change the board or send keys and drags, then step frames, because the screen acts on its frame
 * loop and not at the moment of the call. Waits are therefore counted in frames, with one check
 * just before the expected moment and one just after. Globals and GameManager.TesterMode are
 * static state, so what a test needs there must be set before its fixture opens the screen.
 * PlayedLog supplies the saved game for the resume tests.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class GameViewTests
{
    [Fact]
    public void OpeningDealsTheChosenLevelStartsItAndMakesItsLogTheGlobalOne()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 3);

        Assert.Equal(1102, game.Board.LevelName);
        Assert.Equal(3, game.Board.DrawCardCount);
        Assert.Equal(GameStates.Game, game.Board.GameState);
        // The same instance is required, not an equal one: a record added to the board's log must
        // be visible through Globals.EventLog, which is where a resume takes its game from.
        Assert.Same(game.Board.GameLog, Globals.EventLog);
        Assert.Equal(52, game.BoardView.AllCards.Count);
        Assert.False(game.View.pnlGameOver.Active);
    }

    [Fact]
    public void EndOfGamePanelAppearsThreeSecondsAfterTheWinWithUndosAndTime()
    {
        using var game = new GameScreenFixture();
        // 125 seconds are two minutes and five seconds, which the panel must show as "02:05";
        // LastTime is held in ticks.
        game.Board.Score = new Score { UndoCount = 4, LastTime = TimeSpan.FromSeconds(125).Ticks };

        game.Board.GameState = GameStates.GameOverWin;
        // 88 frames of 1/30 s are about 2.93 s, just short of the three-second wait. The 4 frames
        // further down bring the total to 92, about 3.07 s, so the panel has to appear within that
        // narrow gap.
        game.Steps(88, 1.0 / 30);

        Assert.False(game.View.pnlGameOver.Active);
        Assert.True(game.View.gameBoardObject.Active);

        game.Steps(4, 1.0 / 30);

        Assert.True(game.View.pnlGameOver.Active);
        Assert.False(game.View.pnlMenu.Active);
        Assert.True(game.View.gameBoardObject.Active);
        // The board stays visible behind the panel, so its input has to be switched off separately
        // or cards could still be dragged after the game is over.
        Assert.False(game.BoardView.AcceptsInput);
        Assert.Equal("4", game.View.txtUndos.Text);
        Assert.Equal("02:05", game.View.txtTime.Text);
    }

    [Fact]
    public void AutomaticFinishRunsOnTheFrameLoopRefusesUndoAndDragsAndEndsInThePanel()
    {
        using var game = new GameScreenFixture(level: 0, drawCount: 1);
        // The computer player reports a win while cards still lie on the table: the outcome is
        // decided, and the automatic finish, asserted next, has yet to carry the cards away.
        Assert.Equal(ComputerGameOutcome.Won, new ComputerPlayer(game.Board, 0).Play());
        Assert.True(game.Board.IsAutoEndRunning);
        // Taken after the computer's moves and before the finish, so that the later comparison
        // counts only the records which the finish itself adds, two in all.
        var records = game.Board.GameLog.Items.Count;
        // The handlers run on whichever thread raises the event. Collecting the thread ids and
        // later expecting exactly the test's own id shows that the finish changed the board only
        // from inside the frame steps, not from a timer or pool thread.
        var threads = new HashSet<int>();
        game.Board.PropertyChanged += (_, _) => threads.Add(Environment.CurrentManagedThreadId);
        game.Board.Changed += (_, _) => threads.Add(Environment.CurrentManagedThreadId);

        // While the finish runs the player drags a card still on the table and presses Backspace.
        Assert.True(game.Board.AllCards.Count(card => card.cardList is CardPile_Cascade) >= 8);
        game.Step();
        // Looked up after the step, because the finish may already have moved cards. The card must
        // be the top of its cascade, so that nothing lying on it could be the reason for the
        // refused drag.
        var onTable = game.Board.AllCards.Last(card => card.cardList is CardPile_Cascade && card.cardList.TopCard == card);
        game.Drag(onTable.Name, game.AnchorPoint(game.BoardView.River1Pile!));
        Assert.True(game.Board.IsAutoEndRunning);
        game.Test.Backend.Key(Key.Backspace);
        game.Step();
        // The limit of 600 frames turns a finish that stalls into a failed assertion below instead
        // of a test that hangs.
        for (var frame = 0; frame < 600 && game.Board.GameState != GameStates.GameOverWin; frame++)
        {
            game.Step();
        }

        // Winning on the board comes before the picture is at rest, so the moving cards get time
        // to arrive before their positions are compared.
        game.Step();
        game.Settle();
        Assert.Equal(GameStates.GameOverWin, game.Board.GameState);
        // Still zero although Backspace was pressed during the finish: the key was refused, not
        // merely put off until the end.
        Assert.Equal(0, game.Board.UndoCount);
        Assert.Equal(records + 2, game.Board.GameLog.Items.Count);
        Assert.Equal([Environment.CurrentManagedThreadId], threads);
        var foundations = new[] { game.BoardView.Lake1Pile!, game.BoardView.Lake2Pile!, game.BoardView.Lake3Pile!, game.BoardView.Lake4Pile! };
        foreach (var card in game.Board.AllCards)
        {
            // Card numbers count from zero, so a complete foundation holds each card at the index
            // equal to its number. Type 0 belongs on "pl1", type 1 on "pl2" and so on, in the
            // order of the array above.
            Assert.Equal(card.cardNumber, card.cardList!.Cards.IndexOf(card));
            Assert.Same(game.Board.GetCardPileByName("pl" + (card.cardType + 1)), card.cardList);
            var anchor = foundations[card.cardType].LocalPosition;
            Assert.Equal(anchor.X, game.CardObject(card.Name).LocalPosition.X, 4);
            // Each card lies 0.1 further along Z than the one below it: number 0 sits 0.1 from the
            // pile's anchor and number 12 sits 1.3 from it. Without distinct depths the cards of a
            // pile would share one plane.
            Assert.Equal(anchor.Z - 0.1f * (card.cardNumber + 1), game.CardObject(card.Name).LocalPosition.Z, 4);
        }

        Assert.Equal(GameBoardModel.WinMessage, game.View.txtMessage.Text);
        game.Steps(95);
        Assert.True(game.View.pnlGameOver.Active);
        Assert.Equal(game.Board.Score.LastTimeString, game.View.txtTime.Text);
    }

    [Fact]
    public void TestersFinishOnAGameThatCanStillBeLostPlacesNoCardAndBackspaceStillUndoes()
    {
        // Level 1102, three-card draw: a draw, the nine of clubs onto the ten of hearts, F8, and Backspace 4 s later.
        GameManager.TesterMode = true;
        try
        {
            using var game = new GameScreenFixture(level: 1102, drawCount: 3);
            game.Test.Backend.Key(Key.D);
            game.Step();
            game.Settle();
            // Card codes count from zero: "0800" is the nine of clubs and "0902" the ten of
            // hearts. The drag ends at the grab point of the ten, the part of it a player can
            // reach.
            game.Drag("0800", game.GrabPoint("0902"));
            Assert.Same(game.Board.pileRiver4, game.Card("0800").cardList);

            game.Test.Backend.Key(Key.F8);
            game.Steps(120);
            game.Test.Backend.Key(Key.Backspace);
            game.Steps(240);

            // The game can still be lost, so F8 must leave no trace: no finish is running and the
            // game isn't marked as a tester's. The single undo then takes back the player's own
            // move, not one made by the finish.
            Assert.False(game.Board.isAutoEnding);
            Assert.False(game.Board.IsTesterGame);
            Assert.Equal(1, game.Board.UndoCount);
            Assert.Equal(0, game.Board.Points);
            Assert.Same(game.Board.pileSteam, game.Card("0800").cardList);
            // Undoing removes the record of the card move, which leaves the start of the game and
            // the draw.
            Assert.Equal(["sg", "dc"], game.Board.GameLog.Items.Select(record => record.Event));
            Assert.Equal(GameStates.Game, game.Board.GameState);
            Assert.False(game.View.pnlGameOver.Active);
        }
        finally
        {
            GameManager.TesterMode = false;
        }
    }

    [Fact]
    public void TestersWinControlEndsTheGameAndShowsThePanelAfterThreeSeconds()
    {
        using var game = new GameScreenFixture();
        game.BoardView.Undo();
        game.Step();

        game.View.GameOverTest();
        game.Steps(85);
        Assert.False(game.View.pnlGameOver.Active);
        game.Steps(8);

        Assert.Equal(GameStates.GameOverWin, game.Board.GameState);
        Assert.True(game.View.pnlGameOver.Active);
        // The expected text is read from the score rather than written as a number, so the test
        // doesn't depend on whether an undo with no move before it is counted.
        Assert.Equal(game.Board.Score.UndoCount.ToString(System.Globalization.CultureInfo.InvariantCulture), game.View.txtUndos.Text);
    }

    [Fact]
    public void ClosingTheScreenDuringTheWaitLeavesNoPanelBehind()
    {
        using var game = new GameScreenFixture();
        var level = new LambdaScreen();
        // Back needs a registered level screen to go to; without one the game screen would stay
        // open and the wait would not be interrupted.
        game.Host.RegisterScreen(ScreenTable.Level, () => level);
        game.Board.GameState = GameStates.GameOverWin;
        game.Steps(30);

        game.View.Back();
        // Together with the 30 frames before Back this runs well past the three seconds, so a wait
        // that survived the closing would have shown its panel by now.
        game.Steps(120);

        Assert.Same(level, game.Host.CurrentScreen);
        Assert.False(game.View.pnlGameOver.Active);
        Assert.Equal(FrameTaskStatus.Canceled, game.View.GameOverTask!.Status);
    }

    /// <summary>
    /// The rows cover a fixed text, texts with a count that must be carried over, and a text
    /// missing from the table, which comes back unchanged. "Steak" with two spaces is how the board
    /// writes it, and the lookup depends on that spelling, so even English goes through the table
    /// to become "Streak".
    /// </summary>
    [Theory]
    [InlineData(GameBoardModel.WinMessage, LocalizationTable.English, "You win!")]
    [InlineData(GameBoardModel.WinMessage, LocalizationTable.German, "Gewonnen!")]
    [InlineData("Search the Deck x10", LocalizationTable.German, "Stapel durchsucht x10")]
    [InlineData("Foundations Heart Steak  6x", LocalizationTable.German, "Herz-Ablageserie 6x")]
    [InlineData("Foundations Heart Steak  6x", LocalizationTable.English, "Foundations Heart Streak 6x")]
    [InlineData("Three in a row", LocalizationTable.German, "Three in a row")]
    [InlineData("", LocalizationTable.German, "")]
    public void TheBoardsMessageIsShownInThePlayersLanguage(string message, string language, string shown) =>
        Assert.Equal(shown, GameView.MessageText(message, language));

    [Fact]
    public void EachNewMessagePopsUpOnceAndARepeatedOneDoesNot()
    {
        using var game = new GameScreenFixture();

        game.Board.Message = "Three in a row";
        game.Step();
        Assert.Equal("Three in a row", game.View.txtMessage.Text);
        Assert.Equal(GameView.PopUpText, game.View.animator.CurrentState);

        // The animation has to run out first. Only then does a null state after the second, equal
        // message show that nothing popped up again.
        game.Steps(120);
        Assert.Null(game.View.animator.CurrentState);
        game.Board.Message = "Three in a row";
        game.Step();
        Assert.Null(game.View.animator.CurrentState);
    }

    [Fact]
    public void ResumeAfterARestartDealsTheInterruptedLevelAndDrawCount()
    {
        var saved = PlayedLog(level: 1102, drawCount: 3);

        // The fixture asks for level 0 with one-card draws, which differs from the saved game, so
        // 1102 and 3 can only have come from the log.
        using var game = new GameScreenFixture(level: 0, drawCount: 1, beforeOpen: () =>
        {
            Globals.EventLog = saved;
            Globals.CurrentResumeGameFlag = true;
        });

        Assert.Equal(1102, game.Board.LevelName);
        Assert.Equal(3, game.Board.DrawCardCount);
        Assert.Same(game.Board.pileRiver4, game.Card("0800").cardList);
        Assert.False(Globals.CurrentResumeGameFlag);
        Assert.Equal(1102, Globals.CurrentLevelId);
    }

    [Fact]
    public void ResumeRequestIsUsedOnce()
    {
        var saved = PlayedLog(level: 1102, drawCount: 3);
        // Here the fixture's level equals the saved one, so both openings deal the same cards.
        // Where the nine of clubs lies then tells them apart: on the fourth river pile when
        // resumed, in the draw pile when dealt afresh.
        using var game = new GameScreenFixture(level: 1102, drawCount: 3, beforeOpen: () =>
        {
            Globals.EventLog = saved;
            Globals.CurrentResumeGameFlag = true;
        });

        game.Host.OpenScreen(ScreenTable.Game);
        game.Step();

        var fresh = (GameView)game.Host.CurrentScreen!;
        Assert.NotSame(game.View, fresh);
        Assert.Same(fresh.gameBoard!.pileDraw, fresh.gameBoard.GetCardByCode("0800")!.cardList);
    }

    [Fact]
    public void BackToALevelScreenThatDoesNotExistYetStaysOnTheGame()
    {
        using var game = new GameScreenFixture();

        game.View.Back();
        game.Step();

        Assert.Same(game.View, game.Host.CurrentScreen);
    }

    [Fact]
    public void ClosedScreenNoLongerFollowsItsBoard()
    {
        using var game = new GameScreenFixture();
        game.Host.RegisterScreen(ScreenTable.Level, () => new LambdaScreen());
        var board = game.Board;

        game.View.Back();
        game.Step();
        // The message is set on the board the closed screen used to show. A handler still attached
        // would put it in that screen's queue, which must stay empty.
        board.Message = "after close";
        game.Step();

        Assert.Empty(game.View.LogEventQueue);
    }

    /// <summary>A log of level 1102 in which three cards were drawn and the nine of clubs went onto the ten of hearts.</summary>
    private static EventLog PlayedLog(int level, int drawCount)
    {
        // Works on a bare board without a screen. The draw has to come before the move, since it
        // brings the nine of clubs within reach, and the assertion stops the test here if the
        // board refused the move. The moves fit level 1102 with three-card draws, the deal both
        // callers ask for.
        var board = new GameBoardModel(level, drawCount);
        board.StartGame();
        board.DrawCardToSteamPile();
        board.TryToPlayCardOnPile(board.pileRiver4, board.GetCardByCode("0800"));
        Assert.Same(board.pileRiver4, board.GetCardByCode("0800")!.cardList);
        return board.GameLog;
    }
}
