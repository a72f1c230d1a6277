using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Ads;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Level": the player picks one- or three-card draws and a difficulty, and the game screen
/// deals a level of that class; or types a level number and sees that level's difficulty before playing
/// it. The draw count is kept in the settings store, so the screen opens with the last choice. The
/// chosen level's facts are lines of <see cref="ChosenLevelPanel"/>, refreshed by <see cref="ShowChosenLevel"/>.
/// </summary>
public sealed class LevelView : Screen
{
    public const string SettingCardCount = GamePreferences.DrawCountKey;
    public const string OneCardToggleName = "Toggle_1Card";
    public const string ThreeCardToggleName = "Toggle_3Card";
    public const int HighestLevel = Levels.MaxRandomLevel - 1;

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

    /// <summary>The level number field, 0 to 9999.</summary>
    public TextInput LevelNumberInput { get; private set; } = null!;

    public Button btnPlayNumber { get; private set; } = null!;

    /// <summary>The panel of the typed level's facts: its difficulty first; more lines may follow it.</summary>
    public Panel ChosenLevelPanel { get; private set; } = null!;

    public TextLabel ChosenDifficultyText { get; private set; } = null!;

    /// <summary>The typed level, or null while the field holds no level of 0 to 9999.</summary>
    public int? ChosenLevel { get; private set; }

    /// <summary>Raised with the typed level (null for none) after the panel shows it, for more facts about it.</summary>
    public event Action<int?>? ChosenLevelChanged;

    /// <summary>The verdict on the last game left unwon; empty when there is none.</summary>
    public TextLabel? txtLastGameVerdict { get; private set; }

    /// <summary>The task settling the verdict on the last game left unwon; null when there was none.</summary>
    public Core.Tasks.FrameTask? LastGameVerdictTask { get; private set; }

    /// <summary>The question before the unfinished game the player came from is given up for another level.</summary>
    public ConfirmPanel GiveUpConfirm { get; private set; } = null!;

    // The game screen's Back leads here with its game still going. The menu asks on its own way in only
    // for a game long enough to resume, so a shorter begun game left for the menu is asked about here.
    private bool cameFromGame;

    public void Easy() => Play(LevelDifficulty.Easy, PickLevel(LevelDifficulty.Easy));

    public void Medium() => Play(LevelDifficulty.Medium, PickLevel(LevelDifficulty.Medium));

    public void Hard() => Play(LevelDifficulty.Hard, PickLevel(LevelDifficulty.Hard));

    public void CrazyNinja() => Play(LevelDifficulty.CrazyNinja, PickLevel(LevelDifficulty.CrazyNinja));

    public void Random() => Play("Random", PickLevel(null));

    /// <summary>Deals the typed level; does nothing while the field holds no level.</summary>
    public void PlayNumber()
    {
        if (ChosenLevel is { } level)
        {
            Play("Chosen", level);
        }
    }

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

