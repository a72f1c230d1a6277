using Solitaire.Core.Data;

namespace Solitaire.Server.Seeding;

/// <summary>
/// The service's usual preference of seeded levels: those the game's packaged "Data/winnability.xml"
/// (beside the program) names winnable with the draw count, so a computer player's recording is a deal
/// the human opponent can win. Without a readable file every level is as good as another.
/// </summary>
public static partial class WinnableLevels
{
    public static SeedLevelPreference Preference(string folder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var path = Path.Combine(folder, LevelWinnability.ContentFile);
        if (!File.Exists(path))
        {
            LogMissing(logger, path);
            return static (_, _) => true;
        }

        try
        {
            return LevelWinnability.ReadFile(path).IsWinnable;
        }
        catch (Exception error) when (error is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            LogUnreadable(logger, path, error.Message);
            return static (_, _) => true;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "No winnability file at {Path}; the computer players record any level")]
    private static partial void LogMissing(ILogger logger, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The winnability file {Path} cannot be read ({Error}); the computer players record any level")]
    private static partial void LogUnreadable(ILogger logger, string path, string error);
}
