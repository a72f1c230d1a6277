/*
 * Drives the interactive widgets the way a player would and checks the state and events that
 * result. The tests build a screen in a headless host, keep the widget in a captured variable,
 * queue presses, text or keys, and run Steps before they look at the outcome. Values set directly
 * from code are checked too, since they must obey the same limits as input. Widgets are placed
 * from the top left corner, so press coordinates can be read straight off the Place calls.
 */
using Solitaire.Ui.Platform;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

public sealed class ControlTests
{
    [Fact]
    public void ToggleGroupKeepsExactlyOneToggleOn()
    {
        var group = new ToggleGroup();
        var one = new Toggle("Toggle_1Card", "1", group) { IsOn = true };
        var three = new Toggle("Toggle_3Card", "3", group);

        // The group enforces the single choice on assignment from code as well, before either
        // toggle is on a canvas.
        three.IsOn = true;
        Assert.False(one.IsOn);
        Assert.Same(three, group.ActiveToggle);

        using var test = new TestHost();
        test.Show("Level", () => new LambdaScreen(build: screen =>
        {
            screen.Canvas.Add(one).Place(Anchor.TopLeft, 0, 0, 200, 50);
            screen.Canvas.Add(three).Place(Anchor.TopLeft, 0, 100, 200, 50);
        }));

        // Pressing the toggle that is on keeps it on; pressing the other moves the choice.
        test.Backend.Press(20, 120);
        test.Backend.Release(20, 120);
        test.Backend.Press(20, 20);
        test.Backend.Release(20, 20);
        test.Steps(4);

        Assert.True(one.IsOn);
        Assert.False(three.IsOn);
        Assert.Same(one, group.ActiveToggle);
    }

    [Fact]
    public void DropdownOpensSelectsAnOptionAndReportsTheChange()
    {
        using var test = new TestHost();
        Dropdown dropdown = null!;
        var changes = new List<int>();
        test.Show("Profile", () => new LambdaScreen(build: screen =>
        {
            dropdown = screen.Canvas.Add(new Dropdown("Dropdown_Avatar"));
            dropdown.Place(Anchor.TopLeft, 0, 0, 300, 50);
            dropdown.AddOptions(["a", "b", "c"]);
            dropdown.ValueChanged += changes.Add;
        }));

        test.Backend.Press(10, 10);
        test.Backend.Release(10, 10);
        // These frames have to run before the next press, because the rows can be picked only
        // while the list is open.
        test.Steps(2);
        Assert.True(dropdown.IsOpen);

        // Rows lie below the control, one control height each: the third row is at y 150 … 200.
        test.Backend.Press(10, 175);
        test.Backend.Release(10, 175);
        test.Steps(2);

        Assert.False(dropdown.IsOpen);
        Assert.Equal("c", dropdown.SelectedText);
        // The event carries the zero-based index of the option, so "c" is reported as 2.
        Assert.Equal([2], changes);

        // Assigning the value it already has raises no event, so the list of changes stays at one
        // entry.
        dropdown.Value = 2;
        Assert.Equal([2], changes);
    }

