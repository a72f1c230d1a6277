using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Solitaire.Core;
using Solitaire.Core.Data;

namespace Solitaire.Ui.Platform;

/// <summary>
/// A small key-value store of integers and texts, kept in one file of the data folder. Every change is
/// written at once, through a temporary file that is flushed to the disk and replaces the old one, so a
/// crash or a power cut leaves either the old or the new file. A damaged file (a duplicate key among
/// them) is set aside and the defaults are used; a file that cannot be read at all is never written over. A key holds one value: setting an integer replaces a text under the same key.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly string path;
    private bool heldBack;

    /// <summary>Opens the store of a data folder, reading what an earlier run stored.</summary>
    public SettingsStore(string dataFolder)
    {
        path = Path.Combine(dataFolder, FileName);
        Load();
    }

    public string FilePath => path;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when there is none (or a text is stored).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int number ? number : defaultValue;

    /// <summary>The text under the key, or <paramref name="defaultValue"/> when there is none (or an integer is stored).</summary>
    public string GetText(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string text ? text : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetText(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            Save();
        }
    }

    /// <summary>Removes every entry, in memory and on disk.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Equals(value))
        {
            return;
        }

        values[key] = value;
        Save();
    }

    private void Load()
    {
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            var document = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the file does not hold an object");
            foreach (var (key, node) in document)
            {
                if (node is JsonValue value && value.TryGetValue<int>(out var number))
                {
                    values[key] = number;
                }
                else if (node is JsonValue text && text.TryGetValue<string>(out var word))
                {
                    values[key] = word;
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or ArgumentException or InvalidOperationException)
        {
            // A damaged file (a duplicate key among them): set aside, the game starts with default settings.
            values.Clear();
            DiagnosticLog.Exception($"Settings file '{path}' could not be read; it is set aside and the defaults are used", exception);
            KeepDamagedFile();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The file may be sound but unreadable now: it is kept as it is and never written over.
            values.Clear();
            heldBack = true;
            DiagnosticLog.Exception($"Settings file '{path}' could not be read; it is kept and settings are not saved", exception);
            Globals.ReportSaveProblem($"\"{FileName}\" could not be read ({exception.Message}); it is kept as it is and not saved", SaveFailure.Unreadable);
        }
    }

    private void KeepDamagedFile()
    {
        // The unreadable file is kept beside the new one so nothing it held is lost for good.
        try
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            File.Move(path, path + ".damaged-" + stamp, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Exception("The damaged settings file could not be set aside", exception);
        }
    }

    private void Save()
    {
        var document = new JsonObject();
        foreach (var (key, value) in values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            document[key] = value is int number ? JsonValue.Create(number) : JsonValue.Create((string)value);
        }

        if (heldBack)
        {
            return;
        }

        try
        {
            var bytes = Encoding.UTF8.GetBytes(document.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            DurableFiles.WriteAtomically(path, stream => stream.Write(bytes));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Exception($"Settings could not be written to '{path}'", exception);
            Globals.ReportSaveProblem($"\"{FileName}\": {exception.Message}", SaveProblemNotice.Classify(exception));
        }
    }
}
