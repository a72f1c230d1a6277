/*
 * Drives the login, contact and more-games screens through their buttons and checks what comes out
 * of them: the save, the next screen or the opened link. A click only requests a change of screen,
 * so tests step one frame before they read the new screen's name. The constructor registers blank
 * screens for the menu and the profile, so that leaving a screen has somewhere to go.
 */
using Solitaire.Core.Data;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Tests.Platform;

using Solitaire.Ui.Tests.Shell;

namespace Solitaire.Ui.Tests.Screens;

public sealed class SideScreensTests : IDisposable
{
    private readonly TestHost test = new();

    public SideScreensTests()
    {
        foreach (var name in new[] { ScreenTable.Menu, ScreenTable.Profile })
        {
            test.Host.RegisterScreen(name, () => new LambdaScreen());
        }
    }

    public void Dispose() => test.Dispose();

    [Theory]
    [InlineData(true, ScreenTable.Profile)]
    [InlineData(false, ScreenTable.Menu)]
    public void BothLoginsMarkTheUserLoggedInAndSaveBeforeLeaving(bool withEmail, string next)
    {
        var user = new User();
        var events = new List<string>();
        // The save callback notes the flag as it is at that moment, so the expected "True" proves
        // that the user was marked before saving, not after.
        var view = test.Show(ScreenTable.Login, () => new LoginView(() => user, () => events.Add("save logged in=" + user.IsLoggedIn)));

        if (withEmail)
        {
            view.EmailLoginButton.PerformClick();
        }
        else
        {
            view.SkipLoginButton.PerformClick();
        }

        Assert.Equal(["save logged in=True"], events);
        // The old screen is still current right after the click; the change happens in the next
        // frame.
        Assert.Equal(ScreenTable.Login, test.Host.CurrentScreenName);
        test.Steps(1);
        Assert.Equal(next, test.Host.CurrentScreenName);
    }

    [Fact]
    public void ContactOpensTheFeedbackMailWithTheVersionInTheSubject()
    {
        var links = new OutsideLinks { FeedbackAddress = "help@example.com" };
        var view = test.Show(ScreenTable.Contact, () => new ContactView(links));

        view.EmailButton.PerformClick();

        var link = Assert.Single(test.Backend.OpenedLinks);
        // OriginalString shows the address exactly as it was built, including the space escaped as
        // %20.
        Assert.Equal("mailto:help@example.com?subject=solitaire-1.2.3%20Feedback&body=", link.OriginalString);
        view.BackButton.PerformClick();
        test.Steps(1);
        Assert.Equal(ScreenTable.Menu, test.Host.CurrentScreenName);
    }

    [Fact]
    public void FeedbackSubjectCannotGainFieldsFromTheVersionText()
    {
        // Escaping turns "&" into %26 and "=" into %3D, so "cc=x" stays part of the subject
        // instead of becoming a mail field of its own.
        Assert.Equal("mailto:a@b.c?subject=solitaire-1.0%26cc%3Dx%20Feedback&body=", new OutsideLinks { FeedbackAddress = "a@b.c" }.FeedbackMail("1.0&cc=x"));
    }

    [Fact]
    public void MoreGamesOffersSevenStorePagesThisGameFirst()
    {
        var view = test.Show(ScreenTable.MoreGames, () => new MoreGamesView(TestLinks.Full));
        test.Steps(1);

        Assert.Equal(MoreGamesView.GameCount, view.GameButtons.Count);
        Assert.Equal("Solitaire", view.GameButtons[0].Caption);
        view.GameButtons[0].PerformClick();
        view.GameButtons[6].PerformClick();
        // Links must appear in click order: this game's own store page for index 0, then that of
        // the game at index 6.
        Assert.Equal([TestLinks.Full.StorePage, view.Games[6].StorePage], test.Backend.OpenedLinks.Select(link => link.OriginalString));
        for (var i = 0; i < view.GameButtons.Count; i++)
        {
            for (var j = i + 1; j < view.GameButtons.Count; j++)
            {
                var a = view.GameButtons[i].ScreenRect;
                var b = view.GameButtons[j].ScreenRect;
                // Buttons that only touch are allowed, since their intersection then has no width
                // or no height.
                Assert.False(a.Intersect(b).Width > 0 && a.Intersect(b).Height > 0, $"buttons {i} and {j} overlap");
            }

            Assert.True(view.GameButtons[i].ScreenRect.Bottom <= view.BackButton.ScreenRect.Y);
        }
    }

    [Fact]
    public void MoreGamesWithAnEmptyStorePageOpensNothing()
    {
        var view = test.Show(ScreenTable.MoreGames, () => new MoreGamesView(new OutsideLinks { StorePage = "", OtherGames = [] }));

        // No buttons exist here, so the method is called directly; neither index may throw or open
        // a link.
        view.OpenGame(0);
        view.OpenGame(5);

        Assert.Empty(view.GameButtons);
        Assert.Empty(test.Backend.OpenedLinks);
    }
}
