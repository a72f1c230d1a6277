using Solitaire.Core;

namespace Solitaire.Ui.Localization;

/// <summary>
/// The process's current language for translated labels. It is made once, by the first label that
/// asks, and starts in English; <see cref="ChooseSystemLanguage"/> switches to the system's language
/// when the table has it.
/// </summary>
public sealed class LanguageManager
{
    private static readonly Lock InstanceLock = new();
    private static LanguageManager? instance;

    private LanguageManager()
    {
    }

    /// <summary>The manager, or null before the first label asked for it.</summary>
    public static LanguageManager? Instance
    {
        get
        {
            lock (InstanceLock)
            {
                return instance;
            }
        }
    }

    public string CurrentLanguage { get; private set; } = LocalizationTable.English;

    /// <summary>
    /// The manager of the process; the first call makes it and switches it to the system language
    /// (read through <paramref name="systemLanguage"/>) when that language is supported.
    /// </summary>
    public static LanguageManager GetOrCreate(Func<string> systemLanguage)
    {
        ArgumentNullException.ThrowIfNull(systemLanguage);
        lock (InstanceLock)
        {
            if (instance is not null)
            {
                return instance;
            }

            instance = new LanguageManager();
        }

        instance.ChooseSystemLanguage(systemLanguage());
        return instance;
    }

    /// <summary>Switches to the language when the table supports it; another one is logged and ignored.</summary>
    public bool ChooseSystemLanguage(string language)
    {
        if (!LocalizationTable.Supports(language))
        {
            DiagnosticLog.Info($"Language \"{language}\" has no translations; labels stay in {CurrentLanguage}.");
            return false;
        }

        CurrentLanguage = language;
        return true;
    }

    /// <summary>Switches to a chosen language, or to the system's when none is chosen ("") or the table lacks it.</summary>
    public void Use(string chosen, string systemLanguage)
    {
        if (LocalizationTable.Supports(chosen))
        {
            CurrentLanguage = chosen;
            return;
        }

        CurrentLanguage = LocalizationTable.English;
        ChooseSystemLanguage(systemLanguage);
    }

    /// <summary>The text of a key in the current language, or "" when it has none.</summary>
    public string GetText(string key) => LocalizationTable.Lookup(CurrentLanguage, key);

    /// <summary>Forgets the manager, as in a fresh process; for tests.</summary>
    internal static void Reset()
    {
        lock (InstanceLock)
        {
            instance = null;
        }
    }
}
