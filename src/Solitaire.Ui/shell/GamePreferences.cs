using Solitaire.Core.Data;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// The player's choices of the settings screen, kept in the host's settings store: the draw count of a new
/// game (the level screen's own key), the automatic finish, hints, sounds, the card back and the language.
/// The automatic finish and the draw count are mirrored into the settings record, so "settings.xml" says
/// what the player chose.
/// </summary>
public sealed class GamePreferences(SettingsStore store)
{
    public const string DrawCountKey = "SettingCardCount";
    public const string AutoFinishKey = "AutoCompleteGame";
    public const string HintsKey = "Hints";
    public const string SoundsKey = "Sounds";
    public const string CardBackKey = "CardBack";
    public const string LanguageKey = "Language";

    /// <summary>The language value that follows the system's language.</summary>
    public const string SystemLanguage = "";

    private readonly SettingsStore store = store ?? throw new ArgumentNullException(nameof(store));

    public static GamePreferences Of(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new GamePreferences(host.Settings);
    }

    /// <summary>Cards turned from the stock in a new game: 3 when chosen, else 1.</summary>
    public int DrawCount
    {
        get => store.GetInt(DrawCountKey, 1) == 3 ? 3 : 1;
        set
        {
            store.SetInt(DrawCountKey, value == 3 ? 3 : 1);
            Globals.Settings.DrawCount = DrawCount;
        }
    }

    public bool AutoFinish
    {
        get => store.GetInt(AutoFinishKey, 1) != 0;
        set
        {
            store.SetInt(AutoFinishKey, value ? 1 : 0);
            Globals.Settings.AutoCompleteGame = value;
        }
    }

    public bool Hints
    {
        get => store.GetInt(HintsKey, 1) != 0;
        set => store.SetInt(HintsKey, value ? 1 : 0);
    }

    /// <summary>
    /// Whether the game's sounds play. Until the player chooses, they are on where the backend reaches a
    /// speaker and off elsewhere, so tests and a virtual display stay quiet.
    /// </summary>
    public bool SoundsOn(IBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        return backend.HasSound && store.GetInt(SoundsKey, 1) != 0;
    }

    /// <summary>The stored sound choice alone, on when the player never chose.</summary>
    public bool Sounds
    {
        get => store.GetInt(SoundsKey, 1) != 0;
        set => store.SetInt(SoundsKey, value ? 1 : 0);
    }

    /// <summary>The chosen card back, 0 for the first; an out-of-range stored value reads as 0.</summary>
    public int CardBack(int backs) => store.GetInt(CardBackKey, 0) is var back && back >= 0 && back < backs ? back : 0;

    public void ChooseCardBack(int back) => store.SetInt(CardBackKey, Math.Max(0, back));

    /// <summary>The chosen language, by its English name, or <see cref="SystemLanguage"/>; an unknown one reads as the system's.</summary>
    public string Language
    {
        get => store.GetText(LanguageKey, SystemLanguage) is var language && LocalizationTable.Supports(language) ? language : SystemLanguage;
        set => store.SetText(LanguageKey, LocalizationTable.Supports(value) ? value : SystemLanguage);
    }

    /// <summary>Puts the stored choices into effect: the language, the card back and the settings record.</summary>
    public void Apply(AppHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        LanguageManager.GetOrCreate(() => host.Device.SystemLanguage).Use(Language, host.Device.SystemLanguage);
        host.Backend.ChooseCardBack(CardBack(host.Backend.CardBackCount));
        Globals.Settings.AutoCompleteGame = AutoFinish;
        Globals.Settings.DrawCount = DrawCount;
    }
}
