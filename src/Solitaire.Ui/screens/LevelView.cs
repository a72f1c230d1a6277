using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Ui.Ads;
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

    public void Easy() => Play(LevelDifficulty.Easy, Catalogue().GetEasyLevel());

    public void Medium() => Play(LevelDifficulty.Medium, Catalogue().GetMediumLevel());

    public void Hard() => Play(LevelDifficulty.Hard, Catalogue().GetHardLevel());

    public void CrazyNinja() => Play(LevelDifficulty.CrazyNinja, Catalogue().GetCrazyNinjaLevel());

    public void Random() => Play("Random", Catalogue().GetRandomLevel());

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
