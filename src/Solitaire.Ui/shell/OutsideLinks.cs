namespace Solitaire.Ui.Shell;

/// <summary>
/// The outside addresses the menu and the profile open or show: the game's store page, the maker's page
/// on the social network (its app link and its web address), the social network's invitation dialog and
/// profile pictures, the feedback address and the store pages of the maker's other games. They are
/// settings of the build; an empty address is not opened.
/// </summary>
public sealed record OutsideLinks
{
    public static OutsideLinks Default { get; } = new();

    public string StorePage { get; init; } = "https://solitaire.example.com/store/solitaire";

    /// <summary>The social network's own app link to the maker's page; desktops have no such app, so it is empty here.</summary>
    public string SocialAppPage { get; init; } = "";

    public string SocialWebPage { get; init; } = "https://social.example.com/solitaire.games";

    /// <summary>The request dialog of the social network; its path is /dialog/apprequests.</summary>
    public string SocialRequestDialog { get; init; } = "https://social.example.com/dialog/apprequests";

    public string SocialAppId { get; init; } = "100000000000001";

    public string SocialReturnAddress { get; init; } = "https://solitaire.example.com/invited";

    /// <summary>The base of profile-picture addresses, ending in "/"; "{id}/picture?type=normal" is appended.</summary>
    public string SocialPictureBase { get; init; } = "https://graph.social.example.com/";

    public string FeedbackAddress { get; init; } = "feedback@solitaire.example.com";

    /// <summary>The maker's other games with their store pages, in the order of the menu.</summary>
    public IReadOnlyList<(string Title, string StorePage)> OtherGames { get; init; } =
    [
        ("Spider", "https://solitaire.example.com/store/spider"),
        ("FreeCell", "https://solitaire.example.com/store/freecell"),
        ("Pyramid", "https://solitaire.example.com/store/pyramid"),
        ("Mahjong", "https://solitaire.example.com/store/mahjong"),
        ("Sudoku", "https://solitaire.example.com/store/sudoku"),
        ("Golf", "https://solitaire.example.com/store/golf"),
    ];

    /// <summary>
    /// The feedback e-mail link: the subject "solitaire-" with the version text and " Feedback", and an
    /// empty body. The version is escaped, so none of its text can add fields to the link.
    /// </summary>
    public string FeedbackMail(string? versionText) =>
        "mailto:" + FeedbackAddress + "?subject=solitaire-" + Uri.EscapeDataString(versionText ?? "") + "%20Feedback&body=";
}
