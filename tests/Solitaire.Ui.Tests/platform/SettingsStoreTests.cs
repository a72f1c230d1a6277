/*
 * Checks that SettingsStore keeps its values in a file within a folder and copes with a damaged
 * one. A restart is played by opening a second store on the same folder, which sees only what the
 * first wrote to disk. There is no save call between them, so each change must be written as it is
 * made.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-ui-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests leave it to the store or to their own setup to create the folder, so it may be
        // missing here.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveARestartAndDeleteAllClearsThemOnDisk()
    {
        var store = new SettingsStore(folder);
        store.SetInt("SettingCardCount", 3);
        store.SetInt("DelayedRatePromptCount", 11);
        store.SetText("ScreenResQuality", "Low");

        var reopened = new SettingsStore(folder);
        Assert.Equal(3, reopened.GetInt("SettingCardCount"));
        Assert.Equal(11, reopened.GetInt("DelayedRatePromptCount"));
        Assert.Equal("Low", reopened.GetText("ScreenResQuality"));

        reopened.DeleteAll();
        // Read through a fresh store, since the reopened one could have cleared only its memory.
        var cleared = new SettingsStore(folder);
        Assert.False(cleared.HasKey("SettingCardCount"));
        Assert.Equal(0, cleared.GetInt("SettingCardCount"));
        Assert.Equal("", cleared.GetText("ScreenResQuality"));
    }

    [Fact]
    public void MissingKeyOrAValueOfTheOtherKindGivesTheDefault()
    {
        var store = new SettingsStore(folder);
        store.SetText("ScreenResQuality", "High");

        // The key exists but holds text, so the number asked for falls back to the default and
        // nothing is thrown.
        Assert.Equal(0, store.GetInt("ScreenResQuality"));
        Assert.Equal(7, store.GetInt("absent", 7));
        Assert.Equal("x", store.GetText("absent", "x"));

        // A key holds one value of one kind: the number replaces the text, which then reads as the
        // default.
        store.SetInt("ScreenResQuality", 2);
        Assert.Equal("", store.GetText("ScreenResQuality"));
        store.DeleteKey("ScreenResQuality");
        Assert.False(new SettingsStore(folder).HasKey("ScreenResQuality"));
    }

    /// <summary>
    /// The rows are a key given twice, a file cut off in the middle, and valid JSON whose root is
    /// not an object.
    /// </summary>
    [Theory]
    [InlineData("{\"SettingCardCount\": 3, \"SettingCardCount\": 1}")]
    [InlineData("{\"a\": ")]
    [InlineData("[1, 2]")]
    public void ADamagedFileIsSetAsideAndTheStoreStartsEmptyWithoutThrowing(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);

        var store = new SettingsStore(folder);

        Assert.False(store.HasKey("SettingCardCount"));
        // Exactly one copy is set aside, with its content untouched, so the player's old settings
        // are not lost.
        var aside = Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The store must stay usable after the damage, and its next write must give a file that
        // reads back.
        store.SetInt("SettingCardCount", 3);
        Assert.Equal(3, new SettingsStore(folder).GetInt("SettingCardCount"));
    }

    [Fact]
    public void WriteLeavesNoTemporaryFileBehind()
    {
        var store = new SettingsStore(folder);
        store.SetInt("a", 1);

        // The folder may hold the settings file and nothing else once the write is done.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void DamagedFileStartsEmptyAndIsKeptAside(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), content);

        var store = new SettingsStore(folder);
        Assert.False(store.HasKey("a"));
        // Writing comes before looking at the copy here, so a later write must not overwrite or
        // remove what was kept.
        store.SetInt("a", 1);

        var kept = Assert.Single(Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Equal(1, new SettingsStore(folder).GetInt("a"));
    }
}
