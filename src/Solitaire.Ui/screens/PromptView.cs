using Solitaire.Core;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// A yes/no pop-up with a question. It sits on the pop-up's own widget, which it shows and hides; yes
/// runs the actions of <see cref="OnYes"/>, no only hides.
/// </summary>
public sealed class PromptView : Behaviour
{
    public PromptView(TextLabel promptText, Button? yesButton = null, Button? noButton = null)
    {
        ArgumentNullException.ThrowIfNull(promptText);
        Prompt_Text = promptText;
        Yes_Button = yesButton;
        No_Button = noButton;
    }

    public TextLabel Prompt_Text { get; }

    public Button? Yes_Button { get; }

    public Button? No_Button { get; }

    /// <summary>Run in order when yes is pressed.</summary>
    public List<Action> OnYes { get; private set; } = [];

    public string Prompt { get; set; } = "?";

    public bool IsShown => Node.Active;

    /// <summary>
    /// Builds a hidden pop-up under <paramref name="parent"/>: a panel with the question and yes and no
    /// buttons, centred, drawn over the screen's other widgets when it is added last.
    /// </summary>
    public static PromptView Create(Widget parent, string name = "PromptView")
    {
        ArgumentNullException.ThrowIfNull(parent);

        // The pop-up is modal: a dimmed layer over the whole screen takes every press around the panel.
        var layer = parent.Add(new Panel(name, new UiColor(0, 0, 0, 150)) { CornerRadius = 0 });
        layer.Stretch();
        var panel = layer.Add(new Panel(name + "_Panel", new UiColor(16, 70, 40)) { OutlineColor = UiTheme.Accent });
        panel.Place(Anchor.Center, 0, 0, 600, 300);
        var text = panel.Add(new TextLabel("Prompt_Text", "?") { Color = UiTheme.LightText, Alignment = TextAlignment.Center, FontSize = 30 });
        text.Stretch(32, 24, 32, 112);
        var yes = panel.Add(new Button("Yes_Button", "Yes"));
        yes.Place(Anchor.Bottom, -130, -28, 220, 64);
        LocalizationHelper.Translate(yes.Label, "Yes");
        var no = panel.Add(new Button("No_Button", "No"));
        no.Place(Anchor.Bottom, 130, -28, 220, 64);
        LocalizationHelper.Translate(no.Label, "No");
        var view = layer.AddBehaviour(new PromptView(text, yes, no));
        layer.Hide();
        return view;
    }

    /// <summary>Shows the pop-up; a given message replaces <see cref="Prompt"/>, given actions replace <see cref="OnYes"/>.</summary>
    public void Show(string? message, IEnumerable<Action>? actions)
    {
        if (message is not null)
        {
            Prompt = message;
        }

        if (actions is not null)
        {
            OnYes = [.. actions];
        }

        Prompt_Text.Text = Prompt;
        Node.Active = true;
    }

    /// <summary>Shows the current question again.</summary>
    public void Show() => Show(null, null);

    public void Yes_onClick()
    {
        foreach (var action in OnYes.ToList())
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                // One failing action must not keep the pop-up open or stop the others.
                DiagnosticLog.Exception("A prompt's yes action failed", exception);
            }
        }

        Node.Active = false;
    }

    public void No_onClick() => Node.Active = false;

    protected override void Awake()
    {
        if (Yes_Button is not null)
        {
            Yes_Button.Click += Yes_onClick;
        }

        if (No_Button is not null)
        {
            No_Button.Click += No_onClick;
        }
    }

    protected override void Start() => Prompt_Text.Text = Prompt;
}
