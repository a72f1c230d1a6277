/*
 * Opens the achievements screen in a ScreenHost and checks its rows, badges, summary, scrolling
 * and layout. Earned awards are held by the static AwardsManager, so tests add them before Open
 * and the class belongs to the collection for global state. Rows turns the list's children into
 * their item views, which the checks then read in display order.
 */
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

[Collection(GlobalStateCollection.Name)]
public sealed class AchievementsViewTests : IDisposable
{
    private readonly ScreenHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WithNothingEarnedEveryTableAwardHasARowWithoutBadge()
    {
        var view = Open();

        var rows = Rows(view);
        Assert.Equal(79, AwardsManager.AllAwards.Count);
        // Compares the order as well as the titles: with nothing earned, the rows follow the award
        // table.
        Assert.Equal(AwardsManager.AllAwards.Select(award => AwardTitles.English(award)), rows.Select(row => row.Title.Text));
        Assert.Contains("Foundations Club Streak 6x", rows.Select(row => row.Title.Text));
        Assert.All(rows, row => Assert.False(row.Image.Active));
        Assert.Equal("0 of 79 earned", view.SummaryText.Text);
    }

    [Fact]
    public void EarnedAwardsShowBadgesInTableOrderNotTheOrderOfEarning()
    {
        // Awards are added by their table names, which can differ from the titles shown: "First
        // Wins" appears as "First Win".
        AwardsManager.AddAward("Rate Game");
        AwardsManager.AddAward("5 Wins");
        AwardsManager.AddAward("First Wins");
        // A name missing from the table is tolerated but gets no row and is not counted, so four
        // additions give "3 of 79 earned".
        AwardsManager.AddAward("An award from an older table");

        var view = Open();

        var earned = Rows(view).Where(row => row.Image.Active).Select(row => row.Title.Text);
        Assert.Equal(["First Win", "5 Wins", "Rate Game"], earned);

        // The earned ones lead the list, before every award still to earn.
        Assert.Equal(["First Win", "5 Wins", "Rate Game", "Played First Game"], Rows(view).Take(4).Select(row => row.Title.Text));
        Assert.Equal(79, Rows(view).Count);
        Assert.Equal("3 of 79 earned", view.SummaryText.Text);
    }

    [Fact]
    public void MedalsTellTheirAwardsApartByMarkFigureAndMetal()
    {
        var medals = AwardsManager.AllAwards.Select(AwardMedal.Of).ToList();

        // Medals compare by value, so two awards with the same look would collapse into one and
        // make the count fall short.
        Assert.Equal(AwardsManager.AllAwards.Count, medals.Distinct().Count());
        // The expected medal borrows its colour from the actual one, so this line tests only mark,
        // figure and metal.
        Assert.Equal(new AwardMedal("\u2605", "1", AwardMedal.Bronze, medals[1].MarkColor), medals[1]);
        // The award's name is a key and must match the table exactly, including its spelling and
        // the two spaces before the figure.
        Assert.Equal(("\u2665", "6x"), (AwardMedal.Of("Foundations Heart Steak  6x").Mark, AwardMedal.Of("Foundations Heart Steak  6x").Figure));
        Assert.Equal(AwardMedal.Platinum, AwardMedal.Of("300 Wins").Metal);
        // For timed wins the smaller figure is the better award: 60 seconds earns platinum, 320
        // only bronze.
        Assert.Equal(AwardMedal.Platinum, AwardMedal.Of("Win Under 60 Seconds").Metal);
        Assert.Equal(AwardMedal.Bronze, AwardMedal.Of("Win Under 320 Seconds").Metal);
    }

    [Fact]
    public void AnEarnedAwardsRowShowsItsMedal()
    {
        AwardsManager.AddAward("Foundations Spade Steak 5x");

        // Earned awards lead the list, so the single one is in the first row.
        var row = Rows(Open())[0];

        Assert.True(row.Image.Active);
        // The badge is a Panel whose background is the metal; mark and figure are labels found
        // inside it by name.
        Assert.Equal(AwardMedal.Of("Foundations Spade Steak 5x").Metal, ((Panel)row.Image).Background);
        Assert.Equal(("\u2660", "5x"), (row.Image.Find<TextLabel>("BadgeMark")!.Text, row.Image.Find<TextLabel>("BadgeFigure")!.Text));
    }

    [Fact]
    public void TheListScrollsToItsLastRowAndNoFurther()
    {
        var view = Open();

        // An offset far beyond the content must be pulled back during the steps. Without that
        // limit the last row would end above the panel's top edge.
        view.listPanel.ScrollOffset = 100_000;
        host.Steps();

        var last = Rows(view)[^1].Node as Widget;
        Assert.InRange(last!.ScreenRect.Bottom, view.listPanel.ScreenRect.Y, view.listPanel.ScreenRect.Bottom);
        Assert.True(view.listPanel.ContentHeight > 79 * AchievementsView.RowHeight);
    }

    [Fact]
    public void TheListFillsTheLandscapeWindow()
    {
        var view = Open();

        Assert.Equal(ScreenOrientation.LandscapeBand, host.Host.Device.Orientation);
        var area = view.Canvas.Area;
        Assert.Equal(new Rect(0, 0, 1280, 720), area);
        Assert.True(view.listPanel.ScreenRect.Width >= 1100);
        Assert.True(Rows(view)[0].Title.FontSize >= 26);
        // Y grows downwards: the list has to end at or above the top of the back button, and the
        // button has to stay inside the window.
        Assert.True(view.BackButton.ScreenRect.Bottom <= area.Bottom && view.listPanel.ScreenRect.Bottom <= view.BackButton.ScreenRect.Y);
    }

    [Fact]
    public void BackOpensTheMenu()
    {
        var view = Open();

        host.Click(view.BackButton);

        Assert.Equal(ScreenTable.Menu, host.CurrentScreen);
    }

    private AchievementsView Open() => host.Show(ScreenTable.Achievements, () => new AchievementsView());

    private static List<AchievementItemView> Rows(AchievementsView view) =>
        [.. view.listPanel.Children.Select(row => row.GetBehaviour<AchievementItemView>()!)];
}
