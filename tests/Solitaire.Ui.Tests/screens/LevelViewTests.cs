/*
 * Exercises the level screen: the one- or three-card choice, the difficulty buttons, the random
 * deal and the field for typing a level number. Choices leave the screen through Globals, which
 * the game reads, and the card count also through the settings, which the next visit reads. Tests
 * that depend on difficulty put Catalogue into Globals.Levels before showing the view. Clicks and
 * typed keys go through the host, and typed input takes effect only when frames are stepped.
 */
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Telemetry;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class LevelViewTests : IDisposable
{
    private readonly ScreenHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only a stored 3 selects three-card draws. A missing value, and numbers that aren't a valid
    /// draw count such as 2, 0 or -3, fall back to one card.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    public void OpensWithThreeCardToggleOnlyForStoredThree(int? stored, bool threeCards)
    {
        if (stored is { } value)
        {
            host.Host.Settings.SetInt(LevelView.SettingCardCount, value);
        }

        var view = host.Show(ScreenTable.Level, () => new LevelView());

        Assert.Equal(threeCards, view.Toggle3CardDraw!.IsOn);
        Assert.Equal(!threeCards, view.Toggle1CardDraw!.IsOn);
        // The group's active toggle has to agree with the single toggles, since the two could
        // otherwise drift apart when the start value is set in code.
        Assert.Same(threeCards ? view.Toggle3CardDraw : view.Toggle1CardDraw, view.toggletCardCount!.ActiveToggle);
    }

    [Fact]
    public void ThreeCardGameIsRememberedForTheNextVisit()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        host.Click(view.Toggle3CardDraw!);
        Assert.False(view.Toggle1CardDraw!.IsOn);

        host.Click(view.btnHard);

        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
        Assert.Equal(3, Globals.CurrentCardCount);
        Assert.Equal(3, host.Host.Settings.GetInt(LevelView.SettingCardCount));
        // A second view is built from scratch, so the choice can only have come from the settings.
        var reopened = host.Show(ScreenTable.Level, () => new LevelView());
        Assert.True(reopened.Toggle3CardDraw!.IsOn);
    }

    [Fact]
    public void BackStoresTheChoiceWithoutStartingAGame()
    {
        // A marker value: it must still be there after Back, which shows that no level was chosen
        // on the way out.
        Globals.CurrentLevelId = 77;
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        host.Click(view.Toggle3CardDraw!);

        host.Click(view.btnBack);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
        Assert.Equal(3, host.Host.Settings.GetInt(LevelView.SettingCardCount));
        Assert.Equal(77, Globals.CurrentLevelId);
    }

    [Fact]
    public void PressingTheToggleThatIsOnKeepsOneToggleOn()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());

        // Clicking the toggle that is already on would switch off an independent toggle. In this
        // group one must stay on, as a draw count is needed to start a game.
        host.Click(view.Toggle1CardDraw!);

        Assert.True(view.Toggle1CardDraw!.IsOn);
        Assert.Equal(1, view.GetCardCount());
    }

    [Theory]
    [InlineData(LevelDifficulty.Easy)]
    [InlineData(LevelDifficulty.Medium)]
    [InlineData(LevelDifficulty.Hard)]
    [InlineData(LevelDifficulty.CrazyNinja)]
    public void EachClassDealsALevelOfThatClassWithOneCardDraws(string difficulty)
    {
        // Assigned before the view is shown, because the buttons draw their levels from this list.
        Globals.Levels = Catalogue();
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        var button = difficulty switch
        {
            LevelDifficulty.Easy => view.btnEasy,
            LevelDifficulty.Medium => view.btnMedium,
            LevelDifficulty.Hard => view.btnHard,
            _ => view.btnCrazyNinja,
        };

        host.Click(button);

        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
        // Single also checks that the dealt level is in the catalogue exactly once. For Easy
        // either 10 or 14 will do, so the test doesn't depend on the random choice.
        Assert.Equal(difficulty, Globals.Levels.Single(level => level.Name == Globals.CurrentLevelId).Difficulty);
        Assert.Equal(1, Globals.CurrentCardCount);
        Assert.Equal(1, host.Host.Settings.GetInt(LevelView.SettingCardCount));
    }

    [Fact]
    public void RandomDealsAnyLevelNumberBelowTenThousand()
    {
        Globals.Levels = Catalogue();
        // Starts outside the allowed range, so a button that left the level untouched would fail
        // the range check. Random isn't tied to the catalogue: any number from 0 up to, but not
        // including, MaxRandomLevel is accepted.
        Globals.CurrentLevelId = -1;
        var view = host.Show(ScreenTable.Level, () => new LevelView());

        host.Click(view.btnRandom);

        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
        Assert.InRange(Globals.CurrentLevelId, 0, Levels.MaxRandomLevel - 1);
    }

    [Fact]
    public void ClassButtonsShowHowManyLevelsTheClassHolds()
    {
        Globals.Levels = Catalogue();

        var view = host.Show(ScreenTable.Level, () => new LevelView());

        // Levels 10 and 14, with win rates of 0.5 and 0.9, are the two easy ones. The caption puts
        // two spaces before the count.
        Assert.Equal("Easy  (2)", view.btnEasy.Caption);
        Assert.Equal("Crazy Ninja  (1)", view.btnCrazyNinja.Caption);
    }

    /// <summary>
    /// Surrounding blanks and leading zeros are accepted, so "0012" is level 12. A sign, a letter,
    /// a fifth digit or empty text gives null. The last row is a digit from another script, which
    /// counts as a digit in Unicode but not as part of a level number.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("9999", 9999)]
    [InlineData(" 42 ", 42)]
    [InlineData("0012", 12)]
    [InlineData("10000", null)]
    [InlineData("-1", null)]
    [InlineData("4x", null)]
    [InlineData("", null)]
    [InlineData("٣", null)]
    public void ALevelNumberIsFourDigitsAtMost(string typed, int? level) => Assert.Equal(level, LevelView.ParseLevel(typed));

    /// <summary>
    /// Level 500 is a valid number that the catalogue doesn't hold, so its difficulty is unknown
    /// but it can still be played. "abc" is no level and brings up the hint, while an empty field
    /// shows no text at all.
    /// </summary>
    [Theory]
    [InlineData("11", "Difficulty: Medium")]
    [InlineData("15", "Difficulty: Very hard: rarely won")]
    [InlineData("500", "Difficulty not measured")]
    [InlineData("abc", "Type a level from 0 to 9999")]
    [InlineData("", "")]
    public void TypingALevelShowsItsDifficulty(string typed, string shown)
    {
        Globals.Levels = Catalogue();
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        // Starts at -1, which ParseLevel never returns for these rows, so the comparison fails if
        // the event isn't raised. For "abc" and empty text the event must deliver null.
        int? changed = -1;
        view.ChosenLevelChanged += level => changed = level;

        view.LevelNumberInput.Text = typed;
        view.ShowChosenLevel();

        Assert.Equal(shown, view.ChosenDifficultyText.Text);
        Assert.Equal(LevelView.ParseLevel(typed), changed);
        // The play button follows the number alone and not the difficulty: it is enabled for 500
        // and disabled for "abc".
        Assert.Equal(changed is not null, view.btnPlayNumber.Interactable);
    }

    [Fact]
    public void PlayingATypedLevelDealsExactlyThatLevelWithTheChosenDraw()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        host.Click(view.Toggle3CardDraw!);
        view.LevelNumberInput.Text = "1102";
        view.ShowChosenLevel();

        host.Click(view.btnPlayNumber);

        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
        Assert.Equal((1102, 3), (Globals.CurrentLevelId, Globals.CurrentCardCount));
    }

    [Fact]
    public void TheLevelFieldTakesDigitsOnlyAndEnterPlaysTheTypedLevel()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());
        host.Click(view.LevelNumberInput);

        // Letters, the minus sign and the blank are filtered out while typing, which leaves 1, 1,
        // 0 and 2.
        host.Backend.Type("1a1-0 2x");
        host.Steps();
        Assert.Equal("1102", view.LevelNumberInput.Text);
        Assert.Equal(1102, view.ChosenLevel);

        host.Backend.Key(Key.Enter);
        host.Steps(3);

        Assert.Equal(ScreenTable.Game, host.CurrentScreen);
        Assert.Equal(1102, Globals.CurrentLevelId);
    }

    [Fact]
    public void DigitsTypedWithNoFieldFocusedGoToTheLevelFieldAndEnterPlays()
    {
        var view = host.Show(ScreenTable.Level, () => new LevelView());

        // Nothing was clicked first, so the screen itself has to pass the keys on. "48" is typed,
        // "q" is ignored, Backspace removes the 8 and "7" makes it 47; had the "q" been kept,
        // Backspace would have removed that instead.
        host.Backend.Type("48");
        host.Backend.Type("q");
        host.Backend.Key(Key.Backspace);
        host.Backend.Type("7");
        host.Steps(4);
        Assert.Equal("47", view.LevelNumberInput.Text);

        host.Backend.Key(Key.Enter);
        host.Steps(3);
        Assert.Equal((ScreenTable.Game, 47), (host.CurrentScreen, Globals.CurrentLevelId));
    }

    [Fact]
    public void AnAdvertisementOpenedWithTheScreenLeavesTheTypedDigitsToTheLevelField()
    {
        var clock = new ManualClock();
        // The manual clock must be in place before the screen opens, since the advertisement is
        // due only once enough time has passed on it. The finally block restores the system clock
        // for later tests.
        AdManager.ResetShared(clock);
        try
        {
            Directory.CreateDirectory(Path.Combine(host.ResourceFolder, "Ads"));
            File.WriteAllText(Path.Combine(host.ResourceFolder, "Ads", "house-ads.json"), """{"ads":[{"title":"Spider","tagline":"Two decks."}]}""");
            _ = AdManager.LastShown;
            clock.AdvanceSeconds(400);
            var view = host.Show(ScreenTable.Level, () => new LevelView());
            host.Steps(2);
            // Makes sure the advertisement really covers the screen; without it the checks on
            // typing below would say nothing.
            Assert.NotNull(HouseAdSdk.ForHost(host.Host).Showing);

            host.Backend.Type("11");
            host.Backend.Type("02");
            host.Backend.Key(Key.Enter);
            host.Steps(4);

            // Enter under the advertisement starts nothing the player can't see; the digits are kept.
            Assert.Equal("1102", view.LevelNumberInput.Text);
            Assert.Equal(ScreenTable.Level, host.CurrentScreen);
        }
        finally
        {
            AdManager.ResetShared(SystemClock.Instance);
        }
    }

    [Fact]
    public void AGameScreenThatIsNotAvailableLeavesThePlayerOnTheLevelScreen()
    {
        // A host with no target screens registered, so opening the game has to fail. The level
        // screen must survive that and stay in use, and the log must name the screen that was
        // missing.
        using var bare = new ScreenHost(targets: []);
        using var log = new LogLines();
        var view = bare.Show(ScreenTable.Level, () => new LevelView());

        bare.Click(view.btnEasy);

        Assert.Equal(ScreenTable.Level, bare.CurrentScreen);
        Assert.Contains(log.Texts, line => line.Contains("\"Game\" is not available", StringComparison.Ordinal));
    }

    /// <summary>Six levels with a spread of win rates: two easy ones (10 and 14), one of every other class.</summary>
    internal static Levels Catalogue() =>
        new(seed: 5)
        {
            new Level { Name = 10, WinRate = 0.5 },
            new Level { Name = 11, WinRate = 0.1 },
            new Level { Name = 12, WinRate = 0.03 },
            new Level { Name = 13, WinRate = 0.01 },
            new Level { Name = 14, WinRate = 0.9 },
            new Level { Name = 15, WinRate = 0.001 },
        };
}
