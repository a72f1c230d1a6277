using System.Numerics;
using System.Text.RegularExpressions;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// The menu, level, profile and achievements screens in the real program on the virtual display, driven
/// by pointer clicks. Each run ends with a screenshot of its last frame under TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class MenuFlowTests(VirtualDisplay display) : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    // Places in the 1280 × 720 window (scale 1) of the controls the runs press.
    private const int PlayX = 860, PlayY = 178;
    private const int ThreeCardsX = 414, ThreeCardsY = 216;
    private const int EasyX = 205, EasyY = 358;
    private const int HardX = 205, HardY = 450;
    private const int LevelNumberX = 1005, LevelNumberY = 230;
    private const int PlayNumberX = 1005, PlayNumberY = 614;
    private const int SettingsX = 985, SettingsY = 357;
    private const int StockX = 280, StockY = 105;
    private const int ResumeX = 500, ResumeY = 437;

    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "solitaire-menu-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    [Fact]
    public void MenuLeadsToTheLevelScreenAndToAGameOfTheChosenClassAndDrawCount()
    {
        var levelShot = Run("flow-1-level-three-cards.png", 150, window =>
        {
            Click(window, PlayX, PlayY);
            Click(window, ThreeCardsX, ThreeCardsY);
        });
        Assert.True(levelShot.Image.ShareNear(ThreeCardsX - 8, ThreeCardsY - 8, 16, 16, (214, 160, 40), 30) > 0.5, "the three-card toggle is not on");

        var gameShot = Run("flow-2-game-hard-three-cards.png", 240, window =>
        {
            Click(window, PlayX, PlayY);
            Click(window, ThreeCardsX, ThreeCardsY);
            Click(window, HardX, HardY, 1500);
        });

        var pick = NewGameLine().Match(gameShot.Output);
        Assert.True(pick.Success, gameShot.Output);
        Assert.Equal("Hard", pick.Groups["class"].Value);
        Assert.Equal("3", pick.Groups["draw"].Value);
        var start = new PlatformHost(dataFolder).LoadFile<EventLog>(Globals.EventLogFile);
        Assert.Equal(int.Parse(pick.Groups["level"].Value, System.Globalization.CultureInfo.InvariantCulture), SolitaireEventLogHelper.GetLevel(start));
        Assert.Equal(3, SolitaireEventLogHelper.DrawCount(start));
        Assert.Contains("\"SettingCardCount\": 3", File.ReadAllText(Path.Combine(dataFolder, "preferences.json")), StringComparison.Ordinal);

        // The table and the seven cascades: the game screen, not the level screen.
        Assert.True(gameShot.Image.ShareNear(600, 500, 500, 150, (22, 96, 52), 14) > 0.9, "the game table is missing");

        // With a measured catalogue beside the program the level must belong to the chosen class.
        var catalogue = new PlatformHost(dataFolder, AppContext.BaseDirectory);
        if (File.Exists(Path.Combine(AppContext.BaseDirectory, Globals.LevelsContentFile)))
        {
            var levels = catalogue.LoadContentFile<Levels>(Globals.LevelsContentFile)!;
            Assert.Contains(levels.GetHardLevels(), level => level.Name == SolitaireEventLogHelper.GetLevel(start));
        }
    }

    [Fact]
    public void AfterQuittingALongGameTheMenuOffersToResumeItAndResumesTheSameGame()
    {
        Run("flow-3-menu-after-quitting-a-long-game.png", 100_000, window =>
        {
            Click(window, PlayX, PlayY);
            Click(window, EasyX, EasyY, 1500);
            for (var draw = 0; draw < 12; draw++)
            {
                Click(window, StockX, StockY, 250);
            }

            Key(window, "Escape");
            Key(window, "Escape");
        });
        var quitGame = SavedLog();
        Assert.Equal(13, quitGame.Count);
        Assert.DoesNotContain(quitGame, record => record.StartsWith(SolitaireEvent.GameOverWin, StringComparison.Ordinal));

        var confirmation = Run("flow-4-resume-confirmation.png", 150, window => Click(window, PlayX, PlayY));
        Assert.True(confirmation.Image.ShareNear(ResumeX - 100, ResumeY - 20, 200, 40, (226, 178, 60), 20) > 0.6, "the resume button is missing");

        var resumed = Run("flow-5-resumed-game.png", 240, window =>
        {
            Click(window, PlayX, PlayY);
            Click(window, ResumeX, ResumeY, 1500);
        });

        // The resumed game is the quit one: the same deal with the same twelve draws, and its table is shown.
        // (The resumed log writes its start record after the replayed ones, so the order is not compared.)
        Assert.Equal(quitGame.Order(StringComparer.Ordinal), SavedLog().Order(StringComparer.Ordinal));
        Assert.True(resumed.Image.ShareNear(600, 500, 500, 150, (22, 96, 52), 14) > 0.9, "the game table is missing");
    }

    [Fact]
    public void ProfileAndAchievementsFillTheLandscapeWindow()
    {
        var platform = new PlatformHost(dataFolder);
        platform.SaveFile(Globals.AwardsFile, AwardsManager.AllAwards.Where((_, index) => index % 3 == 0).ToList());
        platform.SaveFile(Globals.UserFile, new User { UserName = "Ada Lovelace", Email = "ada@example.com", Avatar = "/Avatars/librarian_256.png" });

        var menu = Run("screen-menu.png", 150, null);
        var profile = Run("screen-profile.png", 40, null, "--screen", "Profile");
        var achievements = Run("screen-achievements.png", 40, null, "--screen", "Achievements");

        Assert.True(menu.Image.ShareNear(74, 470, 80, 16, (226, 178, 60), 30) > 0.8, "the achievements bar did not fill");

        // The sheet reaches both sides of the window: no dark surround of a portrait column.
        foreach (var screen in new[] { profile, achievements })
        {
            Assert.True(screen.Image.ShareNear(0, 0, 20, 720, (14, 58, 34), 4) > 0.9, "the backdrop does not reach the left edge");
            Assert.True(screen.Image.ShareNear(1260, 0, 20, 720, (14, 58, 34), 4) > 0.9, "the backdrop does not reach the right edge");
        }

        // The profile's form on the right, its picture on the left; the achievements' list across the window.
        Assert.True(profile.Image.ShareNear(510, 170, 700, 64, (255, 255, 255), 12) > 0.5, "the name field is missing");
        Assert.True(profile.Image.ShareNear(110, 110, 260, 260, (250, 244, 226), 12) > 0.05, "the avatar frame is missing");
        Assert.True(achievements.Image.ShareNear(60, 140, 40, 100, (10, 44, 26), 14) + achievements.Image.ShareNear(1160, 140, 40, 100, (10, 44, 26), 14) > 0.5, "the list does not span the window");
    }

    [Fact]
    public void TheProfileIsEditedInTheWindowAndSavedByBack()
    {
        // Places of the landscape profile's controls at scale 1.
        const int nameX = 860, nameY = 202;
        const int avatarX = 860, avatarY = 442;
        const int secondRowY = 570;
        const int saveX = 240, saveY = 434;
        Screenshot? openList = null;

        var menu = Run("flow-6-menu-after-profile.png", 100_000, window =>
        {
            Click(window, nameX, nameY, 300);
            for (var i = 0; i < "No Name".Length; i++)
            {
                // One key a frame: the field reads at most one press of a key per frame.
                window.Key("BackSpace");
                Thread.Sleep(120);
            }

            window.XDoTool("type", "--delay", "60", "Grace Hopper");
            Thread.Sleep(300);
            Click(window, avatarX, avatarY, 500);
            openList = window.Capture("flow-6-profile-avatar-list.png");
            Click(window, avatarX, secondRowY, 500);
            Click(window, saveX, saveY, 1500);
            Key(window, "Escape");
        }, "--screen", "Profile");

        var user = new PlatformHost(dataFolder).LoadFile<User>(Globals.UserFile);

        // The open list starts at the selected first avatar; its second row is the clown.
        Assert.Equal(("Grace Hopper", "/Avatars/clown_256.png"), (user.UserName, user.Avatar));
        Assert.NotNull(openList);
        Assert.Contains("UpdateAvatarImg /Avatars/clown_256.png", menu.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void ATypedLevelNumberShowsItsDifficultyAndDealsThatLevel()
    {
        Screenshot? typed = null;
        var game = Run("flow-7-typed-level-game.png", 100_000, window =>
        {
            Click(window, PlayX, PlayY);
            Click(window, LevelNumberX, LevelNumberY, 300);
            window.XDoTool("type", "--delay", "150", "1102");
            Thread.Sleep(700);
            typed = window.Capture("flow-7-typed-level.png");
            Click(window, PlayNumberX, PlayNumberY, 1500);
            Key(window, "Escape");
            Key(window, "Escape");
        });

        Assert.Contains("New game: Chosen level 1102, 1-card draw", game.Output, StringComparison.Ordinal);
        Assert.Equal(1102, SolitaireEventLogHelper.GetLevel(new PlatformHost(dataFolder).LoadFile<EventLog>(Globals.EventLogFile)));

        // Before playing, the typed level's difficulty stood under the field, and the play button was gold.
        Assert.NotNull(typed);
        Assert.True(typed.ShareNear(800, 310, 410, 40, (255, 255, 255), 60) > 0.01, "no difficulty is shown");
        Assert.True(typed.ShareNear(PlayNumberX - 150, PlayNumberY - 20, 300, 40, (226, 178, 60), 30) > 0.5, "the play button is not enabled");
    }

    [Fact]
    public void SettingsChosenInTheWindowAreKeptAndGermanShowsAtOnce()
    {
        // The settings rows at scale 1 (the window offers three card backs): the second option of a row
        // starts at x 880, the third at 980.
        const int offX = 884, autoFinishY = 244, thirdX = 984, cardBackY = 478, languageY = 556;
        Screenshot? german = null;
        Run("flow-8-menu-after-settings.png", 100_000, window =>
        {
            Click(window, SettingsX, SettingsY);
            Click(window, offX, autoFinishY);
            Click(window, thirdX, cardBackY);
            Click(window, thirdX, languageY, 1000);
            german = window.Capture("flow-8-settings-german.png");
            Click(window, 640, 654, 1000);
            Key(window, "Escape");
        });

        var stored = File.ReadAllText(Path.Combine(dataFolder, "preferences.json"));
        Assert.Contains("\"AutoCompleteGame\": 0", stored, StringComparison.Ordinal);
        Assert.Contains("\"Language\": \"German\"", stored, StringComparison.Ordinal);
        Assert.Contains("\"CardBack\": 2", stored, StringComparison.Ordinal);
        Assert.Contains("<AutoCompleteGame>false</AutoCompleteGame>", File.ReadAllText(Path.Combine(dataFolder, Globals.SettingsFile)), StringComparison.Ordinal);
        Assert.NotNull(german);
        Assert.True(german.ShareNear(564, 536, 40, 40, (226, 178, 60), 60) < 0.05, "the system language is still chosen");
        Assert.True(german.ShareNear(964, 536, 40, 40, (226, 178, 60), 60) > 0.05, "German is not chosen");
    }

    [GeneratedRegex(@"New game: (?<class>\w+) level (?<level>\d+), (?<draw>\d)-card draw")]
    private static partial Regex NewGameLine();

    private List<string> SavedLog() =>
        [.. new PlatformHost(dataFolder).LoadFile<EventLog>(Globals.EventLogFile).Items
            .Select(record => string.Join(' ', record.Event, record.Parameter1, record.Parameter2, record.Parameter3))];

    private static void Click(WindowDriver window, int x, int y, int settleMilliseconds = 700)
    {
        window.Click(new Vector2(x, y));
        Thread.Sleep(settleMilliseconds);
    }

    private static void Key(WindowDriver window, string key)
    {
        // Without a window manager the keyboard follows the pointer, so the pointer goes into the window first.
        window.MoveTo(new Vector2(1270, 10));
        Thread.Sleep(200);
        window.Key(key);
        Thread.Sleep(700);
    }

    private (Screenshot Image, string Output) Run(string fileName, int frames, Action<WindowDriver>? drive, params string[] extra)
    {
        var path = Artifacts.PathOf(fileName);
        File.Delete(path);
        using var game = new GameProcess(display, dataFolder, ["--size", "1280x720", "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra]);
        if (drive is not null)
        {
            var window = new WindowDriver(display, game, Path.Combine(dataFolder, "board.txt"));
            window.WaitForWindow();

            // The window exists before its first frame is laid out and drawn.
            Thread.Sleep(1500);
            drive(window);
        }

        Assert.True(game.WaitForExit(Limit) == 0, game.Output);
        return (Screenshot.Load(path), game.Output);
    }
}