    [Fact]
    public void OpenDropdownSwallowsAPressElsewhere()
    {
        using var test = new TestHost();
        Dropdown dropdown = null!;
        var clicks = 0;
        test.Show("Profile", () => new LambdaScreen(build: screen =>
        {
            var button = screen.Canvas.Add(new Button("btn", "Back"));
            button.Place(Anchor.TopLeft, 600, 0, 200, 50);
            button.Click += () => clicks++;
            dropdown = screen.Canvas.Add(new Dropdown("Dropdown_Avatar"));
            dropdown.Place(Anchor.TopLeft, 0, 0, 300, 50);
            dropdown.AddOptions(["a", "b"]);
        }));
        dropdown.Open();

        // The point is inside the button, which spans x 600 to 800. The open list takes the whole
        // press and release: it closes, the button gets no click, and the first option stays
        // selected.
        test.Backend.Press(650, 20);
        test.Backend.Release(650, 20);
        test.Steps(2);

        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, clicks);
        Assert.Equal(0, dropdown.Value);
    }

    [Fact]
    public void TextInputTakesTypingWhileFocusedAndEndsTheEditOnEnter()
    {
        using var test = new TestHost();
        TextInput input = null!;
        var ended = new List<string>();
        test.Show("Profile", () => new LambdaScreen(build: screen =>
        {
            input = screen.Canvas.Add(new TextInput("Text_Name") { CharacterLimit = 6 });
            input.Place(Anchor.TopLeft, 0, 0, 300, 50);
            input.EndEdit += ended.Add;
        }));

        // Nothing has focus yet, so this text must not reach the field; the press that follows
        // gives it focus.
        test.Backend.Type("ignored");
        test.Backend.Press(10, 10);
        test.Backend.Release(10, 10);
        // The limit of 6 keeps "Alicia" and drops the rest, and Backspace then leaves "Alici".
        // Enter ends the edit, which raises EndEdit once with that text and takes the focus away.
        test.Backend.Type("Alicia Keys");
        test.Backend.Key(Key.Backspace);
        test.Backend.Key(Key.Enter);
        test.Backend.Type("more");
        test.Steps(6);

        Assert.Equal("Alici", input.Text);
        Assert.Equal(["Alici"], ended);
        Assert.False(input.IsFocused);
    }

    /// <summary>
    /// The limit counts what a reader sees as one character, not UTF-16 units. Emoji joined by
    /// U+200D are one element, as is an e with its combining accent U+0301. The control character
    /// U+0007 is dropped and uses up none of the limit, so "Bob" still fits in 3.
    /// </summary>
    [Theory]
    [InlineData("Ann\U0001F600\U0001F600", 4, "Ann\U0001F600")]
    [InlineData("\U0001F468\u200D\U0001F469\u200D\U0001F467abc", 2, "\U0001F468\u200D\U0001F469\u200D\U0001F467a")]
    [InlineData("e\u0301e\u0301e\u0301", 2, "e\u0301e\u0301")]
    [InlineData("Bo\u0007b", 3, "Bob")]
    public void TextInputCountsTextElementsAndNeverCutsOneInHalf(string typed, int limit, string expected)
    {
        using var test = new TestHost();
        TextInput input = null!;
        test.Show("Profile", () => new LambdaScreen(build: screen =>
        {
            input = screen.Canvas.Add(new TextInput("Text_Name") { CharacterLimit = limit });
            input.Place(Anchor.TopLeft, 0, 0, 300, 50);
        }));

        test.Backend.Press(10, 10);
        test.Backend.Release(10, 10);
        test.Backend.Type(typed);
        test.Steps(4);

        Assert.Equal(expected, input.Text);
        // XML can hold neither most control characters nor half a surrogate pair, so both the
        // filter and the cut matter here.
        Assert.True(Solitaire.Core.Data.XmlText.IsClean(input.Text));

        // The setter applies the same filter and limit as typing. Each input already reaches its
        // limit, so doubling it changes nothing.
        input.Text = typed + typed;
        Assert.Equal(expected, input.Text);
    }

    [Fact]
    public void BackspaceTakesAWholeEmojiOrAccentedLetter()
    {
        using var test = new TestHost();
        TextInput input = null!;
        test.Show("Profile", () => new LambdaScreen(build: screen =>
        {
            input = screen.Canvas.Add(new TextInput("Text_Name") { CharacterLimit = 32 });
            input.Place(Anchor.TopLeft, 0, 0, 300, 50);
        }));

        test.Backend.Press(10, 10);
        test.Backend.Release(10, 10);
        // Three text elements: A, an accented e of two UTF-16 units, and a joined emoji of five.
        // Each Backspace must remove one whole element, or a broken remainder would be left in the
        // text.
        test.Backend.Type("Ae\u0301\U0001F468\u200D\U0001F469");
        test.Steps(2);
        test.Backend.Key(Key.Backspace);
        test.Steps(2);
        Assert.Equal("Ae\u0301", input.Text);
        test.Backend.Key(Key.Backspace);
        test.Steps(2);
        Assert.Equal("A", input.Text);
    }

    [Fact]
    public void ImageFillAmountCutsTheDrawnWidthAndStaysWithinZeroAndOne()
    {
        using var test = new TestHost();
        Image bar = null!;
        test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            bar = screen.Canvas.Add(new Image("Achievement_ProgressBar") { Color = new UiColor(1, 2, 3), FillAmount = 0.25f });
            bar.Place(Anchor.TopLeft, 0, 0, 400, 20);
        }));

        // The unusual colour picks the bar out of the recorded draw calls, and Single fails unless
        // exactly one matches. A quarter of 400 pixels is 100.
        var drawn = test.Backend.Calls.Single(call => call.Color == new UiColor(1, 2, 3));
        Assert.Equal(100f, drawn.Rectangle.Width, 3);

        bar.FillAmount = 7;
        Assert.Equal(1f, bar.FillAmount);
        // NaN needs its own handling, because an ordinary clamp such as Math.Clamp passes it
        // through.
        bar.FillAmount = float.NaN;
        Assert.Equal(0f, bar.FillAmount);
    }

    [Fact]
    public void AnimationStateRestartsFromItsBeginningAndFollowsGameTime()
    {
        using var test = new TestHost();
        TextLabel label = null!;
        AnimationController animator = null!;
        test.Show("Game", () => new LambdaScreen(build: screen =>
        {
            label = screen.Canvas.Add(new TextLabel("txtMessage", "Hi"));
            animator = screen.Canvas.AddBehaviour(new AnimationController());
            animator.AddState("PopUpText", AnimationClip.PopUp(label));
        }));

        animator.Play("PopUpText");
        // Play applies the clip's first value at once, before any frame has run.
        Assert.Equal(0.6f, label.Scale, 4);
        test.Steps(3);
        Assert.NotEqual(0.6f, label.Scale);

        // Playing a state that is already running starts it over instead of being ignored.
        animator.Play("PopUpText");
        Assert.Equal(0.6f, label.Scale, 4);
        // With game time stopped, 30 frames don't advance the clip, although the 12 frames further
        // down are enough to finish it.
        test.Host.Time.TimeScale = 0;
        test.Steps(30);
        Assert.True(animator.IsPlaying);

        test.Host.Time.TimeScale = 1;
        test.Steps(12);
        Assert.False(animator.IsPlaying);
        Assert.Equal(1f, label.Scale);
    }
}
