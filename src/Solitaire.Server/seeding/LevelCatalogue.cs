using System.Xml;
using System.Xml.Serialization;
using Solitaire.Core.Data;

namespace Solitaire.Server.Seeding;

/// <summary>The game's level catalogue ("Data/levels.xml" beside the program), sorted into its difficulty classes.</summary>
public static partial class LevelCatalogue
{
    /// <summary>The classes the computer players record levels of, from the easiest to the hardest.</summary>
    public static readonly IReadOnlyList<string> Classes =
        [LevelDifficulty.Easy, LevelDifficulty.Medium, LevelDifficulty.Hard, LevelDifficulty.CrazyNinja, LevelDifficulty.UnSolved];

    /// <summary>The level numbers of each class; the built-in catalogue of a fixed seed when the file is missing or unreadable.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyList<int>> Load(string folder, ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var levels = Read(Path.Combine(folder, Globals.LevelsContentFile), logger) ?? Levels.Default(2026);
        return Classes.ToDictionary(
            name => name,
            name => (IReadOnlyList<int>)[.. levels.Where(level => level.Difficulty == name).Select(level => level.Name)]);
    }

    private static Levels? Read(string path, ILogger logger)
    {
        if (!File.Exists(path))
        {
            LogMissing(logger, path);
            return null;
        }

        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            return (Levels?)new XmlSerializer(typeof(Levels), new XmlRootAttribute("ArrayOfLevel")).Deserialize(reader);
        }
        catch (InvalidOperationException error)
        {
            LogUnreadable(logger, path, error.Message);
            return null;
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "No level catalogue at {Path}; the computer players use the built-in one")]
    private static partial void LogMissing(ILogger logger, string path);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The level catalogue {Path} cannot be read ({Error}); the computer players use the built-in one")]
    private static partial void LogUnreadable(ILogger logger, string path, string error);
}
