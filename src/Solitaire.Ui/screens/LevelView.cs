using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Level": the player picks one- or three-card draws and a difficulty, and the game screen
/// deals a level of that class. The draw count is kept in the settings store, so the screen opens with
/// the last choice.
/// </summary>
public sealed class LevelView : Screen
{
    public const string SettingCardCount = "SettingCardCount";
    public const string OneCardToggleName = "Toggle_1Card";
    public const string ThreeCardToggleName = "Toggle_3Card";

    public ToggleGroup? toggletCardCount { get; private set; }

    public Toggle? Toggle1CardDraw { get; private set; }

    public Toggle? Toggle3CardDraw { get; private set; }

    public Button btnEasy { get; private set; } = null!;

    public Button btnMedium { get; private set; } = null!;

    public Button btnHard { get; private set; } = null!;

    public Button btnCrazyNinja { get; private set; } = null!;

    public Button btnRandom { get; private set; } = null!;

    public Button btnBack { get; private set; } = null!;

    /// <summary>"Winnable deals only": the difficulty buttons and Random deal only levels known to be winnable.</summary>
    public Toggle? ToggleWinnableOnly { get; private set; }

    /// <summary>The verdict on the last game left unwon; empty when there is none.</summary>
    public TextLabel? txtLastGameVerdict { get; private set; }

    /// <summary>The task settling the verdict on the last game left unwon; null when there was none.</summary>
    public Core.Tasks.FrameTask? LastGameVerdictTask { get; private set; }

    public void Easy() => Play(LevelDifficulty.Easy, PickLevel(LevelDifficulty.Easy));

    public void Medium() => Play(LevelDifficulty.Medium, PickLevel(LevelDifficulty.Medium));

    public void Hard() => Play(LevelDifficulty.Hard, PickLevel(LevelDifficulty.Hard));

    public void CrazyNinja() => Play(LevelDifficulty.CrazyNinja, PickLevel(LevelDifficulty.CrazyNinja));

    public void Random() => Play("Random", PickLevel(null));

    public void Back()
    {
        GetCardCount();
        GameManager.OpenScreen(Host, ScreenTable.Menu);
    }

    /// <summary>The chosen draw count, 3 for the three-card toggle and 1 otherwise; stored for the next visit.</summary>
    public int GetCardCount()
    {
        if (toggletCardCount is not { } group)
        {
            return 1;
        }

        var count = group.ActiveToggle?.Name == ThreeCardToggleName ? 3 : 1;
        Settings.SetInt(SettingCardCount, count);
        return count;
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, "New game", 36, 900);

        var sheet = Canvas.Add(new Panel("LevelPanel", ScreenStyle.Card) { CornerRadius = 18 });
        sheet.Place(Anchor.Top, 0, 130, 760, 540);

        var drawLabel = ScreenStyle.AddLabel(sheet, "DrawLabel", "Cards turned from the stock", 26, ScreenStyle.FaintText, TextAlignment.Center);
        drawLabel.Place(Anchor.Top, 0, 22, 700, 36);

        toggletCardCount = new ToggleGroup { Name = "toggletCardCount", AllowSwitchOff = false };
        Toggle1CardDraw = sheet.Add(new Toggle(OneCardToggleName, "One card", toggletCardCount) { IsOn = true });
        Toggle1CardDraw.Label.Color = UiTheme.LightText;
        Toggle1CardDraw.Place(Anchor.Top, -150, 68, 240, 52);
        Toggle3CardDraw = sheet.Add(new Toggle(ThreeCardToggleName, "Three cards", toggletCardCount));
        Toggle3CardDraw.Label.Color = UiTheme.LightText;
        Toggle3CardDraw.Place(Anchor.Top, 150, 68, 240, 52);

        var classLabel = ScreenStyle.AddLabel(sheet, "ClassLabel", "Difficulty", 26, ScreenStyle.FaintText, TextAlignment.Center);
        classLabel.Place(Anchor.Top, 0, 146, 700, 36);

