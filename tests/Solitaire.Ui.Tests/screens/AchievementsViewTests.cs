using Solitaire.Core.Progress;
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
        Assert.Equal(AwardsManager.AllAwards, rows.Select(row => row.Title.Text));
        Assert.All(rows, row => Assert.False(row.Image.Active));
        Assert.Equal("0 of 79 earned", view.SummaryText.Text);
    }

    [Fact]
    public void EarnedAwardsShowBadgesInTableOrderNotTheOrderOfEarning()
    {
        AwardsManager.AddAward("Rate Game");
        AwardsManager.AddAward("5 Wins");
        AwardsManager.AddAward("First Wins");
        AwardsManager.AddAward("An award from an older table");

        var view = Open();

        var earned = Rows(view).Where(row => row.Image.Active).Select(row => row.Title.Text);
        Assert.Equal(["First Wins", "5 Wins", "Rate Game"], earned);
        Assert.Equal(79, Rows(view).Count);
        Assert.Equal("3 of 79 earned", view.SummaryText.Text);
    }

    [Fact]
    public void TheListScrollsToItsLastRowAndNoFurther()
    {
        var view = Open();

        view.listPanel.ScrollOffset = 100_000;
        host.Steps();

        var last = Rows(view)[^1].Node as Widget;
        Assert.InRange(last!.ScreenRect.Bottom, view.listPanel.ScreenRect.Y, view.listPanel.ScreenRect.Bottom);
        Assert.True(view.listPanel.ContentHeight > 79 * AchievementsView.RowHeight);
    }

    [Fact]
    public void ThePortraitScreenIsAColumnInTheMiddleOfALandscapeWindow()
    {
        var view = Open();

        Assert.Equal(ScreenOrientation.Portrait, host.Host.Device.Orientation);
        var area = view.Canvas.Area;
        Assert.Equal(720f, area.Height);
        Assert.Equal(405f, area.Width);
        Assert.InRange(area.X - (1280f - area.Right), -1f, 1f);
        Assert.True(view.BackButton.ScreenRect.Bottom <= area.Bottom && view.BackButton.ScreenRect.X >= area.X);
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
