using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Counts the application's starts in the settings store and asks one of five rating questions on the
/// 11th, 26th, 51st, 101st and 201st start. Only the first prompt that starts in a process counts.
/// </summary>
public sealed class PromptDelay : Behaviour
{
    public const string CountKey = "DelayedRatePromptCount";

    private static readonly Lock RunLock = new();
    private static bool _hasRun;

    public PromptDelay(PromptView promptView)
    {
        ArgumentNullException.ThrowIfNull(promptView);
        PromptView = promptView;
    }

    public PromptView PromptView { get; }

    public string Prompt1 { get; set; } = "Having fun?";

    public string Prompt2 { get; set; } = "It looks like you really like Solitaire?";

    public string Prompt3 { get; set; } = "Are you addicted to Solitaire?";

    public string Prompt4 { get; set; } = "You have played a zillion times. Do you like Solitaire yet?";

    public string Prompt5 { get; set; } = "You have played 2 zillion times. Do you like Solitaire yet?";

    /// <summary>The start count; 0 means it is read from the settings store when the prompt starts.</summary>
    public int DelayedRatePromptCount { get; set; }

    public bool TestMode { get; set; }

    public int TestCount { get; set; } = 10;

    /// <summary>Whether a prompt has counted a start in this process.</summary>
    public static bool HasRun
    {
        get
        {
            lock (RunLock)
            {
                return _hasRun;
            }
        }
    }

    /// <summary>
    /// Puts the rating prompt on a screen: a hidden pop-up under <paramref name="parent"/> whose yes opens
    /// the store page, and the counter that may show it when the screen starts.
    /// </summary>
    public static PromptDelay AttachRatePrompt(Widget parent, string? storePage = null)
    {
        var view = PromptView.Create(parent, "RatePrompt");
        var rate = view.Node.AddBehaviour(new Rate());
        if (storePage is not null)
        {
            rate.URL_Android = rate.URL_iOS = rate.URL_Windows = storePage;
        }

        view.OnYes.Add(rate.Show);
        // The counter sits on the parent: the pop-up starts hidden, and a hidden node's behaviours never start.
        return parent.AddBehaviour(new PromptDelay(view));
    }

    /// <summary>Counts one start and asks the question of that count, if it has one.</summary>
    public void DelayedPrompt(int openCount)
    {
        if (openCount == 0)
        {
            openCount = DelayedRatePromptCount;
        }

        var (key, question) = openCount switch
        {
            10 => ("Rate.Prompt1", Prompt1),
            25 => ("Rate.Prompt2", Prompt2),
            50 => ("Rate.Prompt3", Prompt3),
            100 => ("Rate.Prompt4", Prompt4),
            200 => ("Rate.Prompt5", Prompt5),
            _ => ("", null),
        };
        DelayedRatePromptCount = openCount == int.MaxValue ? openCount : openCount + 1;
        Host.Settings.SetInt(CountKey, DelayedRatePromptCount);
        if (!string.IsNullOrEmpty(question))
        {
            Show(Localization.LocalizationHelper.TextOf(Host.Device, key, question));
        }
    }

    public void Show(string message) => PromptView.Show(message, null);

    /// <summary>Forgets that a start was counted, as in a fresh process; for tests.</summary>
    internal static void ResetProcessState()
    {
        lock (RunLock)
        {
            _hasRun = false;
        }
    }

    protected override void Start()
    {
        if (DelayedRatePromptCount == 0)
        {
            DelayedRatePromptCount = Host.Settings.GetInt(CountKey, 0);
        }

        lock (RunLock)
        {
            if (_hasRun)
            {
                return;
            }

            _hasRun = true;
        }

        DelayedPrompt(TestMode ? TestCount : DelayedRatePromptCount);
    }
}
