using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Localization;

/// <summary>
/// Sits on a text label and replaces its layout text by the translation of <see cref="Key"/> when it
/// starts. A key without a translation leaves the layout text as it is.
/// </summary>
public sealed class LocalizationHelper : Behaviour
{
    public LocalizationHelper(string key = "")
    {
        Key = key;
    }

    public string Key { get; set; }

    /// <summary>Puts a helper with <paramref name="key"/> on a label and returns the label.</summary>
    public static T Translate<T>(T label, string key)
        where T : TextLabel
    {
        ArgumentNullException.ThrowIfNull(label);
        label.AddBehaviour(new LocalizationHelper(key));
        return label;
    }

    /// <summary>The text of a key in the process's language, or <paramref name="fallback"/> when it has none.</summary>
    public static string TextOf(Device device, string key, string fallback)
    {
        ArgumentNullException.ThrowIfNull(device);
        var text = LanguageManager.GetOrCreate(() => device.SystemLanguage).GetText(key);
        return text.Length > 0 ? text : fallback;
    }

    /// <summary>The text of a key in the process's language, else its English text, else the key itself.</summary>
    public static string TextOf(Device device, string key)
    {
        var english = LocalizationTable.Lookup(LocalizationTable.English, key);
        return TextOf(device, key, english.Length > 0 ? english : key);
    }

    /// <summary>A translated format filled with invariant-culture arguments.</summary>
    public static string Format(Device device, string key, params object?[] arguments) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, TextOf(device, key), arguments);

    protected override void Start()
    {
        var manager = LanguageManager.GetOrCreate(() => Host.Device.SystemLanguage);
        if (string.IsNullOrEmpty(Key) || Node is not TextLabel label)
        {
            return;
        }

        var text = manager.GetText(Key);
        if (text.Length > 0)
        {
            label.Text = text;
        }
    }
}
