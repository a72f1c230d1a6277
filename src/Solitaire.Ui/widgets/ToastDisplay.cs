using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// Shows the notices of <see cref="ToastManager"/> ("Achievement: First Wins") one after another at the
/// top of the window, each for <see cref="ShowSeconds"/> of real time, and, once per new reason, that
/// progress can't be saved (<see cref="Globals.TakeSaveNotice"/>), for <see cref="SaveNoticeSeconds"/>.
/// Notices may be sent from any thread; they are queued under a lock and shown by the frame loop.
/// </summary>
public sealed class ToastDisplay : Panel
{
    public const double ShowSeconds = 2.5;

    /// <summary>How long the notice that progress can't be saved stays: long enough to read two lines.</summary>
    public const double SaveNoticeSeconds = 8;

    private const float LineHeight = 32;

    private readonly Queue<(string Text, double Seconds)> pending = new();
    private readonly Lock pendingLock = new();
    private readonly TextLabel text;
    private AppHost? host;
    private double shownAt;
    private double showFor;

    private ToastDisplay()
        : base("ToastDisplay", new UiColor(20, 20, 20))
    {
        BlocksPointer = false;
        OutlineColor = UiTheme.Accent;
        Place(Anchor.Top, 0, 16, 620, 64);
        text = Add(new TextLabel("txt_Toast") { FontSize = 26, Color = UiTheme.LightText, Alignment = TextAlignment.Center, Wrap = false, ShrinkToFit = true });
        text.Stretch(12, 4, 12, 4);
        AddBehaviour(new Pump(this));
    }

    /// <summary>The notice on screen, or null.</summary>
    public string? Current { get; private set; }

    /// <summary>Puts a notice display on the host, kept across screens, listening to the notices.</summary>
    public static ToastDisplay Attach(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var display = new ToastDisplay { host = host };
        host.KeepAcrossScreens(display);
        ToastManager.ToastSent += display.Enqueue;
        Globals.SaveProblemReported += display.WakeHost;
        return display;
    }

    /// <summary>Stops listening and shows nothing more.</summary>
    public void Detach()
    {
        ToastManager.ToastSent -= Enqueue;
        Globals.SaveProblemReported -= WakeHost;
        Current = null;
        Invalidate();
    }

    // The display stays active while empty, so its pump keeps running; it just draws nothing then.
    protected internal override void Draw(IRenderer renderer)
    {
        if (Current is not null)
        {
            base.Draw(renderer);
        }
    }

    protected internal override void DrawChildren(IRenderer renderer, List<Widget> overlays)
    {
        if (Current is not null)
        {
            base.DrawChildren(renderer, overlays);
        }
    }

    /// <summary>The player's text of a reason the game can't save, in the system language.</summary>
    public static string SaveNoticeText(Device device, SaveProblemNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        var reasonKey = "SaveProblem." + notice.Failure;
        var reason = LocalizationHelper.TextOf(device, reasonKey, LocalizationTable.Lookup(LocalizationTable.English, reasonKey));
        var format = LocalizationHelper.TextOf(device, "SaveProblem.Notice", LocalizationTable.Lookup(LocalizationTable.English, "SaveProblem.Notice"));
        return string.Format(CultureInfo.InvariantCulture, format, reason);
    }

    private void Enqueue(string message)
    {
        // Names outside the table ("Win", "400 Rounds Played") are kept in the records only; the list
        // never shows them, so a notice would name an award the player can't find, beside the
        // list's own ("First Win") for the same game.
        if (message.StartsWith(AwardsManager.ToastPrefix, StringComparison.Ordinal)
            && !AwardsManager.AllAwards.Contains(message[AwardsManager.ToastPrefix.Length..]))
        {
            return;
        }

        Enqueue(message, ShowSeconds);
    }

    private void Enqueue(string message, double seconds)
    {
        lock (pendingLock)
        {
            pending.Enqueue((message, seconds));
        }

        // A notice may come from a worker while the window sleeps between frames.
        WakeHost();
    }

    private void WakeHost() => host?.Wake();

    private void Advance(double now)
    {
        if (Current is not null && now - shownAt < showFor)
        {
            // A still screen's loop looks in when the notice's time is up.
            Host?.StepWithin(showFor - (now - shownAt));
            return;
        }

        if (Host?.CurrentScreen is IHoldsNotices { HoldsNotices: true })
        {
            // What is shown ends; the rest waits for the screen (a match's result panel).
            if (Current is not null)
            {
                Current = null;
                Invalidate();
            }

            return;
        }

        (string Text, double Seconds) next;
        bool any;
        lock (pendingLock)
        {
            any = pending.TryDequeue(out next);
        }

        if (Current is null && !any)
        {
            return;
        }

        Current = any ? next.Text : null;
        Invalidate();
        if (any)
        {
            shownAt = now;
            showFor = next.Seconds;
            Host?.StepWithin(showFor);
            text.Text = Shown(next.Text);
            var lines = next.Text.Count(character => character == '\n') + 1;
            Place(Anchor.Top, 0, 16, 620, 64 + (LineHeight * (lines - 1)));
        }
    }

    /// <summary>An award notice with the award's title in the player's language; any other notice as it came.</summary>
    public static string Shown(string notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        if (!notice.StartsWith(Core.Progress.AwardsManager.ToastPrefix, StringComparison.Ordinal))
        {
            return notice;
        }

        var language = Localization.LanguageManager.Instance?.CurrentLanguage ?? Localization.LocalizationTable.English;
        var award = notice[Core.Progress.AwardsManager.ToastPrefix.Length..];
        var format = Localization.LocalizationTable.Lookup(language, "Achievements.Toast");
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format.Length > 0 ? format : "Achievement: {0}", Localization.AwardTitles.Of(award, language));
    }

    private sealed class Pump(ToastDisplay display) : Behaviour
    {
        protected override void Update()
        {
            // The reason may have been found on a worker (the state is loaded on one at start).
            if (Globals.TakeSaveNotice() is { } notice)
            {
                display.Enqueue(SaveNoticeText(Host.Device, notice), SaveNoticeSeconds);
            }

            display.Advance(Host.Time.UnscaledTime);
        }
    }
}
