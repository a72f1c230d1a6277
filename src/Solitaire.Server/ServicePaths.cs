namespace Solitaire.Server;

/// <summary>Where the service keeps its files.</summary>
public static class ServicePaths
{
    public const string SqliteFileName = "solitaire-service.db";

    /// <summary>The data folder of the settings, or "data" in the working folder.</summary>
    public static string DataFolder(GameServiceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return Path.GetFullPath(options.DataFolder.Length > 0 ? options.DataFolder : "data");
    }
}
