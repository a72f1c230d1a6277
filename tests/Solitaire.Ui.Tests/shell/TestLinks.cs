/*
 * Gives tests one OutsideLinks object with its addresses filled in under a reserved example
 * domain, so that link features can be exercised without pointing at a real service.
 */
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Tests.Shell;

/// <summary>Outside links as a build with every address set would have them; the real build has none.</summary>
public static class TestLinks
{
    /// <summary>
    /// The initializer runs once and each read returns the same object, so a test that needs other
    /// links should build its own OutsideLinks instead of altering this one.
    /// </summary>
    public static OutsideLinks Full { get; } = new()
    {
        StorePage = "https://solitaire.example.com/store/solitaire",
        SocialWebPage = "https://social.example.com/solitaire.games",
        SocialRequestDialog = "https://social.example.com/dialog/apprequests",
        SocialAppId = "100000000000001",
        SocialReturnAddress = "https://solitaire.example.com/invited",
        SocialPictureBase = "https://graph.social.example.com/",
        FeedbackAddress = "feedback@solitaire.example.com",
        OtherGames =
        [
            ("Spider", "https://solitaire.example.com/store/spider"),
            ("FreeCell", "https://solitaire.example.com/store/freecell"),
            ("Pyramid", "https://solitaire.example.com/store/pyramid"),
            ("Mahjong", "https://solitaire.example.com/store/mahjong"),
            ("Sudoku", "https://solitaire.example.com/store/sudoku"),
            ("Golf", "https://solitaire.example.com/store/golf"),
        ],
    };
}
