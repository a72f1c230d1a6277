/*
 * Checks the screens' geometry and wording in a TestHost. The first theory fills each screen with
 * extreme data and compares text measures and rectangles, for each window size and language from
 * Cases. The second opens screens under a German culture and looks for labels that still show an
 * English text. Both set the UI culture before they build the host and the screen, and step two
 * frames before reading widgets; the constructor and Dispose reset the language manager around
 * each test.
 */
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Tests.Telemetry;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// The side screens in the window sizes players use, in English and German: every text fits its label
/// (by the headless backend's measure of half the size per character), no two controls of one parent
/// overlap and every control stays on the screen's area.
/// </summary>
[Collection(ProcessStateCollection.Name)]
public sealed class SideScreenLayoutTests : IDisposable
{
    /// <summary>
    /// Taken before the test changes the culture, so that Dispose can put it back.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    public SideScreenLayoutTests() => LanguageManager.Reset();

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = culture;
        LanguageManager.Reset();
    }

    public static TheoryData<string, int, int, string> Cases()
    {
        var data = new TheoryData<string, int, int, string>();
        // Ten screens, two languages and four sizes make 80 cases; 720 by 1280 is the only upright
        // window.
        foreach (var screen in new[] { ScreenTable.Stats, ScreenTable.Debug, ScreenTable.Contact, ScreenTable.Login, ScreenTable.MoreGames, ScreenTable.Settings, ScreenTable.Level, ScreenTable.Achievements, ScreenTable.Profile, ScreenTable.Menu })
        {
            foreach (var language in new[] { "en-US", "de-DE" })
            {
                data.Add(screen, 1280, 720, language);
                data.Add(screen, 1920, 1080, language);
                data.Add(screen, 1024, 768, language);
                data.Add(screen, 720, 1280, language);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextsFitAndControlsDoNotOverlap(string name, int width, int height, string language)
    {
        // Has to come before the host and the screen, whose captions are made in the language in
        // force.
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        using var test = new TestHost(width, height);
        // Figures chosen for their width: 23.99 hours, for instance, is 23h59m24s, close to the
        // longest time within a day.
        var longest = new Score(DateTime.Now.AddDays(-1))
        {
            Wins = 999_999,
            Attempts = 9_999_999,
            MinMoves = 123,
            FastestTime = TimeSpan.FromHours(23.99).Ticks,
            UndoCount = 7,
        };
        // Three records give averages with long fractions: the moves are (123 + 100 + 100) / 3, or
        // 107.67 when rounded, and the undos 8 / 3.
        Score[] scores = [longest, new(DateTime.Now.AddDays(-2)) { MinMoves = 100, UndoCount = 1, FastestTime = 1 }, new(DateTime.Now.AddDays(-3)) { MinMoves = 100 }];
        // The last arm takes whatever is not named above it, which among the names from Cases is
        // only MoreGames; a new name in Cases needs its own arm.
        var screen = test.Show<Screen>(name, () => name switch
        {
            ScreenTable.Stats => new StatsView(new ManualClock { Now = DateTime.Now }, () => scores),
            ScreenTable.Debug => new DebugView(new ScriptedAdSdk(), () => new PlatformHost(test.DataFolder), (_, _) => new Core.Tasks.FrameTask(_ => Task.CompletedTask)),
            ScreenTable.Contact => new ContactView(),
            ScreenTable.Login => new LoginView(() => new User(), () => { }),
            ScreenTable.Settings => new SettingsView(),
            ScreenTable.Level => new LevelView(),
            ScreenTable.Achievements => new AchievementsView(),
            ScreenTable.Profile => new ProfileView(),
            ScreenTable.Menu => new MenuView(),
            _ => new MoreGamesView(),
        });
        test.Steps(2);

        var area = screen.Canvas.Area;
        // Hidden and empty labels are left out, and so is the one named Output_Text.
        foreach (var label in screen.Canvas.SelfAndDescendants().OfType<TextLabel>().Where(l => l.IsLive && l.Text.Length > 0 && l.Name != "Output_Text"))
        {
            var size = label.FontSize * label.PixelScale;
            // A wrapping label can run out of height, any other only out of width. Three lines at
            // size 20 need 69 pixels of height; 30 characters on one line need 300 of width, at
            // half the size per character.
            if (label.Wrap)
            {
                Assert.True(label.Lines.Count * size * 1.15f <= label.ScreenRect.Height + 0.5f, $"{label.Name} \"{label.Text}\" needs more lines than fit");
            }
            else
            {
                Assert.True(test.Backend.MeasureText(label.Text, size).X <= label.ScreenRect.Width + 0.5f, $"{label.Name} \"{label.Text}\" is wider than its label");
            }
        }

        // The rows of a scrolling list may reach past the screen; the list clips them.
        static bool InList(Node node) => node.Parent is { } parent && (parent is ScrollList || InList(parent));
        // A text field's text and its placeholder share the field.
        foreach (var parent in screen.Canvas.SelfAndDescendants().OfType<Widget>().Where(widget => widget is not ScrollList and not TextInput && !InList(widget)))
        {
            // Labels are compared along with buttons, but only among children of one parent, so a
            // caption lying on its own button is no overlap. IsLive applies to both types.
            var controls = parent.Children.OfType<Widget>().Where(child => child.IsLive && child is Button or TextLabel).ToList();
            for (var i = 0; i < controls.Count; i++)
            {
                // Starting at i + 1 tests each pair once and never a control against itself.
                for (var j = i + 1; j < controls.Count; j++)
                {
                    Assert.False(Overlap(controls[i].ScreenRect, controls[j].ScreenRect), $"{controls[i].Name} overlaps {controls[j].Name}");
                }

                Assert.True(Inside(controls[i].ScreenRect, area), $"{controls[i].Name} leaves the screen");
            }
        }
    }

    /// <summary>
    /// Each name listed here needs an arm in the switch below, since an unlisted one would open the
    /// login screen and test that instead.
    /// </summary>
    [Theory]
    [InlineData(ScreenTable.Menu)]
    [InlineData(ScreenTable.Level)]
    [InlineData(ScreenTable.Settings)]
    [InlineData(ScreenTable.Profile)]
    [InlineData(ScreenTable.Achievements)]
    [InlineData(ScreenTable.Stats)]
    [InlineData(ScreenTable.Contact)]
    [InlineData(ScreenTable.Login)]
    [InlineData(ScreenTable.Game)]
    public void UnderAGermanSystemNoEnglishTextIsLeft(string name)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        using var test = new TestHost();
        var screen = test.Show<Screen>(name, () => name switch
        {
            ScreenTable.Menu => new MenuView(),
            ScreenTable.Level => new LevelView(),
            ScreenTable.Settings => new SettingsView(),
            ScreenTable.Profile => new ProfileView(),
            ScreenTable.Achievements => new AchievementsView(),
            ScreenTable.Stats => new StatsView(),
            ScreenTable.Contact => new ContactView(),
            ScreenTable.Game => new GameView(),
            _ => new LoginView(() => new User(), () => { }),
        });
        test.Steps(2);

        // Every English text that German words differently, so a label still showing it was missed.
        var english = LocalizationTable.KeysOf(LocalizationTable.English)
            .Select(key => (English: LocalizationTable.Lookup(LocalizationTable.English, key), German: LocalizationTable.Lookup(LocalizationTable.German, key)))
            .Where(texts => texts.English != texts.German)
            .Select(texts => texts.English)
            .ToHashSet(StringComparer.Ordinal);
        // Compares the whole text of a label, so English words inside a longer or formatted text
        // do not match.
        var shown = screen.Canvas.SelfAndDescendants().OfType<TextLabel>().Where(label => label.IsLive && label.Text.Length > 0).Select(label => label.Text);

        // Comparing with an empty list, rather than asserting a flag, makes a failure print the
        // texts that are left.
        Assert.Equal([], shown.Where(english.Contains).ToList());
    }

    /// <summary>
    /// Neighbours may touch or intrude by up to half a pixel, which absorbs rounding from the
    /// layout's scaling.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    /// <summary>
    /// Grants the same half pixel on each side: a right edge of 1280.4 still lies inside an area
    /// that ends at 1280.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
