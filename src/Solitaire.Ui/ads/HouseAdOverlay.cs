/*
 * Builds its widgets once, hidden, and refills them for each advertisement. Present fills in the
 * texts, colour and cards, starts the close delay and may stop the game clock; CloseTimer then
 * refreshes the countdown until the close button replaces it. Close, or a call to Dismiss, hides
 * the overlay and gives the clock back. Ad and pausedScale carry the state between these calls: Ad
 * is null while hidden, and pausedScale is negative while no pause is held.
 */
using System.Globalization;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Ads;

/// <summary>
/// The full-window face of a house advertisement, kept across screens and hidden between
/// advertisements. It takes every press while shown; its close control appears after the SDK's delay
/// of real time, so a paused game clock cannot keep it up.
/// </summary>
public sealed class HouseAdOverlay : Panel
{
    /// <summary>
    /// The card names of an advertisement are looked up as sprite names in this sheet.
    /// </summary>
    public const string CardSheetName = "SimpleCardMedium_SpriteSheet_200";

    private readonly HouseAdSdk sdk;
    private readonly Panel card;
    private readonly TextLabel badge;
    private readonly TextLabel title;
    private readonly TextLabel tagline;
    private readonly Widget cardFan;
    private readonly TextLabel countdown;
    /// <summary>
    /// In unscaled time, like the reading it is subtracted from; mixing in scaled time would freeze
    /// the countdown during a pause.
    /// </summary>
    private double shownAt;
    /// <summary>
    /// The time scale to restore, or -1 when this overlay holds no pause. Zero is a valid saved
    /// value, for a clock that was already stopped.
    /// </summary>
    private double pausedScale = -1;

    internal HouseAdOverlay(HouseAdSdk sdk)
        : base("HouseAd", new UiColor(0, 0, 0, 230))
    {
        this.sdk = sdk;
        CornerRadius = 0;
        Stretch();

        card = Add(new Panel("HouseAd_Card") { OutlineColor = UiTheme.Accent, CornerRadius = 18 });
        card.Place(Anchor.Center, 0, 0, 920, 560);
        badge = card.Add(new TextLabel("HouseAd_Badge") { FontSize = 20, Color = UiTheme.LightText, Wrap = false });
        badge.Place(Anchor.TopLeft, 28, 18, 400, 28);
        title = card.Add(new TextLabel("HouseAd_Title") { FontSize = 64, Color = UiTheme.LightText, Wrap = false });
        title.Place(Anchor.TopLeft, 28, 56, 520, 84);
        tagline = card.Add(new TextLabel("HouseAd_Tagline") { FontSize = 28, Color = UiTheme.LightText, Alignment = TextAlignment.TopLeft });
        tagline.Place(Anchor.TopLeft, 28, 160, 470, 220);
        cardFan = card.Add(new Widget("HouseAd_Cards"));
        cardFan.Place(Anchor.TopRight, -36, 70, 330, 320);

        GetButton = card.Add(new Button("HouseAd_Get", "Get it") { Background = UiTheme.Accent });
        GetButton.Place(Anchor.BottomLeft, 28, -28, 300, 76);
        GetButton.Click += OpenStorePage;
        CloseButton = card.Add(new Button("HouseAd_Close", "Close"));
        CloseButton.Place(Anchor.BottomRight, -28, -28, 220, 76);
        CloseButton.Click += Close;
        // Shares the bottom right corner with the close button, so its text is emptied when the
        // button appears.
        countdown = card.Add(new TextLabel("HouseAd_Countdown") { FontSize = 24, Color = UiTheme.LightText, Alignment = TextAlignment.Right, Wrap = false });
        countdown.Place(Anchor.BottomRight, -28, -48, 300, 36);

        AddBehaviour(new CloseTimer(this));
        Active = false;
    }

    /// <summary>The advertisement shown, or null while hidden.</summary>
    public HouseAd? Ad { get; private set; }

    public Button GetButton { get; }

    public Button CloseButton { get; }

    public TextLabel Countdown => countdown;

    public TextLabel Title => title;

