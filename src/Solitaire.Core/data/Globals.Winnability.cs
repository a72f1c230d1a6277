namespace Solitaire.Core.Data;

public static partial class Globals
{
    /// <summary>
    /// The levels' winnability: empty (every level unknown) until <see cref="Load"/> reads the packaged
    /// "Data/winnability.xml"; a missing or unreadable file is logged and leaves it empty. Settable for
    /// tests and tools.
    /// </summary>
    public static LevelWinnability Winnability { get; set; } = new();

    static partial void LoadWinnability(IPlatform platform)
    {
        try
        {
            Winnability = platform.LoadContentFile<LevelWinnability>(LevelWinnability.ContentFile) ?? new LevelWinnability();
        }
        catch (FileNotFoundException)
        {
            DiagnosticLog.Warning($"No \"{LevelWinnability.ContentFile}\" beside the program; every level's winnability is unknown");
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"\"{LevelWinnability.ContentFile}\" could not be read; every level's winnability is unknown", exception);
        }
    }

    static partial void ResetWinnability() => Winnability = new LevelWinnability();
}
