/*
 * Checks how labels get their text from the language table. LanguageManager picks the language
 * once, from the system culture, and keeps it for the process. The constructor and Dispose
 * therefore reset it around each test, and a test sets the culture before it shows its first
 * label.
 */
using System.Globalization;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

[Collection(ProcessStateCollection.Name)]
public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Read by the initializer, before a test changes the culture, so Dispose can restore it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentUICulture;

    public LocalizationTests() => LanguageManager.Reset();

    public void Dispose()
    {
        CultureInfo.CurrentUICulture = culture;
        LanguageManager.Reset();
    }

    /// <summary>
    /// Builds a screen whose labels are translated as they are added. The host is disposed on
    /// return, but the labels keep their text for the checks.
    /// </summary>
    private static List<TextLabel> ShowLabels(params (string Layout, string Key)[] labels)
    {
        using var test = new TestHost();
        var made = new List<TextLabel>();
        test.Show("Labels", () => new LambdaScreen(build: screen =>
        {
            foreach (var (layout, key) in labels)
            {
                made.Add(LocalizationHelper.Translate(screen.Canvas.Add(new TextLabel("label", layout)), key));
            }
        }));
        return made;
    }

    /// <summary>
    /// Austrian German uses the German table, and French, which has none, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "Zurück")]
    [InlineData("de-AT", "Zurück")]
    [InlineData("en-GB", "Back")]
    [InlineData("fr-FR", "Back")]
    public void LanguageFollowsTheSystemWhenTheTableHasIt(string system, string expected)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(system);

        var label = Assert.Single(ShowLabels(("layout", "Back")));

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void KeyWithoutTextOrAnEmptyKeyKeepsTheLayoutText()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");

        var labels = ShowLabels(("Layout text", "No.Such.Key"), ("Other text", ""));

        Assert.Equal(["Layout text", "Other text"], labels.Select(label => label.Text));
    }

    [Fact]
    public void LanguageIsChosenOnceByTheFirstLabel()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        ShowLabels(("x", "Back"));
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("en-US");

        // No reset lies between the two screens, so the second is still German under an English
        // system.
        Assert.Equal("Zurück", Assert.Single(ShowLabels(("x", "Back"))).Text);
        Assert.Equal(LocalizationTable.German, LanguageManager.Instance!.CurrentLanguage);
    }

    [Fact]
    public void GermanTranslatesEveryEnglishLabel()
    {
        var english = LocalizationTable.KeysOf(LocalizationTable.English);
        var german = LocalizationTable.KeysOf(LocalizationTable.German);

        // Sorting both key lists lets one comparison catch a key missing on either side.
        Assert.Equal(english.Order(StringComparer.Ordinal), german.Order(StringComparer.Ordinal));
        Assert.All(german, key => Assert.NotEqual("", LocalizationTable.Lookup(LocalizationTable.German, key)));
    }
}