        btnEasy = AddChoice(sheet, "Easy", "Easy", 0, 0, Easy);
        btnMedium = AddChoice(sheet, "Medium", "Medium", 1, 0, Medium);
        btnHard = AddChoice(sheet, "Hard", "Hard", 0, 1, Hard);
        btnCrazyNinja = AddChoice(sheet, "CrazyNinja", "Crazy Ninja", 1, 1, CrazyNinja);
        btnRandom = ScreenStyle.AddButton(sheet, "Random", "Any level", Random, 30);
        btnRandom.Place(Anchor.Top, 0, 192 + 2 * 92, 640, 76);

        ToggleWinnableOnly = sheet.Add(new Toggle("Toggle_WinnableOnly", LocalizationHelper.TextOf(Device, "Solver.WinnableOnly", "Winnable deals only")) { IsOn = true });
        ToggleWinnableOnly.Label.Color = UiTheme.LightText;
        ToggleWinnableOnly.Place(Anchor.Top, 0, 468, 420, 52);
        ToggleWinnableOnly.ValueChanged += on => WinnableDeals.SetWinnableOnly(Settings, on);

        txtLastGameVerdict = ScreenStyle.AddLabel(Canvas, "txtLastGameVerdict", "", 22, UiTheme.LightText, TextAlignment.Center);
        txtLastGameVerdict.Place(Anchor.Bottom, 0, -4, 1180, 44);

        btnBack = ScreenStyle.AddButton(Canvas, "Back", "Back", Back);
        btnBack.Place(Anchor.TopLeft, 32, 36, 160, 64);
        AdManagerBehaviour.Place(Canvas);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.AutoRotation;
        if (Toggle1CardDraw is { } one && Toggle3CardDraw is { } three)
        {
            var stored = Settings.GetInt(SettingCardCount, 0);
            (stored == 3 ? three : one).IsOn = true;
        }

        ShowClassSizes();
        if (ToggleWinnableOnly is { } winnableOnly)
        {
            winnableOnly.IsOn = WinnableDeals.IsWinnableOnly(Settings);
        }

        ShowLastGameVerdict();
    }

    private int PickLevel(string? difficulty) =>
        WinnableDeals.Pick(Catalogue(), difficulty, GetCardCount(), ToggleWinnableOnly?.IsOn ?? true);

    // The solves run off the frame thread; the line says so until they are done.
    private void ShowLastGameVerdict()
    {
        if (txtLastGameVerdict is not { } line)
        {
            return;
        }

        line.Text = "";
        if (LostGameVerdict.Take() is not { } verdict)
        {
            return;
        }

        line.Text = verdict.CheckingText(Device);
        LastGameVerdictTask = StartTask(
            async cancellation =>
            {
                var (fromStart, fromStop) = await verdict.SettleAsync(cancellation).ConfigureAwait(true);
                cancellation.ThrowIfCancellationRequested();
                line.Text = verdict.Text(Device, fromStart, fromStop);
            },
            "LastGameVerdict");
    }

    private Button AddChoice(Widget parent, string name, string caption, int column, int row, Action action)
    {
        var button = ScreenStyle.AddButton(parent, name, caption, action, 30);
        button.Place(Anchor.Top, column == 0 ? -165 : 165, 192 + row * 92, 310, 76);
        return button;
    }

    // The number of levels behind each class, so an empty class of a small catalogue does not surprise.
    private void ShowClassSizes()
    {
        var levels = Catalogue();
        static string Caption(string name, int count) =>
            string.Create(CultureInfo.InvariantCulture, $"{name}  ({count})");
        btnEasy.Caption = Caption("Easy", levels.GetEasyLevels().Count);
        btnMedium.Caption = Caption("Medium", levels.GetMediumLevels().Count);
        btnHard.Caption = Caption("Hard", levels.GetHardLevels().Count);
        btnCrazyNinja.Caption = Caption("Crazy Ninja", levels.GetCrazyNinjaLevels().Count);
    }

    // The shell loads the catalogue at start; a screen opened without it (a test, a tool) still deals.
    private static Levels Catalogue() => Globals.Levels ??= Levels.Default();

    private void Play(string choice, int level)
    {
        Globals.CurrentLevelId = level;
        Globals.CurrentCardCount = GetCardCount();
        DiagnosticLog.Info(string.Create(CultureInfo.InvariantCulture, $"New game: {choice} level {level}, {Globals.CurrentCardCount}-card draw"));
        GameManager.OpenScreen(Host, ScreenTable.Game);
    }
}
