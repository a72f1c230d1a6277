using System.Globalization;
using Solitaire.Core.Progress;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>The screen "Achievements": every award of the table in table order, with a badge on those earned.</summary>
public sealed class AchievementsView : Screen
{
    public const float RowHeight = 96f;

    public ScrollList listPanel { get; private set; } = null!;

    /// <summary>Makes one row with its <see cref="AchievementItemView"/>; each call gives a new copy.</summary>
    public Func<Widget> listItem { get; private set; } = null!;

    public List<AwardsItemViewModel> AchievementsItems { get; private set; } = [];

    public TextLabel SummaryText { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    public void Back() => GameManager.OpenScreen(Host, ScreenTable.Menu);

    /// <summary>Adds one row per item, in the items' order.</summary>
    public void PopulateList(List<AwardsItemViewModel> achievementsItems)
    {
        ArgumentNullException.ThrowIfNull(achievementsItems);
        foreach (var item in achievementsItems)
        {
            var row = listItem();
            var view = row.GetBehaviour<AchievementItemView>()!;
            view.Earned = item.Earned;
            view.Description.Text = item.Award;
            view.Title.Text = item.Title;

            // The table's awards describe themselves by name; the same text twice would only crowd the row.
            view.Description.Active = item.Award != item.Title;
            view.Status.Text = item.Earned ? "Earned" : "Not earned yet";
            view.Status.Color = item.Earned ? ScreenStyle.Gold : ScreenStyle.FaintText;
            listPanel.Add(row);
        }
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, "Achievements", 30, 640, 64);
        SummaryText = ScreenStyle.AddLabel(Canvas, "SummaryText", "", 32, ScreenStyle.Gold, TextAlignment.Center);
        SummaryText.Place(Anchor.Top, 0, 116, 600, 42);

        listPanel = Canvas.Add(new ScrollList("listPanel") { Spacing = 10, Padding = 12 });
        listPanel.Place(Anchor.Top, 0, 172, 680, 950);
        var frame = Canvas.Add(new Panel("listFrame", UiColor.Transparent) { OutlineColor = new UiColor(255, 255, 255, 60), CornerRadius = 12 });
        frame.Place(Anchor.Top, 0, 172, 680, 950);
        frame.BlocksPointer = false;

        listItem = MakeRow;

        BackButton = ScreenStyle.AddButton(Canvas, "Back", "Back", Back, 36);
        BackButton.Place(Anchor.Top, 0, 1150, 420, 96);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.Portrait;
        AchievementsItems = new AwardsViewModel().AwardItems;
        PopulateList(AchievementsItems);
        var earned = AchievementsItems.Count(item => item.Earned);
        SummaryText.Text = string.Create(CultureInfo.InvariantCulture, $"{earned} of {AchievementsItems.Count} earned");
    }

    private static Widget MakeRow()
    {
        var row = new Panel("listItem", ScreenStyle.Card) { CornerRadius = 12 };
        row.Place(Anchor.TopLeft, 0, 0, 640, RowHeight);
        row.BlocksPointer = false;

        // The empty ring keeps the rows aligned; the badge covers it once the award is earned.
        var ring = row.Add(new Panel("BadgeSlot", new UiColor(255, 255, 255, 28)) { CornerRadius = 32, OutlineColor = new UiColor(255, 255, 255, 70) });
        ring.Place(Anchor.Left, 16, 0, 64, 64);
        ring.BlocksPointer = false;
        var badge = row.Add(new Panel("Image", ScreenStyle.Gold) { CornerRadius = 32, OutlineColor = new UiColor(255, 236, 170) });
        badge.Place(Anchor.Left, 16, 0, 64, 64);
        badge.BlocksPointer = false;
        var inner = badge.Add(new Panel("BadgeInner", new UiColor(176, 124, 28)) { CornerRadius = 18 });
        inner.Place(Anchor.Center, 0, 0, 36, 36);
        inner.BlocksPointer = false;

        var title = row.Add(new TextLabel("Title") { FontSize = 32, Color = UiTheme.LightText, Wrap = false });
        title.Place(Anchor.TopLeft, 100, 8, 520, 44);
        title.BlocksPointer = false;
        var description = row.Add(new TextLabel("Description") { FontSize = 24, Color = ScreenStyle.FaintText, Wrap = false });
        description.Place(Anchor.TopLeft, 100, 54, 300, 32);
        description.BlocksPointer = false;

        var status = row.Add(new TextLabel("Status") { FontSize = 24, Color = ScreenStyle.FaintText, Wrap = false, Alignment = TextAlignment.Right });
        status.Place(Anchor.BottomRight, -20, -10, 220, 32);
        status.BlocksPointer = false;

        row.AddBehaviour(new AchievementItemView { Image = badge, Title = title, Description = description, Status = status });
        return row;
    }
}
