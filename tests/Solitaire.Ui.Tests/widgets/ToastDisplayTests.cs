/*
 * Drives a toast display attached to a headless test host and checks which notices appear, in what
 * order and for how long. Tests send notices through the process-wide ToastManager, then advance
 * the host step by step, reading the display's current notice and the text draw calls. Durations
 * are turned into steps at 30 per second.
 */
using Solitaire.Core.Progress;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

// Notices go out process-wide, and the first win's notice is shown in both languages, which changes the
// process's language: these tests run alone.
[Collection(Screens.ProcessStateCollection.Name)]
public sealed class ToastDisplayTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly ToastDisplay display;

    public ToastDisplayTests()
    {
        display = ToastDisplay.Attach(test.Host);
        test.Show("Menu", () => new LambdaScreen());
    }

    public void Dispose()
    {
        // The display is detached while its host still exists.
        display.Detach();
        test.Dispose();
    }

    /// <summary>
    /// Matches the whole text of a draw call, so a longer or shorter caption does not count.
    /// </summary>
    private bool Drawn(string text) => test.Backend.Calls.Any(call => call.Kind == DrawCallKind.Text && call.Text == text);

    [Fact]
    public void NoticesFromAnyThreadShowOneAfterAnotherAndSurviveScreenChanges()
    {
        var worker = new Thread(() => ToastManager.SendToast("Achievement: First Wins"));
        worker.Start();
        // Joining the worker fixes the order: its notice is queued before the one sent below.
        worker.Join();
        ToastManager.SendToast("Achievement: 5 Wins");
        // Sending shows nothing by itself; the display takes up a notice when the host steps.
        Assert.Null(display.Current);

        test.Steps(1);
        Assert.Equal("Achievement: First Wins", display.Current);
        // The drawn caption differs from the notice's own text, which Current keeps.
        Assert.True(Drawn("Achievement: First Win"));

        test.Show("Stats", () => new LambdaScreen());
        // Together with the step above, this outlasts the first notice, so the second has taken
        // its place, on a different screen.
        test.Steps((int)(ToastDisplay.ShowSeconds * 30));
        Assert.Equal("Achievement: 5 Wins", display.Current);

        test.Steps((int)(ToastDisplay.ShowSeconds * 30) + 2);
        Assert.Null(display.Current);
        Assert.False(Drawn("Achievement: 5 Wins"));
    }

    [Theory]
    [InlineData("en-US", "Achievement: First Win")]
    [InlineData("de-DE", "Erfolg: Erster Sieg")]
    public void TheFirstWinIsAnnouncedOnceUnderTheNameTheListShows(string culture, string shown)
    {
        var before = System.Globalization.CultureInfo.CurrentUICulture;
        // The culture has to change before the language manager is rebuilt, because the rebuild
        // asks the device for its system language.
        System.Globalization.CultureInfo.CurrentUICulture = System.Globalization.CultureInfo.GetCultureInfo(culture);
        Ui.Localization.LanguageManager.Reset();
        Ui.Localization.LanguageManager.GetOrCreate(() => test.Host.Device.SystemLanguage);
        try
        {
            // The end of the first won game grants "Win" (kept in the records only), then "First Wins".
            ToastManager.SendToast("Achievement: Win");
            ToastManager.SendToast("Achievement: First Wins");
            ToastManager.SendToast("Achievement: 400 Rounds Played");
            var seen = new List<string?>();
            var drawn = false;
            // Three notices shown in turn would need three display times; running for four would
            // reveal any that should have stayed hidden.
            for (var i = 0; i < 4 * ToastDisplay.ShowSeconds * 30; i++)
            {
                test.Steps(1);
                // Collected across steps, as the notice is gone when the loop ends.
                drawn |= Drawn(shown);
                if (display.Current is { } current && !seen.Contains(current))
                {
                    seen.Add(current);
                }
            }

            Assert.Equal(["Achievement: First Wins"], seen);
            Assert.True(drawn);
        }
        finally
        {
            // Culture and language outlive the test, so both are put back even when an assertion
            // fails.
            System.Globalization.CultureInfo.CurrentUICulture = before;
            Ui.Localization.LanguageManager.Reset();
        }
    }

    [Fact]
    public void NoticesKeepCountingWhileGameTimeStandsStill()
    {
        test.Host.Time.TimeScale = 0;
        ToastManager.SendToast("Achievement: Paused");
        // The first step takes up the notice; the following steps cover its full display time plus
        // two spare.
        test.Steps(1);
        test.Steps((int)(ToastDisplay.ShowSeconds * 30) + 2);

        Assert.Null(display.Current);
    }
}