        var count = ToggledDrawCount(group);
        GamePreferences.Of(Host).DrawCount = count;
        return count;
    }

    // The draw count the toggles show, without storing it.
    private static int ToggledDrawCount(ToggleGroup group) => group.ActiveToggle?.Name == ThreeCardToggleName ? 3 : 1;

    /// <summary>A level number as typed: digits only, 0 to 9999; anything else is no level.</summary>
    public static int? ParseLevel(string? text)
    {
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length is 0 or > 4 || !trimmed.All(char.IsAsciiDigit))
        {
            return null;
        }

        return int.Parse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>The table key of a level's difficulty class as the catalogue measured it.</summary>
    public static string DifficultyKey(string difficulty) => difficulty switch
    {
        LevelDifficulty.Easy => "Level.Easy",
        LevelDifficulty.Medium => "Level.Medium",
        LevelDifficulty.Hard => "Level.Hard",
        LevelDifficulty.CrazyNinja => "Level.CrazyNinja",
        LevelDifficulty.UnSolved => "Level.Unsolved",
        _ => "Level.NotMeasured",
    };

    /// <summary>Shows what the field holds: the level's difficulty, or how to type one.</summary>
    public void ShowChosenLevel()
    {
        ChosenLevel = ParseLevel(LevelNumberInput.Text);
        btnPlayNumber.Interactable = ChosenLevel is not null;
        if (ChosenLevel is not { } number)
        {
            ChosenDifficultyText.Text = LevelNumberInput.Text.Length == 0 ? "" : Text("Level.NotANumber");
        }
        else if (Catalogue().Find(level => level.Name == number) is { } level)
        {
            var difficulty = level.Difficulty;
            ChosenDifficultyText.Text = difficulty is LevelDifficulty.UnKnown
                ? Text("Level.NotMeasured")
                : LocalizationHelper.Format(Device, "Level.DifficultyOf", Text(DifficultyKey(difficulty)));
        }
        else
        {
            ChosenDifficultyText.Text = Text("Level.NotMeasured");
        }

        // Whether the deal can be won at all, as the solver settled it for the chosen draw count.
        if (ChosenLevel is { } chosen)
        {
            var drawCount = toggletCardCount is { } group ? ToggledDrawCount(group) : 1;
            var verdict = WinnableDeals.VerdictText(Device, chosen, drawCount);
            if (verdict.Length > 0)
            {
                ChosenDifficultyText.Text += "\n" + verdict;
            }
        }

        ChosenLevelChanged?.Invoke(ChosenLevel);
    }

    protected override void Build()
    {
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, Text("Level.Title"), 28, 760);

        var sheet = Canvas.Add(new Panel("LevelPanel", ScreenStyle.Card) { CornerRadius = 18 });
        sheet.Place(Anchor.Top, -270, 120, 700, 540);

        var drawLabel = ScreenStyle.AddLabel(sheet, "DrawLabel", Text("Level.DrawLabel"), 28, ScreenStyle.FaintText, TextAlignment.Center);
        drawLabel.Place(Anchor.Top, 0, 22, 660, 38);

        toggletCardCount = new ToggleGroup { Name = "toggletCardCount", AllowSwitchOff = false };
        Toggle1CardDraw = sheet.Add(new Toggle(OneCardToggleName, Text("Level.OneCard"), toggletCardCount) { IsOn = true });
        Toggle1CardDraw.Label.Color = UiTheme.LightText;
        Toggle1CardDraw.Label.FontSize = 28;
        Toggle1CardDraw.Place(Anchor.Top, -160, 70, 280, 52);
        Toggle3CardDraw = sheet.Add(new Toggle(ThreeCardToggleName, Text("Level.ThreeCards"), toggletCardCount));
        Toggle3CardDraw.Label.Color = UiTheme.LightText;
        Toggle3CardDraw.Label.FontSize = 28;
        Toggle3CardDraw.Place(Anchor.Top, 160, 70, 280, 52);

        var classLabel = ScreenStyle.AddLabel(sheet, "ClassLabel", Text("Level.Difficulty"), 28, ScreenStyle.FaintText, TextAlignment.Center);
        classLabel.Place(Anchor.Top, 0, 150, 660, 38);

        btnEasy = AddChoice(sheet, "Easy", Text("Level.Easy"), 0, 0, Easy);
        btnMedium = AddChoice(sheet, "Medium", Text("Level.Medium"), 1, 0, Medium);
        btnHard = AddChoice(sheet, "Hard", Text("Level.Hard"), 0, 1, Hard);
        btnCrazyNinja = AddChoice(sheet, "CrazyNinja", Text("Level.CrazyNinja"), 1, 1, CrazyNinja);
        btnRandom = ScreenStyle.AddButton(sheet, "Random", Text("Level.Random"), Random, 30);
        btnRandom.Place(Anchor.Top, 0, 200 + 2 * 92, 640, 76);

        ToggleWinnableOnly = sheet.Add(new Toggle("Toggle_WinnableOnly", LocalizationHelper.TextOf(Device, "Solver.WinnableOnly", "Winnable deals only")) { IsOn = true });
        ToggleWinnableOnly.Label.Color = UiTheme.LightText;
        ToggleWinnableOnly.Place(Anchor.Top, 0, 480, 420, 52);
        ToggleWinnableOnly.ValueChanged += on =>
        {
            WinnableDeals.SetWinnableOnly(Settings, on);
            ShowClassSizes();
        };

        // Two lines below the panels: a verdict's two sentences may not fit on one.
        txtLastGameVerdict = ScreenStyle.AddLabel(Canvas, "txtLastGameVerdict", "", 22, UiTheme.LightText, TextAlignment.Center);
        txtLastGameVerdict.Place(Anchor.Bottom, 0, -3, 1180, 54);

        BuildNumberPanel();
        Toggle3CardDraw.ValueChanged += _ =>
        {
            ShowClassSizes();
            ShowChosenLevel();
        };

        btnBack = ScreenStyle.AddButton(Canvas, "Back", Text("Back"), Back, 28);
        btnBack.Place(Anchor.TopLeft, 32, 30, 180, 64);
        GiveUpConfirm = Canvas.Add(new ConfirmPanel("GiveUpConfirm"));
        AdManagerBehaviour.Place(Canvas);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeBand;
        cameFromGame = Host.PreviousScreenName == ScreenTable.Game
            || (Host.PreviousScreenName == ScreenTable.Menu && !Globals.IsGameInProgress());
        if (Toggle1CardDraw is { } one && Toggle3CardDraw is { } three)
        {
            var stored = Settings.GetInt(SettingCardCount, 0);
            (stored == 3 ? three : one).IsOn = true;
        }

        if (ToggleWinnableOnly is { } winnableOnly)
        {
            winnableOnly.IsOn = WinnableDeals.IsWinnableOnly(Settings);
        }

        ShowClassSizes();
        ShowLastGameVerdict();
        ShowChosenLevel();
    }

    protected override void Update()
    {
        if (GiveUpConfirm.Active)
        {
            if (Input.TakeKeyPress(Key.Escape))
            {
                GiveUpConfirm.Cancel();
            }

            return;
        }

        // The screen has one field: digits and Enter typed with nothing focused are meant for it, also
        // while an advertisement that opened with the screen covers it, which must not swallow them.
        if (Host.FocusedWidget is null)
        {
            var digits = Input.Text.Any(char.IsAsciiDigit);
            if (digits || (LevelNumberInput.Text.Length > 0 && Input.IsKeyPressed(Key.Backspace)))
            {
                LevelNumberInput.Type(Input.Text, Input.IsKeyPressed(Key.Backspace));
            }

            if (Input.IsKeyPressed(Key.Enter) && !AdvertisementShown())
            {
                PlayNumber();
            }
        }
    }

    private bool AdvertisementShown() => HouseAdSdk.ForHost(Host).Showing is not null;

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

        LastGameVerdictTask = StartTask(cancellation => verdict.ShowInAsync(line, Device, cancellation), "LastGameVerdict");
    }

    private string Text(string key) => LocalizationHelper.TextOf(Device, key);

    private void BuildNumberPanel()
    {
        ChosenLevelPanel = Canvas.Add(new Panel("ChosenLevelPanel", ScreenStyle.Card) { CornerRadius = 18 });
        ChosenLevelPanel.Place(Anchor.Top, 365, 120, 470, 540);

        var caption = ScreenStyle.AddLabel(ChosenLevelPanel, "NumberLabel", Text("Level.Number"), 28, ScreenStyle.FaintText, TextAlignment.Center);
        caption.Place(Anchor.Top, 0, 22, 430, 38);
        LevelNumberInput = ChosenLevelPanel.Add(new TextInput("LevelNumber") { Placeholder = Text("Level.NumberHint"), CharacterLimit = 4, Accepts = char.IsAsciiDigit });
        LevelNumberInput.TextLabel.FontSize = 40;
        LevelNumberInput.PlaceholderLabel.FontSize = 32;
        LevelNumberInput.Place(Anchor.Top, 0, 72, 300, 76);
        LevelNumberInput.ValueChanged += _ => ShowChosenLevel();
        LevelNumberInput.EndEdit += _ => ShowChosenLevel();
        LevelNumberInput.Submitted += _ => PlayNumber();

        ChosenDifficultyText = ScreenStyle.AddLabel(ChosenLevelPanel, "ChosenDifficulty", "", 30, UiTheme.LightText, TextAlignment.Center);
        // Room for three lines: a long difficulty wraps, and the verdict has a line of its own.
        ChosenDifficultyText.Place(Anchor.Top, 0, 168, 430, 120);

        btnPlayNumber = ScreenStyle.AddButton(ChosenLevelPanel, "PlayNumber", Text("Level.PlayNumber"), PlayNumber, 30);
        btnPlayNumber.Background = ScreenStyle.Gold;
        btnPlayNumber.Place(Anchor.Bottom, 0, -28, 400, 76);
    }

    private Button AddChoice(Widget parent, string name, string caption, int column, int row, Action action)
    {
        var button = ScreenStyle.AddButton(parent, name, caption, action, 30);
        button.Place(Anchor.Top, column == 0 ? -165 : 165, 200 + row * 92, 310, 76);
        return button;
    }

    // The number of levels each class deals from (its winnable ones when only those are dealt), so an
    // empty class of a small catalogue does not surprise.
    private void ShowClassSizes()
    {
        var levels = Catalogue();
        var drawCount = toggletCardCount is { } group ? ToggledDrawCount(group) : 1;
        var winnableOnly = ToggleWinnableOnly?.IsOn ?? true;
        string Caption(string name, List<Level> members) =>
            string.Create(CultureInfo.InvariantCulture, $"{name}  ({WinnableDeals.ClassSize(members, drawCount, winnableOnly)})");
        btnEasy.Caption = Caption(Text("Level.Easy"), levels.GetEasyLevels());
        btnMedium.Caption = Caption(Text("Level.Medium"), levels.GetMediumLevels());
        btnHard.Caption = Caption(Text("Level.Hard"), levels.GetHardLevels());
        btnCrazyNinja.Caption = Caption(Text("Level.CrazyNinja"), levels.GetCrazyNinjaLevels());
    }

    // The shell loads the catalogue at start; a screen opened without it (a test, a tool) still deals.
    private static Levels Catalogue() => Globals.Levels ??= Levels.Default();

    private void Play(string choice, int level)
    {
        var running = Globals.EventLog;
        if (cameFromGame && !Globals.CurrentResumeGameFlag && GameView.IsUnfinished(running) && SolitaireEventLogHelper.GetLevel(running) is var left and >= 0)
        {
            GiveUpConfirm.Ask(
                string.Format(CultureInfo.InvariantCulture, Text("Level.GiveUp"), left, level),
                string.Format(CultureInfo.InvariantCulture, Text("Level.PlayLevel"), level),
                Text("Level.BackToGame"),
                () => Deal(choice, level),
                ResumeGame);
            return;
        }

        Deal(choice, level);
    }

    private void ResumeGame()
    {
        Globals.CurrentResumeGameFlag = true;
        GameManager.OpenScreen(Host, ScreenTable.Game);
    }

    private void Deal(string choice, int level)
    {
        cameFromGame = false;
        Globals.CurrentLevelId = level;
        Globals.CurrentCardCount = GetCardCount();
        DiagnosticLog.Info(string.Create(CultureInfo.InvariantCulture, $"New game: {choice} level {level}, {Globals.CurrentCardCount}-card draw"));
        GameManager.OpenScreen(Host, ScreenTable.Game);
    }
}
