namespace Solitaire.Core.Data;

public static partial class Globals
{
    /// <summary>The packaged level catalogue, beside the program.</summary>
    public const string LevelsContentFile = "Data/levels.xml";

    /// <summary>
    /// The level catalogue: absent until <see cref="Load"/>, then the built-in catalogue, replaced by
    /// the packaged "Data/levels.xml" when that reads. Settable for tests and tools.
    /// </summary>
    public static Levels? Levels { get; set; }

    static partial void LoadBuiltInLevels() => Levels = Levels.Default();

    // A packaged catalogue that cannot be read, or that lists no level, leaves the built-in one in
    // place: an empty catalogue would turn every pick into level 0.
    static partial void LoadLevelCatalogue(IPlatform platform)
    {
        try
        {
            var loaded = platform.LoadContentFile<Levels>(LevelsContentFile);
            if (loaded is null || loaded.Count == 0)
            {
                DiagnosticLog.Warning($"\"{LevelsContentFile}\" lists no level; the built-in catalogue stays");
                return;
            }

            Levels = loaded;
        }
        catch (FileNotFoundException)
        {
            DiagnosticLog.Warning($"No \"{LevelsContentFile}\" beside the program; the built-in catalogue stays");
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"\"{LevelsContentFile}\" could not be read; the built-in catalogue stays", exception);
        }
    }

    static partial void ResetLevels() => Levels = null;
}