    /// <summary>
    /// May be called again while an advertisement is up: the contents and the delay start over, but
    /// the saved time scale stays.
    /// </summary>
    internal void Present(HouseAd ad, HouseAdContent content)
    {
        var host = sdk.Host;
        Ad = ad;
        badge.Text = LocalizationHelper.TextOf(host.Device, "Ad.Label", "Advertisement");
        // A packaged notice names its texts by table keys; a text that is no key is shown as it stands.
        title.Text = LocalizationHelper.TextOf(host.Device, content.Title, content.Title);
        tagline.Text = LocalizationHelper.TextOf(host.Device, content.Tagline, content.Tagline);
        card.Background = content.Color with { A = 250 };
        GetButton.Caption = LocalizationHelper.TextOf(host.Device, "Ad.Get", "Get it");
        GetButton.Show(content.StorePage.Length > 0);
        CloseButton.Caption = LocalizationHelper.TextOf(host.Device, "Close", "Close");
        BuildCardFan(content.Cards);
        shownAt = host.Time.UnscaledTime;
        // Must come before the countdown update, which shows the button again at once when the
        // delay is zero.
        CloseButton.Hide();
        UpdateCountdown();
        // Saving only when no pause is held matters: a second save would record the 0 set here,
        // and the game would stay stopped after closing.
        if (sdk.PauseAppWhileShowing && pausedScale < 0)
        {
            pausedScale = host.Time.TimeScale;
            host.Time.TimeScale = 0;
        }

        Active = true;
    }

    /// <summary>
    /// Can run twice in a row, since the second call finds no pause to undo.
    /// </summary>
    internal void Dismiss()
    {
        Ad = null;
        Active = false;
        if (pausedScale >= 0)
        {
            // Only a clock still stopped by us is started again; a host that hid the game meanwhile keeps it stopped.
            if (sdk.Host.Time.TimeScale == 0)
            {
                sdk.Host.Time.TimeScale = pausedScale;
            }

            pausedScale = -1;
        }
    }

    /// <summary>The close control: removes the advertisement, which the manager forgets when its screen closes.</summary>
    public void Close()
    {
        if (Ad is { } ad)
        {
            // Dismiss clears Ad, which is why the advertisement is held in a local until it is
            // destroyed.
            Dismiss();
            ad.Destroy();
        }
    }

    private void OpenStorePage()
    {
        if (Ad?.Content is { StorePage.Length: > 0 } content)
        {
            sdk.Host.Device.OpenLink(content.StorePage);
        }
    }

    /// <summary>
    /// Rounds up, so the text never reads "0 s": with a delay of 5 and 2.3 seconds gone, 2.7 are
    /// left and "3 s" is shown.
    /// </summary>
    private void UpdateCountdown()
    {
        var left = sdk.CloseDelaySeconds - (sdk.Host.Time.UnscaledTime - shownAt);
        if (left <= 0)
        {
            countdown.Text = "";
            CloseButton.Show();
            return;
        }

        var seconds = (int)Math.Ceiling(left);
        countdown.Text = string.Format(CultureInfo.CurrentCulture, "{0} s", seconds);
    }

    private void BuildCardFan(IReadOnlyList<string> names)
    {
        // Iterates over a copy, because destroying a child may change the list being walked.
        foreach (var child in cardFan.Children.ToList())
        {
            child.Destroy();
        }

        var sheet = sdk.Host.Resources.LoadSpriteSheet(CardSheetName);
        var shown = names.Take(5).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            // A name without a sprite is skipped but keeps its slot, leaving a gap in the fan.
            if (sheet?.Find(shown[i]) is not { } sprite)
            {
                continue;
            }

            var picture = cardFan.Add(new Image("HouseAd_Card_" + shown[i], sprite) { BlocksPointer = false });
            // Spreads 160-wide cards over the 330-wide fan: five cards start at 0, 42.5, 85, 127.5
            // and 170, and the last ends at 330. A single card is handled apart, as the division
            // would be by zero.
            var offset = shown.Count == 1 ? 0 : i * (330f - 160f) / (shown.Count - 1);
            // Each card rises 12 more than the one before and drops 14 per step from the middle,
            // so five cards sit at 88, 62, 36, 38 and 40 from the top.
            picture.Place(Anchor.TopLeft, offset, 60 - i * 12 + Math.Abs(i - (shown.Count - 1) / 2f) * 14, 160, 224);
        }
    }

    private sealed class CloseTimer(HouseAdOverlay overlay) : Behaviour
    {
        protected override void Update()
        {
            // Stops updating once the close button is up, as nothing is left to count.
            if (overlay.Ad is not null && !overlay.CloseButton.Active)
            {
                overlay.UpdateCountdown();
            }
        }
    }
}
