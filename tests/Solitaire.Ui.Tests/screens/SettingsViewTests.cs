/*
 * Follows choices on the settings screen to the places where they take effect: the preferences,
 * the level screen, the running game and the backend. Most tests open a screen through the shared
 * ScreenHost, click a toggle by its index and then read the result from another screen or from the
 * stored settings. Later tests leave a game for the settings, level or menu screen and check that
 * the same game comes back, or that giving it up is asked first. Culture, globals and board
 * services are process-wide, so the tests run in the global state collection and undo what they
 * replace.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class SettingsViewTests : IDisposable
{
    /// <summary>
    /// Taken in a field initialiser, before the constructor switches to en-US, so Dispose can
    /// restore the culture the test run started with.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;
    private readonly ScreenHost host = new();

    public SettingsViewTests()
    {
        // The captions asserted below are English, so the system language must not depend on the
        // machine running the tests.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");
        LanguageManager.Reset();
    }

    public void Dispose()
    {
        // The host shuts down first, while the test's language is still in force; only then is the
        // old culture put back.
        host.Dispose();
        CultureInfo.CurrentUICulture = culture;
        LanguageManager.Reset();
    }

    [Fact]
    public void ADrawCountChosenHereIsTheLevelScreensChoice()
    {
        var view = Open();

        // The second toggle stands for three cards. The level screen is created after the click,
        // so it must read the choice from the settings.
        host.Click(view.Choices["DrawCount"].Toggles[1]);
        var level = host.Show(ScreenTable.Level, () => new LevelView());

        Assert.True(level.Toggle3CardDraw!.IsOn);
        Assert.Equal(3, Globals.Settings.DrawCount);
    }

    [Fact]
    public void TheAutomaticFinishChoiceIsStoredInTheSettingsRecordAndReachesTheBoard()
    {
        var view = Open();

        // The second toggle switches the option off. The choice has to arrive in two places, the
        // preferences and the settings record, before the board reads it.
        host.Click(view.Choices["AutoFinish"].Toggles[1]);

        Assert.False(GamePreferences.Of(host.Host).AutoFinish);
        Assert.False(Globals.Settings.AutoCompleteGame);
        var game = host.Show(ScreenTable.Game, () => new GameView());
        Assert.False(game.gameBoard!.AutomaticFinish);
        // A newly opened settings screen must show the stored choice, not the default.
        Assert.True(Open().Choices["AutoFinish"].Toggles[1].IsOn);
    }

    [Fact]
    public void HintsAreOnUntilThePlayerSwitchesThemOff()
    {
        Assert.True(GamePreferences.Of(host.Host).Hints);
        var view = Open();

        host.Click(view.Choices["Hints"].Toggles[1]);

        Assert.False(GamePreferences.Of(host.Host).Hints);
    }

    [Fact]
    public void WithHintsOffTheGameGivesNone()
    {
        // The preference is set before the game screen is created, since the test is about how the
        // screen starts.
        GamePreferences.Of(host.Host).Hints = false;
        Globals.CurrentLevelId = 1102;

        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Steps(2);
        // The call goes past the disabled button, so it shows that the method itself holds back
        // the hint as well.
        game.ShowHint();

        Assert.False(game.btnHint.Interactable);
        Assert.Null(game.ShownHint);
    }

    [Fact]
    public void WithoutASpeakerSoundsShowOffAndCannotBeSwitchedOn()
    {
        var view = Open();

        // The headless backend has no speaker unless a test sets one. The row then shows its
        // second toggle, off, and neither toggle can be used.
        Assert.True(view.Choices["Sounds"].Toggles[1].IsOn);
        Assert.All(view.Choices["Sounds"].Toggles, toggle => Assert.False(toggle.Interactable));
    }

    [Fact]
    public void ChoosingGermanShowsTheScreenInGermanAtOnceAndSystemGoesBack()
    {
        var view = Open();

        // The toggles are system at 0, English at 1 and German at 2. After a choice the view is
        // read from the host again, because the screen is opened anew in the other language.
        host.Click(view.Choices["Language"].Toggles[2]);
        host.Steps(2);

        var german = Assert.IsType<SettingsView>(host.Host.CurrentScreen);
        Assert.Equal("Zurück", german.BackButton.Caption);
        Assert.Equal(LocalizationTable.German, GamePreferences.Of(host.Host).Language);

        host.Click(german.Choices["Language"].Toggles[0]);
        host.Steps(2);

        // "System" follows the en-US culture set in the constructor, so the caption is English
        // again.
        Assert.Equal("Back", Assert.IsType<SettingsView>(host.Host.CurrentScreen).BackButton.Caption);
        Assert.Equal(GamePreferences.SystemLanguage, GamePreferences.Of(host.Host).Language);
    }

    [Fact]
    public void BackLeadsToTheMenuOrToTheGameThePlayerCameFrom()
    {
        // No game has been shown yet, so the way back falls to the menu.
        Assert.Equal(ScreenTable.Menu, Open().ReturnScreen);

        host.Show(ScreenTable.Game, () => new GameView());
        var fromGame = Open();
        // A language choice reopens the settings screen. The way back to the game has to survive
        // that, and must not turn into the settings screen itself.
        host.Click(fromGame.Choices["Language"].Toggles[1]);
        host.Steps(2);
        var reopened = Assert.IsType<SettingsView>(host.Host.CurrentScreen);

        Assert.Equal(ScreenTable.Game, reopened.ReturnScreen);
        host.Click(reopened.BackButton);
        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
    }

    [Fact]
    public void ACardBackIsChosenAtOnceAndAgainAtTheNextStart()
    {
        var view = Open();

        host.Click(view.Choices["CardBack"].Toggles[2]);

        Assert.Equal(2, host.Backend.CardBack);
        Assert.Equal(2, GamePreferences.Of(host.Host).CardBack(3));
        // Imitates the next start: the backend is put back to its first card back, and Apply has
        // to bring the stored one in again.
        host.Backend.ChooseCardBack(0);
        GamePreferences.Of(host.Host).Apply(host.Host);
        Assert.Equal(2, host.Backend.CardBack);
    }

    [Fact]
    public void ABackendWithOneCardBackOffersNoChoice()
    {
        // The count is set before the screen opens, because the rows are decided while it is
        // built.
        host.Backend.CardBackCount = 1;

        Assert.False(Open().Choices.ContainsKey("CardBack"));
    }

    [Fact]
    public void TheGameBarsSettingsComeBackToTheSameGame()
    {
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 1;
        var game = host.Show(ScreenTable.Game, () => new GameView());
        // ScreenHost registers a blank screen under this name. The real one has to replace it
        // before the game's button is clicked, or the type check below fails.
        host.Host.RegisterScreen(ScreenTable.Settings, () => new SettingsView());
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);
        // Taken after the deal and one draw, so the log holds more than the start record.
        var records = game.gameBoard!.GameLog.Items.Count;

        host.Click(game.btnSettings);
        host.Steps(2);
        var settings = Assert.IsType<SettingsView>(host.Host.CurrentScreen);
        host.Click(settings.BackButton);
        host.Steps(2);

        var back = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.Equal(1102, back.gameBoard!.LevelName);
        // Start records are left out and one is added back, so the comparison does not depend on
        // how many the resumed log holds. Any lost or repeated move still changes the count.
        Assert.Equal(records, back.gameBoard.GameLog.Items.Count(record => record.Event != SolitaireEvent.StartGame) + 1);
    }

    [Fact]
    public void EscapeFromTheGameBarsSettingsComesBackToTheGameAndItsNextDealTakesTheNewDrawCount()
    {
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 1;
        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Host.RegisterScreen(ScreenTable.Settings, () => new SettingsView());
        host.Host.RegisterScreen(ScreenTable.Level, () => new LevelView());
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);

        host.Click(game.btnSettings);
        var settings = Assert.IsType<SettingsView>(host.Host.CurrentScreen);
        host.Click(settings.Choices["DrawCount"].Toggles[1]);
        // Escape has to lead the same way as the Back button used in the test before.
        host.Backend.Key(Key.Escape);
        host.Steps(3);

        var back = Assert.IsType<GameView>(host.Host.CurrentScreen);
        // The running game keeps its rules: still one card per draw, with the one drawn card on
        // the pile, although three was chosen meanwhile.
        Assert.Equal((1102, 1, 1), (back.gameBoard!.LevelName, back.gameBoard.DrawCardCount, back.gameBoard.pileSteam.Count));
        // A game with moves asks before it is dropped, so the new deal only comes after the
        // confirmation. It takes the next level, 1103, and the new count of three.
        back.NewGame();
        back.GiveUpConfirm.Confirm();
        host.Steps(2);
        Assert.Equal((1103, 3), (Assert.IsType<GameView>(host.Host.CurrentScreen).gameBoard!.LevelName, Globals.CurrentCardCount));
    }

    [Fact]
    public void ALevelChosenAfterLeavingAGameAsksFirstAndBackToMyGameResumesIt()
    {
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 1;
        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Host.RegisterScreen(ScreenTable.Level, () => new LevelView());
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);

        host.Click(game.btnBack);
        var level = Assert.IsType<LevelView>(host.Host.CurrentScreen);
        level.LevelNumberInput.Text = "48";
        // Setting the text alone is not enough here; this call takes the typed number over as the
        // chosen level before the play button is clicked.
        level.ShowChosenLevel();
        host.Click(level.btnPlayNumber);
        Assert.Equal("Your game of level 1102 is not finished. Give it up for level 48? It counts as abandoned.", level.GiveUpConfirm.Message.Text);
        Assert.Equal("Play level 48", level.GiveUpConfirm.ConfirmButton.Caption);
        // Cancel means going back to the unfinished game: level 1102 returns with its one drawn
        // card, and nothing is written to the history.
        host.Click(level.GiveUpConfirm.CancelButton);

        var resumed = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.Equal((1102, 1), (resumed.gameBoard!.LevelName, resumed.gameBoard.pileSteam.Count));
        Assert.Empty(Core.Progress.GameHistory.Entries);

        // The same path again, this time confirmed: level 48 starts and the old game leaves
        // exactly one entry, marked as abandoned.
        host.Click(resumed.btnBack);
        level = Assert.IsType<LevelView>(host.Host.CurrentScreen);
        level.LevelNumberInput.Text = "48";
        level.ShowChosenLevel();
        host.Click(level.btnPlayNumber);
        host.Click(level.GiveUpConfirm.ConfirmButton);
        Assert.Equal(48, Assert.IsType<GameView>(host.Host.CurrentScreen).gameBoard!.LevelName);
        Assert.Equal(Core.Progress.GameHistoryEntry.Abandoned, Assert.Single(Core.Progress.GameHistory.Entries).Result);
    }

    [Fact]
    public void AShortGameLeftForTheMenuIsAskedAboutBeforeTheLevelScreenGivesItUp()
    {
        Globals.CurrentLevelId = 1102;
        Globals.CurrentCardCount = 1;
        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Host.RegisterScreen(ScreenTable.Menu, () => new MenuView());
        host.Host.RegisterScreen(ScreenTable.Level, () => new LevelView());
        host.Steps(2);
        game.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);

        // Leaves by way of the menu instead of straight to the level screen.
        GameManager.OpenScreen(host.Host, ScreenTable.Menu);
        host.Steps(2);
        var menu = Assert.IsType<MenuView>(host.Host.CurrentScreen);
        // The game no longer counts as in progress, yet the level screen must still ask about it.
        // The question therefore cannot rest on this check alone.
        Assert.False(Globals.IsGameInProgress());
        menu.btnClassicMode();
        host.Steps(2);
        var level = Assert.IsType<LevelView>(host.Host.CurrentScreen);
        level.LevelNumberInput.Text = "48";
        level.ShowChosenLevel();
        host.Click(level.btnPlayNumber);

        Assert.True(level.GiveUpConfirm.Active);
        Assert.Equal("Your game of level 1102 is not finished. Give it up for level 48? It counts as abandoned.", level.GiveUpConfirm.Message.Text);
        host.Click(level.GiveUpConfirm.CancelButton);
        var resumed = Assert.IsType<GameView>(host.Host.CurrentScreen);
        Assert.Equal((1102, 1), (resumed.gameBoard!.LevelName, resumed.gameBoard.pileSteam.Count));
        Assert.Empty(Core.Progress.GameHistory.Entries);
    }

    [Fact]
    public void TheGameBarsSettingsKeepTheGamesUndosAndTimeSinceItsLastAction()
    {
        var services = GameBoardServices.Default;
        var clock = new ManualClock();
        // Swapped before the game screen is created, so the board and the view, which gets the
        // same clock, measure the same time.
        GameBoardServices.Default = services with { Clock = clock };
        try
        {
            Globals.CurrentLevelId = 1102;
            Globals.CurrentCardCount = 1;
            var game = host.Show(ScreenTable.Game, () => new GameView(clock));
            host.Host.RegisterScreen(ScreenTable.Settings, () => new SettingsView());
            host.Steps(2);
            game.gameBoardUIBehaviourScript!.DrawCard();
            clock.AdvanceSeconds(5);
            game.gameBoardUIBehaviourScript.DrawCard();
            clock.AdvanceSeconds(3);
            game.gameBoardUIBehaviourScript.Undo();
            // These 40 seconds follow the last action, so no logged move covers them. Together
            // with the 5 and 3 before, they make the 48 seconds expected after the return; a time
            // rebuilt from the moves alone would fall short.
            clock.AdvanceSeconds(40);
            host.Steps(2);

            host.Click(game.btnSettings);
            host.Click(Assert.IsType<SettingsView>(host.Host.CurrentScreen).BackButton);

            var back = Assert.IsType<GameView>(host.Host.CurrentScreen);
            Assert.Equal(1, back.gameBoard!.UndoCount);
            Assert.Equal(48, back.gameBoard.ElapsedTime.TotalSeconds, 0.5);
        }
        finally
        {
            // The services are static, so they are restored even when an assertion fails; later
            // tests would otherwise run on a stopped clock.
            GameBoardServices.Default = services;
        }
    }

    [Fact]
    public void AStoredValueOutOfRangeReadsAsTheDefault()
    {
        // Written straight to the store, past the checks of the screen: a card back of 7 where
        // three exist, an unknown language, and a draw count of 2. They read as 0, the system
        // language and 1.
        host.Host.Settings.SetInt(GamePreferences.CardBackKey, 7);
        host.Host.Settings.SetText(GamePreferences.LanguageKey, "Klingon");
        host.Host.Settings.SetInt(GamePreferences.DrawCountKey, 2);

        var preferences = GamePreferences.Of(host.Host);

        Assert.Equal((0, GamePreferences.SystemLanguage, 1), (preferences.CardBack(3), preferences.Language, preferences.DrawCount));
    }

    /// <summary>
    /// A null sound means that the record is passed over in silence, as for AutoEnd.
    /// </summary>
    [Theory]
    [InlineData(SolitaireEvent.StartGame, GameSound.Deal)]
    [InlineData(SolitaireEvent.CardMoveTo, GameSound.Move)]
    [InlineData(SolitaireEvent.ShowFront, GameSound.Flip)]
    [InlineData(SolitaireEvent.DrawCardToSteamPile, GameSound.Flip)]
    [InlineData(SolitaireEvent.GameOverWin, GameSound.Win)]
    [InlineData(SolitaireEvent.AutoEnd, null)]
    public void EachLogRecordHasItsSound(string record, GameSound? sound) => Assert.Equal(sound, BoardSounds.SoundOf(record));

    [Fact]
    public void TheGameIsSilentWhereNoSpeakerIsAndPlaysWhereOneIs()
    {
        var game = host.Show(ScreenTable.Game, () => new GameView());
        host.Steps(2);
        Assert.Empty(game.Sounds.Played);
        Assert.Empty(host.Backend.PlayedSounds);

        // The speaker is switched on before the second game is created, so its deal is heard too.
        // The order matters in the list below: the deal first, then the flip of the drawn card.
        host.Backend.Speaker = true;
        var again = host.Show(ScreenTable.Game, () => new GameView());
        host.Steps(2);
        again.gameBoardUIBehaviourScript!.DrawCard();
        host.Steps(2);

        Assert.Equal([GameSound.Deal, GameSound.Flip], host.Backend.PlayedSounds);
    }

    /// <summary>
    /// Show also registers the real view under the settings name, so later openings by navigation
    /// or a language change build a SettingsView instead of the blank screen.
    /// </summary>
    private SettingsView Open() => host.Show(ScreenTable.Settings, () => new SettingsView());
}
