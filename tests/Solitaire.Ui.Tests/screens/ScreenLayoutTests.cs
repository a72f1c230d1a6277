/*
 * Lays out real screens in a headless host and measures the result, once for each combination of
 * screen, window size and language. A case sets the UI culture, fills the global state with long
 * or plentiful content, shows the screen and then checks text sizes and control rectangles. The
 * culture and the language manager are process-wide, so they are restored even when an assertion
 * fails.
 */
using System.Globalization;
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// The layouts in a desktop window: every text fits its label (by the headless backend's text measure)
/// and no two controls of one parent overlap, for the window sizes players use.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ScreenLayoutTests
{
    /// <summary>
    /// Six screens with five setups each give 30 cases. The smallest window, 1024 by 600, is tried
    /// in German.
    /// </summary>
    public static TheoryData<string, int, int, string> Cases()
    {
        var data = new TheoryData<string, int, int, string>();
        foreach (var screen in new[] { ScreenTable.Menu, ScreenTable.Level, ScreenTable.Profile, ScreenTable.Achievements, ScreenTable.Stats, ScreenTable.Settings })
        {
            data.Add(screen, 1280, 720, "en");
            data.Add(screen, 1920, 1080, "en");
            data.Add(screen, 1024, 768, "en");
            data.Add(screen, 1280, 720, "de");
            data.Add(screen, 1024, 600, "de");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TextsFitAndControlsDoNotOverlap(string name, int width, int height, string language)
    {
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        // The reset makes the language be chosen anew from the culture just set; without it, texts
        // of an earlier case could remain.
        LanguageManager.Reset();
        try
        {
            AssertTextsFit(name, width, height);
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
            LanguageManager.Reset();
        }
    }

    private static void AssertTextsFit(string name, int width, int height)
    {
        using var host = new ScreenHost(width: width, height: height);
        // The name is cut to 32 characters, ending in "Longname-Sm", to strain the labels that
        // show it. Name and awards are set before the screen is created, so its first build
        // already includes them.
        Core.Data.Globals.User.UserName = "Maximilian Alexander Longname-Smith"[..32];
        foreach (var award in AwardsManager.AllAwards)
        {
            AwardsManager.AddAward(award);
        }

        var screen = host.Show<Screen>(name, () => Create(name));
        if (screen is MenuView menu)
        {
            // The panel is opened so that its texts and buttons are measured too; the frame run
            // afterwards lays it out.
            menu.ConfirmResume_Panel.Show();
        }

        host.Steps();

        var widgets = screen.Canvas.SelfAndDescendants().OfType<Widget>().Where(widget => widget.IsLive).ToList();
        foreach (var label in widgets.OfType<TextLabel>().Where(label => label.Text.Length > 0 && IsShown(label)))
        {
            // Sizes are compared in screen pixels: a shrinking label reports the size it was drawn
            // at, others have their font size scaled.
            var size = label.ShrinkToFit ? label.DrawnSize : label.FontSize * label.PixelScale;
            var lines = label.Lines.Count == 0 ? 1 : label.Lines.Count;
            // A line takes 1.15 times its text size, with one pixel of tolerance: two lines at 20
            // pixels need 46, so a label 45 high still passes.
            Assert.True(lines * size * 1.15f <= label.ScreenRect.Height + 1f, $"{label.Name} \"{label.Text}\" needs {lines} lines");
            foreach (var line in label.Lines)
            {
                Assert.True(host.Backend.MeasureText(line, size).X <= label.ScreenRect.Width + 1f, $"{label.Name} \"{line}\" is too wide");
            }
        }

        foreach (var parent in widgets)
        {
            // The "or" patterns belong to one "is" test, so the Active condition holds for all
            // four control types. Only siblings are compared, as a control may well lie over its
            // own parent.
            var controls = parent.Children.OfType<Widget>().Where(child => child.Active && child is Button or Toggle or TextInput or Dropdown).ToList();
            for (var i = 0; i < controls.Count; i++)
            {
                for (var j = i + 1; j < controls.Count; j++)
                {
                    Assert.False(Overlap(controls[i].ScreenRect, controls[j].ScreenRect), $"{controls[i].Name} overlaps {controls[j].Name}");
                }

                Assert.True(Inside(controls[i].ScreenRect, screen.Canvas.Area), $"{controls[i].Name} leaves the screen");
            }
        }
    }

    /// <summary>
    /// The last arm serves Achievements and any unlisted name, so a screen added to Cases needs its
    /// own arm here, or the wrong view is measured.
    /// </summary>
    private static Screen Create(string name) => name switch
    {
        ScreenTable.Menu => new MenuView(),
        ScreenTable.Level => new LevelView(),
        ScreenTable.Profile => new ProfileView(),
        ScreenTable.Stats => new StatsView(),
        ScreenTable.Settings => new SettingsView(),
        _ => new AchievementsView(),
    };

    // Rows scrolled out of the list are clipped, not shown.
    private static bool IsShown(Widget widget)
    {
        // The walk goes up through all ancestors, because the list may be several levels above the
        // label.
        for (var node = widget.Parent; node is not null; node = node.Parent)
        {
            if (node is ScrollList list && !Overlap(list.ScreenRect, widget.ScreenRect))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Edges may cross by half a pixel to absorb rounding: with a right edge at 100, a neighbour
    /// starting at 99.6 is clear and one at 99.4 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom <= outer.Bottom + 0.5f;
}
