namespace Solitaire.Ui.Screens;

/// <summary>
/// The outside addresses the screens open: the application's store pages and the feedback address.
/// They are build settings; change them here for another store or publisher.
/// </summary>
public static class StoreLinks
{
    public const string Android = "https://play.google.com/store/apps/details?id=com.solitaire.klondike";
    public const string Ios = "https://apps.apple.com/app/id0000000000";
    public const string Windows = "https://apps.microsoft.com/detail/9NSOLITAIRE0";
    public const string WebGl = "";
    public const string FeedbackAddress = "feedback@solitaire.invalid";

    /// <summary>
    /// The feedback e-mail link: the subject "solitaire-" with the version text and " Feedback", and an
    /// empty body. The version is escaped, so no text of it can add fields to the link.
    /// </summary>
    public static string FeedbackMail(string versionText) =>
        "mailto:" + FeedbackAddress + "?subject=solitaire-" + Uri.EscapeDataString(versionText ?? "") + "%20Feedback&body=";
}
