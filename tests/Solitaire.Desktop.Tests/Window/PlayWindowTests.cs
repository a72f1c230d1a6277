using System.Globalization;
using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// Play in the real window with real key and pointer events from xdotool: a whole game with the keyboard
/// only, following the game's own hints, up to the win panel over the board; the hint asked for with the
/// game bar's button and followed with a click; the drop highlight and the held card over the side bar
/// while a card is dragged. Screenshots go to TestResults/artifacts.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayWindowTests(VirtualDisplay display) : IDisposable
{
    // Following the hints wins level 48 with one-card draws in 52 card moves.
    private const int KeyboardLevel = 48;
    private static readonly (int R, int G, int B) PanelGreen = (12, 60, 32);
    private static readonly (int R, int G, int B) Hint = (255, 214, 64);
    private static readonly (int R, int G, int B) Drop = (120, 255, 160);
    private static readonly (int R, int G, int B) White = (255, 255, 255);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-play-window-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void AWholeGameIsPlayedWithTheKeyboardOnlyFollowingTheHintsToTheWinPanel()
    {
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", KeyboardLevel.ToString(CultureInfo.InvariantCulture), "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        var mirror = new GameBoardModel(KeyboardLevel, 1);
        mirror.StartGame();
        var cursor = new KeyboardCursor(mirror);
        driver.WaitForState(BoardStateFile.Describe(mirror));
        Thread.Sleep(1000);

        // The first key shows the cursor where it stands, on the first cascade, without moving it.
        Keys(driver, "Tab");
        Thread.Sleep(400);
        var shownCursor = driver.Capture("play-keyboard-cursor.png");
        Assert.True(shownCursor.ShareNear(150, 180, 1130, 540, White, 3) > 0.01, "no cards on the table");

        var steps = 0;
        var hintShot = false;
        while (!mirror.CheckForAutoComplete())
        {
            Assert.True(steps++ < 400, "the hints never led to the automatic finish");
            var hint = MoveHint.For(mirror);
            Assert.NotEqual(HintKind.None, hint.Kind);
            if (!hintShot && hint.Kind == HintKind.Move)
            {
                // Ask the game for its hint with H and look at it before following it.
                hintShot = true;
                Keys(driver, "h");
                cursor.PointAt(hint.Card!);
                Thread.Sleep(500);
                var shown = driver.Capture("play-keyboard-hint.png");
                Assert.True(shown.ShareNear(150, 0, 1130, 720, Hint, 30) > 0.002, "the hint is not outlined");
            }

            if (hint.Kind == HintKind.Draw)
            {
                mirror.DrawCardToSteamPile();
                Keys(driver, "d");
            }
            else
            {
                var keys = new List<string>();
                Walk(cursor, keys, hint.Card!.cardList!, hint.Card);
                keys.Add("Return");
                Assert.Equal(CursorOutcome.PickedUp, cursor.Press(CursorKey.Select));
                Walk(cursor, keys, hint.Target!, null);
                keys.Add("Return");
                Assert.Equal(CursorOutcome.Dropped, cursor.Press(CursorKey.Select));
                Keys(driver, [.. keys]);
            }

            if (mirror.CheckForAutoComplete())
            {
                break;
            }

            driver.WaitForState(BoardStateFile.Describe(mirror));
            if (steps == 40)
            {
                Thread.Sleep(500);
                driver.Capture("play-keyboard-mid-game.png");
            }
        }

        driver.WaitForState("state: GameOverWin\n");
        Thread.Sleep(800);
        var celebration = driver.Capture("play-win-celebration.png");
        Thread.Sleep(3000);
        var panel = driver.Capture("play-win-panel-over-board.png");

        // The panel sits in the middle; the won board stays on view around it: the four kings on the
        // foundations at the top right, and the felt.
        Assert.True(panel.ShareNear(445, 140, 50, 50, PanelGreen, 12) > 0.8, "the win panel is missing");
        Assert.True(panel.ShareNear(1075, 45, 95, 140, White, 20) > 0.25, "the king of diamonds on its foundation is not on view beside the panel");
        Assert.True(celebration.DistinctColors() > 50, "nothing is drawn during the celebration");

        driver.Key("Escape");
        Thread.Sleep(500);
        driver.Key("Escape");
        Assert.True(game.WaitForExit(WindowDriver.Limit) == 0, game.Output);
    }

    [Fact]
    public void HintButtonOutlinesAMoveAndAClickOnTheCardFollowsIt()
    {
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", "1102", "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        Thread.Sleep(1000);

        // Hint is the sixth button of the game bar, under Redo.
        driver.Click(new Vector2(75, 315));
        Thread.Sleep(600);
        var shot = driver.Capture("play-hint-button.png");
        var jack = driver.Pixel(BoardGeometry.CascadeAnchor(7));
        Assert.True(shot.ShareNear((int)jack.X - 80, 160, 160, 300, Hint, 30) > 0.005, "the hint's target, the jack of spades, is not outlined");

        // Level 1102's hint is one of its two red tens onto the jack; a click on the ten of diamonds (the
        // first cascade's only card) sends it there, and the outline goes.
        var ten = driver.Pixel(BoardGeometry.CascadeAnchor(1) + new Vector3(0, BoardGeometry.CardHeight / 2f - 0.1f, 0));
        driver.Click(ten);
        driver.WaitForState("pr7: 0802- 0202- 1002- 0000- 0600- 0402- 1001+ 0903+\n");
        Thread.Sleep(800);
        var followed = driver.Capture("play-hint-followed.png");
        Assert.True(followed.ShareNear(150, 0, 1130, 720, Hint, 30) < 0.0005, "the hint stays after the move");
    }

    [Fact]
    public void DraggedCardOutlinesItsLandingPileAndPassesOverTheSideBar()
    {
        var stateFile = Path.Combine(folder, "board.txt");
        Directory.CreateDirectory(folder);
        using var game = new GameProcess(display, Path.Combine(folder, "data"), "--size", "1280x720", "--level", "1102", "--draw", "1", "--state-file", stateFile);
        var driver = new WindowDriver(display, game, stateFile);
        driver.WaitForWindow();
        driver.WaitForState("records: 1\n");
        Thread.Sleep(1000);

        var ten = driver.Pixel(BoardGeometry.CascadeAnchor(1) + new Vector3(0, BoardGeometry.CardHeight / 2f - 0.1f, 0));
        var jack = driver.Pixel(BoardGeometry.CascadeAnchor(7) + new Vector3(0, -6 * 0.06f + BoardGeometry.CardHeight / 2f - 0.1f, 0));
        driver.PressAndMove(ten, jack);
        Thread.Sleep(400);
        var over = driver.Capture("play-drop-highlight.png");
        Assert.True(over.ShareNear((int)jack.X - 90, (int)jack.Y - 40, 180, 260, Drop, 30) > 0.01, "the jack's pile is not outlined as the landing place");

        // Over the side bar the card is drawn in front of it, not cut off where the bar begins.
        driver.MoveTo(new Vector2(60, 600));
        Thread.Sleep(400);
        var overBar = driver.Capture("play-held-card-over-side-bar.png");
        Assert.True(overBar.ShareNear(20, 560, 60, 60, White, 12) > 0.5, "the held card is hidden by the side bar");
        Assert.True(overBar.ShareNear(150, 0, 1130, 720, Drop, 30) < 0.0005, "a landing place is outlined over the side bar");

        driver.MoveTo(jack);
        Thread.Sleep(200);
        driver.Release();
        driver.WaitForState("pr7: 0802- 0202- 1002- 0000- 0600- 0402- 1001+ 0903+\n");
    }

    /// <summary>Tab to the pile, then Up to the card within a cascade's face-up run; the mirror's cursor keeps step.</summary>
    private static void Walk(KeyboardCursor cursor, List<string> keys, CardPile pile, Card? card)
    {
        for (var i = 0; i < 13 && !ReferenceEquals(cursor.Pile, pile); i++)
        {
            cursor.Press(CursorKey.Next);
            keys.Add("Tab");
        }

        Assert.Same(pile, cursor.Pile);
        for (var i = 0; i < 13 && card is not null && !ReferenceEquals(cursor.Card, card); i++)
        {
            cursor.Press(CursorKey.Up);
            keys.Add("Up");
        }

        Assert.True(card is null || ReferenceEquals(cursor.Card, card), "the cursor cannot reach the hinted card");
    }

    private static void Keys(WindowDriver driver, params string[] keys) =>
        driver.XDoTool(["key", "--window", driver.Window, "--delay", "60", .. keys]);
}
