using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>A one-line text field: a click gives it the keyboard; Enter, Tab or a click elsewhere ends the edit.</summary>
public class TextInput : Widget
{
    private string text = "";
    private bool focused;

    public TextInput(string name = "")
        : base(name)
    {
        BlocksPointer = true;
        TextLabel = Add(new TextLabel(name + "_Text") { Alignment = TextAlignment.Left, Wrap = false });
        TextLabel.Stretch(12, 2, 12, 2);
        PlaceholderLabel = Add(new TextLabel(name + "_Placeholder") { Alignment = TextAlignment.Left, Wrap = false, Color = new UiColor(140, 140, 140) });
        PlaceholderLabel.Stretch(12, 2, 12, 2);
    }

    /// <summary>Raised with the new text after every change by typing.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when an edit ends.</summary>
    public event Action<string>? EndEdit;

    /// <summary>Raised with the text when Enter ends the edit, after <see cref="EndEdit"/>: the field's own action (play, send).</summary>
    public event Action<string>? Submitted;

    public TextLabel TextLabel { get; }

    public TextLabel PlaceholderLabel { get; }

    public string Text
    {
        get => text;
        set
        {
            text = Limit(value ?? "");
            Refresh();
        }
    }

    public string Placeholder
    {
        get => PlaceholderLabel.Text;
        set => PlaceholderLabel.Text = value;
    }

    /// <summary>The longest text accepted, in text elements (an emoji counts one); 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The characters the field takes; any other typed character is dropped. All when null.</summary>
    public Func<char, bool>? Accepts { get; set; }

    public bool IsFocused => focused;

    protected internal override bool TakesFocus => true;

    protected internal override void Draw(IRenderer renderer)
    {
        var radius = 8f * PixelScale;
        renderer.DrawRectangle(ScreenRect, UiTheme.Field.Faded(DrawAlpha), radius);
        var outline = focused ? UiTheme.Accent : UiTheme.Outline;
        renderer.DrawRectangleOutline(ScreenRect, Math.Max(1f, (focused ? 3f : 2f) * PixelScale), outline.Faded(DrawAlpha), radius);
        if (focused)
        {
            var size = TextLabel.FontSize * TextLabel.PixelScale;
            var width = renderer.MeasureText(text, size).X;
            var x = Math.Min(TextLabel.ScreenRect.X + width + 2f, TextLabel.ScreenRect.Right);
            renderer.DrawRectangle(new Rect(x, ScreenRect.Center.Y - size / 2f, Math.Max(1f, 2f * PixelScale), size), UiTheme.Text);
        }
    }

    protected internal override void OnClick(PointerEvent pointer)
    {
        focused = true;
        Refresh();
    }

    protected internal override void OnFocusLost()
    {
        if (focused)
        {
            focused = false;
            Refresh();
            EndEdit?.Invoke(text);
        }
    }

    protected internal override void OnKeyboard(Input input)
    {
        ArgumentNullException.ThrowIfNull(input);
        Type(input.Text, input.IsKeyPressed(Key.Backspace));
        if (input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Tab))
        {
            OnFocusLost();
            if (input.IsKeyPressed(Key.Enter))
            {
                Submitted?.Invoke(text);
            }
        }
    }

    /// <summary>
    /// Takes typed text (and a backspace) as typing into the field would, focused or not: a screen
    /// passes on the typing meant for its only field.
    /// </summary>
    public void Type(string typedText, bool backspace = false)
    {
        var changed = false;
        var typed = XmlText.Clean(typedText) ?? "";
        if (typed.Length > 0)
        {
            var added = Limit(text + Allowed(typed));
            changed = added != text;
            text = added;
        }

        if (backspace && text.Length > 0)
        {
            // One text element goes: a whole emoji, a letter with its accents.
            var elements = StringInfo.ParseCombiningCharacters(text);
            text = text[..elements[^1]];
            changed = true;
        }

        if (changed)
        {
            Refresh();
            ValueChanged?.Invoke(text);
        }
    }

    /// <summary>
    /// The text cut to <see cref="CharacterLimit"/> text elements (what the player sees as characters:
    /// an emoji, a letter with its accents), never inside one; what XML cannot carry is dropped.
    /// </summary>
    private string Limit(string value)
    {
        value = XmlText.Clean(value) ?? "";
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit)
        {
            return value;
        }

        var elements = StringInfo.ParseCombiningCharacters(value);
        return elements.Length <= CharacterLimit ? value : value[..elements[CharacterLimit]];
    }

    private string Allowed(string value) =>
        value.Any(character => char.IsControl(character) || Accepts?.Invoke(character) == false)
            ? string.Concat(value.Where(character => !char.IsControl(character) && Accepts?.Invoke(character) != false))
            : value;

    private void Refresh()
    {
        TextLabel.Text = text;
        PlaceholderLabel.Active = text.Length == 0 && !focused;
        Invalidate();
    }
}
