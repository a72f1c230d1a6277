/*
 * Shows a contact message with the feedback address, a button that opens the mail program and one
 * that returns to the menu. Build looks once at the address in links and decides from it which
 * widgets are active and which message is shown, while btnEmail checks the address again when it
 * runs. The links come in through the constructor, so another set can be passed in place of the
 * default one.
 */
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>The screen "Contact": a few words and the feedback e-mail.</summary>
public sealed class ContactView : Screen
{
    private readonly OutsideLinks links;

    public ContactView()
        : this(OutsideLinks.Default)
    {
    }

    public ContactView(OutsideLinks links)
    {
        this.links = links ?? throw new ArgumentNullException(nameof(links));
    }

    public Button EmailButton { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public void Back() => OpenScreen(ScreenTable.Menu);

    /// <summary>Opens the mail program with the feedback address and a subject naming this version.</summary>
    public void btnEmail()
    {
        // An empty address makes this a no-op, so a call from code is harmless even while the
        // button is inactive.
        if (links.FeedbackAddress.Length > 0)
        {
            Device.OpenLink(links.FeedbackMail(Device.VersionText));
        }
    }

    protected override void Build()
    {
        var sheet = SideScreenLayout.AddSheet(Canvas, "Contact.Title", "Contact");
        var text = sheet.Add(new TextLabel("txt_Contact", "Questions, ideas or a fault to report? Write to us, we read every message.")
        {
            FontSize = 30,
            Color = UiTheme.LightText,
            Alignment = TextAlignment.Center,
        });
        text.Place(Anchor.Top, 0, 130, 640, 130);
        LocalizationHelper.Translate(text, "Contact.Text");
        var address = sheet.Add(new TextLabel("txt_Address", links.FeedbackAddress) { FontSize = 24, Color = UiTheme.Accent, Alignment = TextAlignment.Center, Wrap = false });
        address.Place(Anchor.Top, 0, 270, 640, 36);
        EmailButton = SideScreenLayout.AddButton(sheet, "btnEmail", "Contact.Email", "Send an e-mail", btnEmail);
        EmailButton.Place(Anchor.Top, 0, 330, 400, 72);
        // Without an address there is nobody to write to; the menu hides its way here too.
        address.Active = links.FeedbackAddress.Length > 0;
        EmailButton.Active = address.Active;
        if (!address.Active)
        {
            // The key set by Translate above is replaced along with the text; otherwise the label
            // would stay tied to the invitation to write.
            text.GetBehaviour<LocalizationHelper>()!.Key = "Contact.NoAddress";
            text.Text = "This version has no contact address.";
        }
        BackButton = SideScreenLayout.AddButton(sheet, "btnBack", "Back", "Back", Back);
        BackButton.Place(Anchor.Bottom, 0, -32, 320, 64);
    }
}
