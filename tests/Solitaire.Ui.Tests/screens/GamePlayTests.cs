/*
 * Drives the offline game screen through keys, pointer and buttons, and checks the board model,
 * the drawn frame and the game history after each action. Every test that needs a screen makes its
 * own GameScreenFixture, sends input through the headless backend and runs frames so that the
 * screen handles it. A new game or a restart replaces the view, so tests then read the current
 * screen from the host, while the fixture's View and Board still mean the first one. Most deals
 * are level 1102, whose opening has a known move: a ten onto the jack at the end of pr7.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;
using Solitaire.Ui.Board;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

// Level 1102: pr1 10♦, pr4 ends 10♥, pr7 ends J♠; the two tens are the only card moves at the start.
[Collection(GlobalStateCollection.Name)]
public sealed class GamePlayTests
{
    /// <summary>
    /// Cards are looked up by these codes, which are also the names the model gives its cards.
    /// </summary>
    private const string TenOfHearts = "0902";
    private const string TenOfDiamonds = "0903";

    /// <summary>
    /// The cursor wraps round: one step left of pr1, the first cascade, is pr7, the last. Enter
    /// picks up, and Space drops just as Enter does.
    /// </summary>
    [Fact]
    public void KeyboardMovesTheTenOfDiamondsOntoTheJackWithArrowsAndEnter()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);

        // The first arrow only shows the cursor where it is (the first cascade).
        Keys(game, Key.Right);
        Assert.True(game.View.Overlay.ShowCursor);
        Assert.Equal("pr1", game.View.Cursor!.Pile.Name);

        Keys(game, Key.Enter, Key.Left, Key.Space);

        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
        Assert.Null(game.View.Cursor.Held);
    }

    /// <summary>
    /// From pr1 the presses go left to pr7, left once more, and right back to pr7, where the card
    /// is dropped. If the repeated Left were merged into one, Right would lead back to pr1 and the
    /// ten would not move.
    /// </summary>
    [Fact]
    public void EveryPressOfAFrameMovesTheCursorInTheOrderTheyCame()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);

        // A slow frame holds a whole sequence: pick up, the same key twice, drop.
        game.Test.Backend.Enqueue(new InputFrame { KeysPressed = [Key.Enter, Key.Left, Key.Left, Key.Right, Key.Enter] });
        game.Step();

        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
    }

    /// <summary>
    /// Escape first lets go of a held card; the screen must still be the same one afterwards.
    /// </summary>
    [Fact]
    public void EscapeWithAHeldCardPutsItBackAndKeepsTheGameOpen()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        Keys(game, Key.Enter);
        Assert.NotNull(game.View.Cursor!.Held);

        Keys(game, Key.Escape);

        Assert.Null(game.View.Cursor.Held);
        Assert.Same(game.View, game.Host.CurrentScreen);
        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
    }

    /// <summary>
    /// One step right is a cascade that does not take the ten. The refusal must be reported once,
    /// start the shake and leave the card on its pile.
    /// </summary>
    [Fact]
    public void RefusedDropShakesTheHeldCard()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        var refused = new List<string>();
        game.BoardView.MoveRefused += card => refused.Add(card.Name);

        Keys(game, Key.Enter, Key.Right, Key.Enter);

        Assert.Equal([TenOfDiamonds], refused);
        Assert.True(game.CardObject(TenOfDiamonds).GetBehaviour<CardUIBehaviourScript>()!.ShakeTimeLeft > 0);
        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
    }

    /// <summary>
    /// The stock goes from 24 to 18 in two draws of three, then back to 21 and 24 with one undo
    /// each.
    /// </summary>
    [Fact]
    public void DDrawsAndZOrCtrlZOrBackspaceUndoOnceAFrame()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 3);

        Keys(game, Key.D);
        Keys(game, Key.D);
        Assert.Equal(18, game.Board.pileDraw.Count);

        // Z as a key and as typed text in one frame is one undo.
        game.Test.Backend.Enqueue(new InputFrame { KeysPressed = [Key.Z], Text = "z" });
        game.Step();
        Assert.Equal(21, game.Board.pileDraw.Count);

        Keys(game, Key.Backspace);
        Assert.Equal(24, game.Board.pileDraw.Count);
    }

    /// <summary>
    /// Either ten may be named, since both fit the jack. Playing the hinted move changes the board,
    /// and the next frame must drop the hint.
    /// </summary>
    [Fact]
    public void HintOutlinesATenForTheJackAndGoesWhenTheBoardChanges()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);

        Keys(game, Key.H);

        var hint = game.View.ShownHint!.Value;
        Assert.Equal(HintKind.Move, hint.Kind);
        Assert.Contains(hint.Card!.Name, new[] { TenOfDiamonds, TenOfHearts });
        Assert.Same(game.Board.pileRiver7, hint.Target);
        Assert.Contains(game.Test.Backend.Calls, call => call.Kind == DrawCallKind.RectangleOutline && call.Color == BoardOverlay.HintColor);

        game.Board.TryToPlayCardOnPile(hint.Target, hint.Card);
        game.Step();

        Assert.Null(game.View.ShownHint);
    }

    /// <summary>
    /// The preference is changed first and the deal restarted after it, so the check is on a view
    /// made with hints off. The key, the direct call and the button must all give nothing.
    /// </summary>
    [Fact]
    public void HintsSwitchedOffInTheSettingsGiveNoHint()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        GamePreferences.Of(game.Host).Hints = false;
        game.View.RestartDeal();
        game.Step();
        // The restart has replaced the screen, so game.View would be the old view.
        var view = (GameView)game.Host.CurrentScreen!;

        game.Test.Backend.Key(Key.H);
        game.Step();
        view.ShowHint();

        Assert.Null(view.ShownHint);
        Assert.False(view.btnHint.Interactable);
    }

    /// <summary>
    /// Playing the ten of diamonds first uses up the jack, which leaves no useful card move and
    /// makes the hint point at the stock.
    /// </summary>
    [Fact]
    public void HintWithNoUsefulCardMoveSaysDrawAndOutlinesTheStock()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();

        game.View.btnHint.PerformClick();
        game.Step();

        var hint = game.View.ShownHint!.Value;
        Assert.Equal((HintKind.Draw, "pd"), (hint.Kind, hint.Target?.Name));
        Assert.Equal("No useful move: draw from the stock", game.View.txtMessage.Text);
        Assert.Contains(game.Test.Backend.Calls, call => call.Kind == DrawCallKind.RectangleOutline && call.Color == BoardOverlay.HintColor);
    }

    /// <summary>
    /// Compares the label's wrapped lines with its rectangle in both directions, in small and large
    /// windows and in two languages.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "en")]
    [InlineData(1920, 1080, "en")]
    [InlineData(1024, 600, "en")]
    [InlineData(1280, 720, "de")]
    [InlineData(1024, 600, "de")]
    public void TheHintsWordsFitTheirBandInEveryWindowAndLanguage(int width, int height, string language)
    {
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        // The language manager is reset after the culture changes, and again in the finally block,
        // so later tests do not see this case's language.
        LanguageManager.Reset();
        try
        {
            using var game = new GameScreenFixture(level: 1102, drawCount: 1, width: width, height: height);
            game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
            game.Step();

            game.View.btnHint.PerformClick();
            game.Steps(12);

            var label = game.View.txtMessage;
            var band = (Widget)label.Parent!;
            Assert.NotEqual("", label.Text);
            // Each line takes 1.15 times the drawn size in height; the half pixel allows for
            // rounding.
            Assert.True(label.Lines.Count * label.DrawnSize * 1.15f <= label.ScreenRect.Height + 0.5f, $"{label.Lines.Count} lines of {label.DrawnSize} px in {label.ScreenRect.Height} px");
            Assert.All(label.Lines, line => Assert.True(game.Test.Backend.MeasureText(line, label.DrawnSize).X <= label.ScreenRect.Width + 0.5f, line));
            Assert.True(band.ScreenRect.Contains(label.ScreenRect.Center));
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
            LanguageManager.Reset();
        }
    }

    /// <summary>
    /// A draw made during the fade clears the hint from the game, but the words have to stay until
    /// the band is invisible, or an empty band would be seen.
    /// </summary>
    [Fact]
    public void AMoveWhileTheHintFadesNeverLeavesAnEmptyBand()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();
        game.View.btnHint.PerformClick();
        // 66 frames end inside the fade. The assertion on Alpha below guards that, so a changed
        // display time fails there with a clear message.
        game.Steps(66);
        var band = (Widget)game.View.txtMessage.Parent!;
        Assert.True(band.Alpha is > 0f and < 1f, $"the hint is not fading: {band.Alpha}");

        game.BoardView.DrawCard();
        game.Steps(2);

        // The band goes on fading the hint's words, and is gone when its time is up.
        Assert.Equal("No useful move: draw from the stock", game.View.txtMessage.Text);
        Assert.True(band.Alpha < 1f);
        game.Steps(30);
        Assert.Equal(0f, band.Alpha);
    }

    /// <summary>
    /// The outline follows what lies under the pointer: it is there over the jack, gone over a card
    /// that refuses the ten, and gone after the release, which plays the move.
    /// </summary>
    [Fact]
    public void HeldCardOverAPileThatTakesItOutlinesThatPileUntilReleased()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        var start = game.GrabPoint(TenOfDiamonds);
        var jack = game.GrabPoint("1001");

        game.Press(start);
        game.DragTo(jack);

        Assert.Same(game.Board.pileRiver7, game.BoardView.DropTarget);
        Assert.Equal(TenOfDiamonds, game.BoardView.HeldCard?.Name);
        Assert.Contains(game.Test.Backend.Calls, call => call.Kind == DrawCallKind.RectangleOutline && call.Color == BoardOverlay.DropColor);

        game.DragTo(game.GrabPoint("0603"));
        Assert.Null(game.BoardView.DropTarget);

        game.DragTo(jack);
        game.Release(jack);
        Assert.Null(game.BoardView.DropTarget);
        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
    }

    /// <summary>
    /// A board message is set so that there is other drawing for the card to cover, and the card is
    /// dragged over the side bar.
    /// </summary>
    [Fact]
    public void HeldCardIsTheLastThingDrawnEvenOverTheSideBarAndTheMessage()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.Message = "Three in a row";
        game.Step();

        game.Press(game.GrabPoint(TenOfDiamonds));
        game.DragTo(new System.Numerics.Vector2(60, 600));
        game.DragTo(new System.Numerics.Vector2(62, 600));

        var frame = game.Test.Backend.Calls;
        // Drawing order decides what lies on top, so the last call of the frame must be a texture
        // whose rectangle covers both drag points, from 60 to 62.
        var last = frame[^1];
        Assert.Equal(DrawCallKind.Texture, last.Kind);
        Assert.True(last.Rectangle.X < 60 && last.Rectangle.Right > 62, "the last drawing is not the held card under the pointer");
    }

    /// <summary>
    /// Five single draws bring the ace to the top of the waste. The first click sends it off, and
    /// the second, at the same point, must neither move it again nor play another card. The count
    /// of 1 also shows that draws are not moves.
    /// </summary>
    [Fact]
    public void DoubleClickSendsTheWastesAceToItsFoundationAndTheSecondClickLeavesItThere()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        for (var i = 0; i < 5; i++)
        {
            game.BoardView.DrawCard();
        }

        game.Step();
        game.Settle();
        Assert.Equal("0003", game.Board.pileSteam.TopCard?.Name);

        var point = game.GrabPoint("0003");
        game.Press(point);
        game.Release(point);
        game.Press(point);
        game.Release(point);

        Assert.Same(game.Board.pileLake4, game.Card("0003").cardList);
        Assert.Equal(1, game.Board.MoveCount());
    }

    /// <summary>
    /// A tap asks for the best place itself; with none to go to, the card must stay and shake, as
    /// after a refused drop.
    /// </summary>
    [Fact]
    public void TapWithNoLegalPlaceShakesTheCard()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        var refused = new List<string>();
        game.BoardView.MoveRefused += card => refused.Add(card.Name);

        game.Tap("0603");

        Assert.Equal(["0603"], refused);
        Assert.Same(game.Board.pileRiver2, game.Card("0603").cardList);
    }

    /// <summary>
    /// The switch is static, so the test clears it itself and does not rely on the state left
    /// behind by others.
    /// </summary>
    [Fact]
    public void TesterKeysDoNothingWithoutTheTesterSwitch()
    {
        using var game = new GameScreenFixture();
        GameManager.TesterMode = false;

        Keys(game, Key.F8, Key.F9);

        Assert.Equal(GameStates.Game, game.Board.GameState);
        Assert.Null(game.Board.AutoEndGameTask);
        Assert.False(game.Board.IsTesterGame);
    }

    /// <summary>
    /// F9 ends the game as won, but the board is marked as a tester's, so neither the level's wins
    /// nor the history may grow.
    /// </summary>
    [Fact]
    public void ATestersWinCountsNowhere()
    {
        using var game = new GameScreenFixture();
        GameManager.TesterMode = true;
        try
        {
            Keys(game, Key.F9);
        }
        finally
        {
            // Turned off before the assertions, so a failing one cannot leave the static switch
            // on.
            GameManager.TesterMode = false;
        }

        Assert.Equal(GameStates.GameOverWin, game.Board.GameState);
        Assert.True(game.Board.IsTesterGame);
        Assert.Equal(0, Globals.Scores.GetScore(1102).Wins);
        Assert.Empty(GameHistory.Entries);
    }

    /// <summary>
    /// The win panel waits for the celebration, and the board takes no input in the meantime. One
    /// key press ends the celebration and brings up the panel over the still visible board.
    /// </summary>
    [Fact]
    public void WonBoardStaysUnderThePanelAndAKeySkipsTheCelebration()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 3);
        // Ends the game without a move, which is why the panel shows 0 moves.
        game.Board.EndGame();
        game.Step();

        Assert.True(game.View.Celebration.IsPlaying);
        Assert.False(game.View.pnlGameOver.Active);
        Assert.False(game.BoardView.AcceptsInput);

        Keys(game, Key.Space);

        Assert.False(game.View.Celebration.Active);
        Assert.True(game.View.pnlGameOver.Active);
        Assert.True(game.View.gameBoardObject.Active);
        Assert.Equal(game.Board.Points.ToString(System.Globalization.CultureInfo.InvariantCulture), game.View.txtScoreWon.Text);
        Assert.Equal("0", game.View.txtMovesWon.Text);
        Assert.Equal(WinPanel.StarsText(game.Board.Score.Stars), game.View.txtStars.Text);
        Assert.Equal(GameHistoryEntry.Won, Assert.Single(GameHistory.Entries).Result);
    }

    /// <summary>
    /// Each 20 points fill one of the five marks: 60 gives three filled and two empty.
    /// </summary>
    [Theory]
    [InlineData(20, "★☆☆☆☆")]
    [InlineData(60, "★★★☆☆")]
    [InlineData(100, "★★★★★")]
    [InlineData(0, "☆☆☆☆☆")]
    public void StarsShowAsFiveMarks(int stars, string text) => Assert.Equal(text, WinPanel.StarsText(stars));

    /// <summary>
    /// 152 seconds are 2 minutes and 32 seconds. From an hour on the hours come first without
    /// padding: 3725 is 3600 + 2 × 60 + 5, so 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(152, "02:32")]
    [InlineData(3725, "1:02:05")]
    public void ClockShowsMinutesAndSeconds(long seconds, string text) => Assert.Equal(text, GameView.ClockText(seconds));

    [Fact]
    public void GameBarShowsTimeMovesAndScore()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        // Moving the start back makes the game two seconds older without any waiting.
        game.Board.StartTime -= TimeSpan.FromSeconds(2);

        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();

        Assert.Equal("Time\n00:02", game.View.Canvas.Find<Solitaire.Ui.Widgets.TextLabel>("txtClock")!.Text);
        Assert.Equal("Moves\n1", game.View.Canvas.Find<Solitaire.Ui.Widgets.TextLabel>("txtMoves")!.Text);
        Assert.Equal("Score\n0", game.View.Canvas.Find<Solitaire.Ui.Widgets.TextLabel>("txtScore")!.Text);
    }

    /// <summary>
    /// The move is played, undone and played again, so the entry must hold one move and one undo:
    /// an undone move does not stay in the count.
    /// </summary>
    [Fact]
    public void NewGameDealsTheNextLevelAndRecordsTheStartedOneAsAbandoned()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Board.Undo();
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();

        Keys(game, Key.F2);
        // F2 on a started game brings up the question and leaves the screen as it is until the
        // answer.
        game.Step();
        Assert.Same(game.View, game.Host.CurrentScreen);
        Assert.True(game.View.GiveUpConfirm.Active);
        game.View.GiveUpConfirm.ConfirmButton.PerformClick();
        game.Step();

        var fresh = (GameView)game.Host.CurrentScreen!;
        Assert.Equal((1103, 1), (fresh.gameBoard!.LevelName, fresh.gameBoard.DrawCardCount));
        var entry = Assert.Single(GameHistory.Entries);
        Assert.Equal((1102, 1, GameHistoryEntry.Abandoned, 1, 1), (entry.Level, entry.DrawCount, entry.Result, entry.Moves, entry.Undos));
    }

    /// <summary>
    /// The only move happens at the very start, and the start is then put 30 seconds back. An entry
    /// timed by the last action would show about zero; the range up to 60 leaves room for a slow
    /// run.
    /// </summary>
    [Fact]
    public void AGameGivenUpForANewOneIsRecordedWithTheTimePlayedNotTheTimeOfItsLastAction()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();
        game.Board.StartTime -= TimeSpan.FromSeconds(30);

        game.View.NewGame();
        game.View.GiveUpConfirm.Confirm();
        game.Step();

        var entry = Assert.Single(GameHistory.Entries);
        Assert.Equal(GameHistoryEntry.Abandoned, entry.Result);
        Assert.InRange(TimeSpan.FromTicks(entry.Time).TotalSeconds, 30, 60);
    }

    /// <summary>
    /// Covers two reasons for leaving no entry. The first deal is untouched and gives way to 1103
    /// without a question; the second has a draw but is marked as a tester's game, and gives way to
    /// 1104 after one.
    /// </summary>
    [Fact]
    public void ADealOnlyLookedAtOrATestersGameIsNotRecordedWhenReplaced()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);

        game.View.NewGame();
        game.Step();
        var second = (GameView)game.Host.CurrentScreen!;
        second.gameBoard!.DrawCardToSteamPile();
        second.gameBoard.MarkAsTesterGame();
        second.NewGame();
        second.GiveUpConfirm.Confirm();
        game.Step();

        Assert.Empty(GameHistory.Entries);
        Assert.Equal(1104, ((GameView)game.Host.CurrentScreen!).gameBoard!.LevelName);
    }

    /// <summary>
    /// A restart makes a new view with the same level and draw count, where the ten of diamonds is
    /// back on pr1.
    /// </summary>
    [Fact]
    public void RestartDealsTheSameLevelAgain()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 3);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();

        game.View.btnRestart.PerformClick();
        game.View.GiveUpConfirm.ConfirmButton.PerformClick();
        game.Step();

        var fresh = (GameView)game.Host.CurrentScreen!;
        Assert.NotSame(game.View, fresh);
        Assert.Equal((1102, 3), (fresh.gameBoard!.LevelName, fresh.gameBoard.DrawCardCount));
        Assert.Same(fresh.gameBoard.pileRiver1, fresh.gameBoard.GetCardByCode(TenOfDiamonds)!.cardList);
    }

    /// <summary>
    /// Escape answers the question with no: the same view stays, the move stands and nothing is
    /// recorded.
    /// </summary>
    [Fact]
    public void NewGameAsksFirstAndKeepPlayingKeepsTheGame()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Step();

        game.View.btnNewGame.PerformClick();
        game.Step();
        Assert.Equal("This game is not finished. Give it up for a new game? It counts as abandoned.", game.View.GiveUpConfirm.Message.Text);
        Keys(game, Key.Escape);

        Assert.False(game.View.GiveUpConfirm.Active);
        Assert.Same(game.View, game.Host.CurrentScreen);
        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
        Assert.Empty(GameHistory.Entries);
    }

    /// <summary>
    /// With no action taken there is nothing to lose, so F5 deals at once.
    /// </summary>
    [Fact]
    public void ADealNotYetPlayedIsReplacedWithoutAQuestion()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);

        Keys(game, Key.F5);
        game.Step();

        Assert.NotSame(game.View, game.Host.CurrentScreen);
        Assert.Equal(1102, ((GameView)game.Host.CurrentScreen!).gameBoard!.LevelName);
    }

    /// <summary>
    /// The running game draws one card. The new one must take the 3 from the settings and not copy
    /// the old board's count.
    /// </summary>
    [Fact]
    public void NewGameDealsWithTheDrawCountChosenInTheSettings()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        GamePreferences.Of(game.Host).DrawCount = 3;

        game.View.btnNewGame.PerformClick();
        game.Step();

        var fresh = (GameView)game.Host.CurrentScreen!;
        Assert.Equal((1103, 3), (fresh.gameBoard!.LevelName, fresh.gameBoard.DrawCardCount));
    }

    /// <summary>
    /// Both key chords must redo one step at a time, in the order the actions were first made: the
    /// move of the ten, then the draw.
    /// </summary>
    [Theory]
    [InlineData(Key.Y, KeyModifiers.Control)]
    [InlineData(Key.Z, KeyModifiers.Control | KeyModifiers.Shift)]
    public void RedoMakesTheUndoneMovesAgainInTurnAndANewActionForgetsThem(Key key, KeyModifiers modifiers)
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        game.Board.TryToPlayCardOnPile(game.Board.pileRiver7, game.Card(TenOfDiamonds));
        game.Board.DrawCardToSteamPile();
        game.Step();
        var moves = game.Board.MoveCount();
        var waste = game.Board.pileSteam.TopCard!.Name;
        Assert.False(game.View.btnRedo.Interactable);

        // The two undos take back the draw first and then the move; Z works with Control and
        // without.
        Chord(game, Key.Z, KeyModifiers.Control);
        Chord(game, Key.Z, KeyModifiers.None);
        Assert.Same(game.Board.pileRiver1, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(0, game.Board.pileSteam.Count);
        Assert.True(game.View.btnRedo.Interactable);

        Chord(game, key, modifiers);
        Assert.Same(game.Board.pileRiver7, game.Card(TenOfDiamonds).cardList);
        Assert.Equal(0, game.Board.pileSteam.Count);
        game.View.btnRedo.PerformClick();
        game.Step();
        Assert.Equal(waste, game.Board.pileSteam.TopCard!.Name);
        // Redoing restores the move count but does not lower the undo count, which stays at 2.
        Assert.Equal((moves, 2), (game.Board.MoveCount(), game.Board.UndoCount));
        Assert.False(game.View.btnRedo.Interactable);

        // A new draw after an undo drops what could be redone. The redo chord must then do
        // nothing, which leaves one card on the waste and not two.
        Chord(game, Key.Z, KeyModifiers.Control);
        game.Board.DrawCardToSteamPile();
        game.Step();
        Assert.False(game.View.btnRedo.Interactable);
        Chord(game, key, modifiers);
        Assert.Equal(1, game.Board.pileSteam.Count);
    }

    /// <summary>
    /// Asking for a hint does not start the game, so Ctrl+N deals 1103 without a question. The draw
    /// on 1103 does start it, so F5 has to be confirmed.
    /// </summary>
    [Fact]
    public void CtrlNAndF2DealANewGameF5RestartsAndCtrlHHints()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        Chord(game, Key.H, KeyModifiers.Control);
        Assert.NotNull(game.View.ShownHint);

        Chord(game, Key.N, KeyModifiers.Control);
        var next = (GameView)game.Host.CurrentScreen!;
        Assert.Equal(1103, next.gameBoard!.LevelName);

        next.gameBoard.DrawCardToSteamPile();
        Chord(game, Key.F5, KeyModifiers.None);
        next.GiveUpConfirm.Confirm();
        game.Step();
        var again = (GameView)game.Host.CurrentScreen!;
        Assert.NotSame(next, again);
        Assert.Equal((1103, 0), (again.gameBoard!.LevelName, again.gameBoard.pileSteam.Count));
    }

    /// <summary>
    /// Tooltips and help list are both compared with the keys they name, so changed keys have to be
    /// changed in both.
    /// </summary>
    [Fact]
    public void TheGameBarsButtonsNameTheirKeysAndF1ListsThem()
    {
        using var game = new GameScreenFixture(level: 1102, drawCount: 1);
        var bar = new[] { game.View.btnNewGame, game.View.btnRestart, game.View.btnUndo, game.View.btnRedo, game.View.btnHint };
        Assert.Equal(["New game: Ctrl+N, F2", "Restart: F5", "Undo: Ctrl+Z, Z, Backspace", "Redo: Ctrl+Y, Shift+Ctrl+Z", "Hint: Ctrl+H, H"], bar.Select(button => button.Tooltip));

        var undo = game.View.btnUndo.ScreenRect.Center;
        // Moves the pointer onto the button without a press; the tooltip must be drawn to the
        // right of the button and not over it.
        game.Test.Backend.DragTo(undo.X, undo.Y);
        game.Steps(2);
        Assert.Contains(game.Test.Backend.Calls, call => call.Kind == DrawCallKind.Text && call.Text == "Undo: Ctrl+Z, Z, Backspace" && call.Rectangle.X >= game.View.btnUndo.ScreenRect.Right);

        Keys(game, Key.F1);
        var help = game.View.pnlHelp.Children.OfType<TextLabel>().Select(label => label.Text).ToList();
        Assert.Contains("Ctrl+Y, Shift+Ctrl+Z: redo", help);
        Assert.Contains("Ctrl+N, F2: new game", help);
        Assert.Contains("F5: restart the deal", help);
    }

    /// <summary>
    /// Escape closes the help first, and the game screen must survive that key press.
    /// </summary>
    [Fact]
    public void F1ShowsTheKeysAndEscapeClosesThemWithoutLeaving()
    {
        using var game = new GameScreenFixture();

        Keys(game, Key.F1);
        Assert.True(game.View.pnlHelp.Active);

        Keys(game, Key.Escape);
        Assert.False(game.View.pnlHelp.Active);
        Assert.Same(game.View, game.Host.CurrentScreen);
    }

    /// <summary>
    /// Runs two frames, so a screen opened by the chord can be read straight afterwards. Callers of
    /// Keys add that second step themselves.
    /// </summary>
    private static void Chord(GameScreenFixture game, Key key, KeyModifiers modifiers)
    {
        game.Test.Backend.Key(key, modifiers);
        game.Step();
        game.Step();
    }

    /// <summary>
    /// Gives each key a frame of its own; a test that needs several presses in one frame queues an
    /// InputFrame instead.
    /// </summary>
    private static void Keys(GameScreenFixture game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Test.Backend.Key(key);
            game.Step();
        }
    }
}
