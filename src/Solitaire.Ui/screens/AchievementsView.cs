using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Achievements": every award of the table, the earned ones first, each group in table
/// order; an earned award shows its medal (<see cref="AwardMedal"/>), one not yet earned an empty ring.
/// </summary>
public sealed class AchievementsView : Screen
{
    public const float RowHeight = 96f;
    private const float ListWidth = 1160f;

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
            var medal = AwardMedal.Of(item.Award);
            ((Panel)view.Image).Background = medal.Metal;
            view.Image.Find<TextLabel>("BadgeMark")!.Text = medal.Mark;
            view.Image.Find<TextLabel>("BadgeMark")!.Color = medal.MarkColor;
            view.Image.Find<TextLabel>("BadgeFigure")!.Text = medal.Figure;
            var language = LanguageManager.GetOrCreate(() => Device.SystemLanguage).CurrentLanguage;

            // The stored names keep their typos and double blanks; the row shows the mended title.
            view.Title.Text = AwardTitles.Of(item.Title, language);
            view.Description.Text = AwardTitles.Of(item.Award, language);

            // The table's awards describe themselves by name; the same text twice would only crowd the row.
            view.Description.Active = view.Description.Text != view.Title.Text;
            if (!view.Description.Active)
            {
                view.Title.Place(Anchor.Left, 100, 0, 700, 44);
            }
            view.Status.Text = Text(item.Earned ? "Achievements.Earned" : "Achievements.NotEarned");
            view.Status.Color = item.Earned ? ScreenStyle.Gold : ScreenStyle.FaintText;
            listPanel.Add(row);
        }
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, Text("Achievements.Title"), 16, 900, 56);
        SummaryText = ScreenStyle.AddLabel(Canvas, "SummaryText", "", 30, ScreenStyle.Gold, TextAlignment.Center);
        SummaryText.Place(Anchor.Top, 0, 88, 800, 40);

        listPanel = Canvas.Add(new ScrollList("listPanel") { Spacing = 10, Padding = 12 });
        listPanel.Place(Anchor.Top, 0, 136, ListWidth, 480);
        var frame = Canvas.Add(new Panel("listFrame", UiColor.Transparent) { OutlineColor = new UiColor(255, 255, 255, 60), CornerRadius = 12 });
        frame.Place(Anchor.Top, 0, 136, ListWidth, 480);
        // The frame has the list's rectangle and is added after it, so it must let the pointer
        // through for the list to be dragged and scrolled.
        frame.BlocksPointer = false;

        listItem = MakeRow;

        BackButton = ScreenStyle.AddButton(Canvas, "Back", Text("Back"), Back, 32);
        BackButton.Place(Anchor.Bottom, 0, -18, 360, 76);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeBand;
        // Earned awards first, so the player's own are together at the top of a long list.
        AchievementsItems = [.. new AwardsViewModel().AwardItems.OrderBy(item => item.Earned ? 0 : 1)];
        PopulateList(AchievementsItems);
        var earned = AchievementsItems.Count(item => item.Earned);
        SummaryText.Text = LocalizationHelper.Format(Device, "Achievements.Summary", earned, AchievementsItems.Count);
    }

    private string Text(string key) => LocalizationHelper.TextOf(Device, key);

    private static Widget MakeRow()
    {
        var row = new Panel("listItem", ScreenStyle.Card) { CornerRadius = 12 };
        row.Place(Anchor.TopLeft, 0, 0, ListWidth - 40, RowHeight);
        row.BlocksPointer = false;

        // The empty ring keeps the rows aligned; the badge covers it once the award is earned.
        var ring = row.Add(new Panel("BadgeSlot", new UiColor(255, 255, 255, 28)) { CornerRadius = 32, OutlineColor = new UiColor(255, 255, 255, 70) });
        ring.Place(Anchor.Left, 16, 0, 64, 64);
        ring.BlocksPointer = false;
        var badge = row.Add(new Panel("Image", ScreenStyle.Gold) { CornerRadius = 32, OutlineColor = new UiColor(255, 236, 170) });
        badge.Place(Anchor.Left, 16, 0, 64, 64);
        badge.BlocksPointer = false;
        var mark = badge.Add(new TextLabel("BadgeMark") { FontSize = 28, Alignment = TextAlignment.Center, Wrap = false, ShrinkToFit = true });
        mark.Place(Anchor.Top, 0, 4, 56, 36);
        mark.BlocksPointer = false;
        var figure = badge.Add(new TextLabel("BadgeFigure") { FontSize = 17, Color = new UiColor(40, 30, 16), Alignment = TextAlignment.Center, Wrap = false, ShrinkToFit = true });
        figure.Place(Anchor.Bottom, 0, -6, 52, 22);
        figure.BlocksPointer = false;

        var title = row.Add(new TextLabel("Title") { FontSize = 32, Color = UiTheme.LightText, Wrap = false });
        title.Place(Anchor.TopLeft, 100, 8, 700, 44);
        title.BlocksPointer = false;
        var description = row.Add(new TextLabel("Description") { FontSize = 24, Color = ScreenStyle.FaintText, Wrap = false });
        description.Place(Anchor.TopLeft, 100, 54, 700, 32);
        description.BlocksPointer = false;

        var status = row.Add(new TextLabel("Status") { FontSize = 26, Color = ScreenStyle.FaintText, Wrap = false, Alignment = TextAlignment.Right });
        status.Place(Anchor.Right, -24, 0, 280, 36);
        status.BlocksPointer = false;

        row.AddBehaviour(new AchievementItemView { Image = badge, Title = title, Description = description, Status = status });
        return row;
    }
}
