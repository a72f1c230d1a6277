namespace Solitaire.Ui.Shell;

/// <summary>
/// The outside addresses the menu and the profile open or show: the game's store page, the maker's page
/// on the social network (its app link and its web address), the social network's invitation dialog and
/// profile pictures, the feedback address and the store pages of the maker's other games. They are
/// settings of the build. This build has none of them, so every address is empty: a screen hides the
/// button of an empty address and never opens it.
/// </summary>
public sealed record OutsideLinks
{
    public static OutsideLinks Default { get; } = new();

    public string StorePage { get; init; } = "";

    /// <summary>The social network's own app link to the maker's page; desktops have no such app.</summary>
    public string SocialAppPage { get; init; } = "";

    public string SocialWebPage { get; init; } = "";

    /// <summary>The request dialog of the social network; its path is /dialog/apprequests.</summary>
    public string SocialRequestDialog { get; init; } = "";

    public string SocialAppId { get; init; } = "";

    public string SocialReturnAddress { get; init; } = "";

    /// <summary>The base of profile-picture addresses, ending in "/"; "{id}/picture?type=normal" is appended.</summary>
    public string SocialPictureBase { get; init; } = "";

    public string FeedbackAddress { get; init; } = "";

    /// <summary>The maker's other games with their store pages, in the order of the menu.</summary>
    public IReadOnlyList<(string Title, string StorePage)> OtherGames { get; init; } = [];

    /// <summary>
    /// The feedback e-mail link: the subject "solitaire-" with the version text and " Feedback", and an
    /// empty body. The version is escaped, so none of its text can add fields to the link.
    /// </summary>
    public string FeedbackMail(string? versionText) =>
        "mailto:" + FeedbackAddress + "?subject=solitaire-" + Uri.EscapeDataString(versionText ?? "") + "%20Feedback&body=";
}
