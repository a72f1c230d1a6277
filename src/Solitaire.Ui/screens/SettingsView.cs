using System.Globalization;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The screen "Settings": the draw count of a new game, the automatic finish, hints, sounds, the card
/// back and the language. Every choice is stored the moment it is made; a new language opens the screen
/// again in that language.
/// </summary>
public sealed class SettingsView : Screen
{
    private const float RowHeight = 78f;

    private static readonly string[] BackKeys = ["Settings.BackBlue", "Settings.BackRed", "Settings.BackGreen"];

    // Kept across the screen's own reopening for a new language.
    private static string lastReturnScreen = ScreenTable.Menu;

    private readonly Dictionary<string, ToggleGroup> choices = new(StringComparer.Ordinal);
    private GamePreferences preferences = null!;
    private int rows;
    private Widget sheet = null!;

    /// <summary>The option groups by their row's name ("DrawCount", "AutoFinish", …).</summary>
    public IReadOnlyDictionary<string, ToggleGroup> Choices => choices;

    public Button BackButton { get; private set; } = null!;

    /// <summary>Where Back leads: the game when the player came from it, else the menu.</summary>
    public string ReturnScreen { get; private set; } = ScreenTable.Menu;

    public void Back()
    {
        if (ReturnScreen == ScreenTable.Game)
        {
            // The game comes back as it was left, however few its moves: its log holds every action.
            var log = Core.Data.Globals.EventLog;
            Core.Data.Globals.CurrentResumeGameFlag = Core.Engine.SolitaireEventLogHelper.IsReadable(log)
                && !log.Items.Exists(record => record.Event == Core.Engine.SolitaireEvent.GameOverWin);
        }

        GameManager.OpenScreen(Host, ReturnScreen);
    }

    protected override void Build()
    {
        preferences = GamePreferences.Of(Host);
        if (Host.PreviousScreenName != ScreenTable.Settings)
        {
            lastReturnScreen = Host.PreviousScreenName == ScreenTable.Game ? ScreenTable.Game : ScreenTable.Menu;
        }

        ReturnScreen = lastReturnScreen;
        ScreenStyle.AddBackdrop(Canvas);
        ScreenStyle.AddTitle(Canvas, Text("Settings.Title"), 24, 900, 60);
        sheet = Canvas.Add(new Panel("SettingsSheet", ScreenStyle.Card) { CornerRadius = 18 });
        sheet.Place(Anchor.Top, 0, 108, 1120, 500);

        AddRow("DrawCount", "Settings.DrawCount", [Text("Level.OneCard"), Text("Level.ThreeCards")], preferences.DrawCount == 3 ? 1 : 0, index => preferences.DrawCount = index == 1 ? 3 : 1);
        AddOnOff("AutoFinish", "Settings.AutoFinish", preferences.AutoFinish, on => preferences.AutoFinish = on);
        AddOnOff("Hints", "Settings.Hints", preferences.Hints, on => preferences.Hints = on);
        AddOnOff("Sounds", "Settings.Sounds", preferences.SoundsOn(Host.Backend), on => preferences.Sounds = on);
        var backs = Math.Min(BackKeys.Length, Host.Backend.CardBackCount);
        if (backs > 1)
        {
            AddRow("CardBack", "Settings.CardBack", [.. BackKeys.Take(backs).Select(Text)], preferences.CardBack(backs), ChooseCardBack);
        }

        string[] languages = [GamePreferences.SystemLanguage, LocalizationTable.English, LocalizationTable.German];
        var chosen = Array.IndexOf(languages, preferences.Language);
        AddRow("Language", "Settings.Language", [Text("Settings.SystemLanguage"), Text("Language.English"), Text("Language.German")], Math.Max(0, chosen), index => ChooseLanguage(languages[index]));

        BackButton = ScreenStyle.AddButton(Canvas, "btnBack", Text("Back"), Back, 32);
        BackButton.Background = ScreenStyle.Gold;
        BackButton.Place(Anchor.Bottom, 0, -28, 360, 76);
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.LandscapeBand;

        // Sounds stay off where nothing can play them, whatever was stored.
        if (!Host.Backend.HasSound)
        {
            var note = ScreenStyle.AddLabel(Canvas, "NoSoundNote", Text("Settings.NoSound"), 22, ScreenStyle.FaintText);
            note.Wrap = true;
            note.Place(Anchor.BottomLeft, 80, -20, 360, 72);
            foreach (var toggle in choices["Sounds"].Toggles)
            {
                toggle.Interactable = false;
            }
        }
    }

    // Escape leaves the settings as Back does: for the game when the player came from it, not the menu.
    protected override void Update()
    {
        if (Input.TakeKeyPress(Key.Escape))
        {
            Back();
        }
    }

    private string Text(string key) => LocalizationHelper.TextOf(Device, key);

    private void AddOnOff(string name, string key, bool on, Action<bool> choose) =>
        AddRow(name, key, [Text("Settings.On"), Text("Settings.Off")], on ? 0 : 1, index => choose(index == 0));

    private void AddRow(string name, string key, string[] options, int selected, Action<int> choose)
    {
        var y = 28 + rows++ * RowHeight;
        if (rows % 2 == 0)
        {
            var stripe = sheet.Add(new Image("Stripe_" + name) { Color = new UiColor(255, 255, 255, 16), BlocksPointer = false });
            stripe.Place(Anchor.TopLeft, 0, y - 8, 1120, RowHeight);
        }

        var caption = ScreenStyle.AddLabel(sheet, "Caption_" + name, Text(key), 30, UiTheme.LightText);
        caption.Wrap = false;
        caption.Place(Anchor.TopLeft, 36, y, 420, 60);

        var group = new ToggleGroup { Name = name, AllowSwitchOff = false };
        var width = 600f / options.Length;
        for (var i = 0; i < options.Length; i++)
        {
            var index = i;
            var toggle = sheet.Add(new Toggle(name + "_" + i.ToString(CultureInfo.InvariantCulture), options[i], group) { IsOn = i == selected });
            toggle.Label.Color = UiTheme.LightText;
            toggle.Label.FontSize = 28;
            toggle.Place(Anchor.TopLeft, 480 + i * width, y, width - 12, 60);
            toggle.ValueChanged += on =>
            {
                if (on)
                {
                    choose(index);
                }
            };
        }

        choices[name] = group;
    }

    private void ChooseCardBack(int back)
    {
        preferences.ChooseCardBack(back);
        Host.Backend.ChooseCardBack(back);
        Host.Invalidate();
    }

    private void ChooseLanguage(string language)
    {
        preferences.Language = language;
        LanguageManager.GetOrCreate(() => Device.SystemLanguage).Use(language, Device.SystemLanguage);

        // The screen is built in one language; opening it again shows the new one at once.
        GameManager.OpenScreen(Host, ScreenTable.Settings);
    }
}
