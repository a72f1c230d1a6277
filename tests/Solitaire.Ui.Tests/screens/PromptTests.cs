/*
 * Checks the rating prompt from the stored start count to the click on a button. A test seeds the
 * count in the host's settings, opens a screen whose build callback attaches the prompt, then
 * reads the view and the stored count. The count must be seeded before the screen opens, because
 * attaching is what reads it and adds one. Static state in PromptDelay lets one prompt per process
 * count, so it is reset before and after a test.
 */
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Tests.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

// The rating prompt's start count is process-wide: besides these tests only the menu's and the debug
// screen's tests reach it, and those run alone.
public sealed class PromptTests : IDisposable
{
    private readonly TestHost test = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so every row of the theory starts as a fresh
    /// process would.
    /// </summary>
    public PromptTests() => PromptDelay.ResetProcessState();

    public void Dispose()
    {
        test.Dispose();
        PromptDelay.ResetProcessState();
    }

    /// <summary>
    /// The build callback fills the local while Show runs, so the result is set by the time it is
    /// returned. The configure action runs right after attaching, which is still early enough for
    /// TestMode to change the outcome.
    /// </summary>
    private PromptDelay OpenMenuWithPrompt(Action<PromptDelay>? configure = null, string? storePage = null)
    {
        PromptDelay? delay = null;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            delay = PromptDelay.AttachRatePrompt(screen.Canvas, storePage);
            configure?.Invoke(delay);
        }));
        return delay!;
    }

    /// <summary>
    /// The fallback of -1 cannot be mistaken for a real count, so a missing key fails the
    /// comparisons.
    /// </summary>
    private int StoredCount => test.Host.Settings.GetInt(PromptDelay.CountKey, -1);

    /// <summary>
    /// The question goes by the count before it grows: a stored 9 becomes 10 and asks nothing,
    /// while a stored 10 asks "Having fun?" and becomes 11. Counts between the thresholds stay
    /// silent.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(9, null)]
    [InlineData(10, "Having fun?")]
    [InlineData(25, "It looks like you really like Solitaire?")]
    [InlineData(50, "Are you addicted to Solitaire?")]
    [InlineData(100, "You have played a zillion times. Do you like Solitaire yet?")]
    [InlineData(200, "You have played 2 zillion times. Do you like Solitaire yet?")]
    [InlineData(201, null)]
    public void StoredCountPicksTheQuestionAndGrowsByOne(int stored, string? question)
    {
        test.Host.Settings.SetInt(PromptDelay.CountKey, stored);

        var delay = OpenMenuWithPrompt();

        Assert.Equal(stored + 1, StoredCount);
        Assert.Equal(question is not null, delay.PromptView.IsShown);
        if (question is not null)
        {
            Assert.Equal(question, delay.PromptView.Prompt_Text.Text);
        }
    }

    [Fact]
    public void OnlyTheFirstPromptOfAProcessCounts()
    {
        test.Host.Settings.SetInt(PromptDelay.CountKey, 9);
        OpenMenuWithPrompt();
        Assert.Equal(10, StoredCount);

        // The count now stands at 10, which would ask a question if this second prompt counted. It
        // only reports the 10 and leaves it as it is.
        var second = OpenMenuWithPrompt();

        Assert.Equal(10, StoredCount);
        Assert.False(second.PromptView.IsShown);
        Assert.Equal(10, second.DelayedRatePromptCount);
    }

    [Fact]
    public void TestModeAsksTheFirstQuestionAndStoresEleven()
    {
        // A count of 40 lies on no threshold, so both the question and the 11 must come from test
        // mode, which acts as if 10 were stored.
        test.Host.Settings.SetInt(PromptDelay.CountKey, 40);

        var delay = OpenMenuWithPrompt(d => d.TestMode = true);

        Assert.True(delay.PromptView.IsShown);
        Assert.Equal("Having fun?", delay.PromptView.Prompt);
        Assert.Equal(11, StoredCount);
    }

    [Fact]
    public void YesRunsTheActionsAndHidesNoOnlyHides()
    {
        test.Host.Settings.SetInt(PromptDelay.CountKey, 10);
        var delay = OpenMenuWithPrompt();
        var view = delay.PromptView;
        var ran = new List<string>();

        // The middle action throws to show that one failing action neither stops the third nor
        // keeps the view open.
        view.Show("Rate?", [() => ran.Add("first"), () => throw new InvalidOperationException("broken"), () => ran.Add("third")]);
        view.No_Button!.PerformClick();
        Assert.False(view.IsShown);
        Assert.Empty(ran);

        // Show without arguments keeps the question and the actions of the earlier call, so Yes
        // still has something to run after No.
        view.Show();
        Assert.Equal("Rate?", view.Prompt_Text.Text);
        view.Yes_Button!.PerformClick();
        Assert.False(view.IsShown);
        Assert.Equal(["first", "third"], ran);
    }

    [Fact]
    public void YesOfTheRatePromptOpensTheStorePage()
    {
        test.Host.Settings.SetInt(PromptDelay.CountKey, 10);
        var delay = OpenMenuWithPrompt(storePage: TestLinks.Full.StorePage);
        test.Steps(1);

        delay.PromptView.Yes_Button!.PerformClick();

        Assert.Equal(new Uri(TestLinks.Full.StorePage), Assert.Single(test.Backend.OpenedLinks));
    }

    [Fact]
    public void ShowWithoutArgumentsShowsTheLastQuestion()
    {
        // Nothing is stored here, so no question is picked and the prompt text keeps its initial
        // "?".
        var delay = OpenMenuWithPrompt();
        Assert.False(delay.PromptView.IsShown);
        Assert.Equal("?", delay.PromptView.Prompt);

        delay.Show("Still there?");
        delay.PromptView.No_onClick();
        delay.PromptView.Show();

        Assert.True(delay.PromptView.IsShown);
        Assert.Equal("Still there?", delay.PromptView.Prompt_Text.Text);
        Assert.True(delay.PromptView.Node is Panel { Active: true });
    }

    [Fact]
    public void PromptWithoutButtonsStillShowsAndHides()
    {
        PromptView? view = null;
        test.Show("Bare", () => new LambdaScreen(build: screen =>
        {
            var panel = screen.Canvas.Add(new Panel("Bare"));
            view = panel.AddBehaviour(new PromptView(panel.Add(new TextLabel("Prompt_Text"))));
        }));
        test.Steps(1);

        Assert.Equal("?", view!.Prompt_Text.Text);
        // With no buttons to click, the handler is called directly; it must cope with their
        // absence.
        view.Yes_onClick();
        Assert.False(view.IsShown);
    }
}
