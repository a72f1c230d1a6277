using System.Text;

namespace Solitaire.Core.Data;

/// <summary>
/// The desktop storage: save files directly in the player's data folder, content files beside the
/// program. Holds no state beyond the two folders. A save writes a new file beside the old one,
/// flushes it to the disk and then renames it over the old one, so a save that fails part-way leaves
/// the previous file as it was.
/// </summary>
public class PlatformHost : IPlatform
{
    /// <summary>The environment variable that overrides the data folder.</summary>
    public const string DataFolderVariable = "SOLITAIRE_DATA_DIR";

    /// <summary>The name of the game's folder inside the platform's per-user data folder.</summary>
    public const string FolderName = "Solitaire";

    /// <summary>Storage in <see cref="DefaultDataFolder"/>, with content beside the program.</summary>
    public PlatformHost()
        : this(DefaultDataFolder())
    {
    }

    /// <summary>Storage in the given data folder, with content beside the program.</summary>
    public PlatformHost(string dataFolder)
        : this(dataFolder, AppContext.BaseDirectory)
    {
    }

    /// <summary>Storage in the given data folder, with content in the given folder.</summary>
    public PlatformHost(string dataFolder, string contentFolder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        ArgumentException.ThrowIfNullOrWhiteSpace(contentFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        ContentFolder = Path.GetFullPath(contentFolder);
    }

    /// <summary>The folder that holds the save files; made on the first save.</summary>
    public string DataFolder { get; }

    /// <summary>The folder of the packaged content documents.</summary>
    public string ContentFolder { get; }

    /// <summary>
    /// The data folder of this machine's user: <see cref="DataFolderVariable"/> when set; otherwise
    /// %APPDATA%\Solitaire on Windows and $XDG_DATA_HOME/Solitaire, else ~/.local/share/Solitaire, elsewhere.
    /// </summary>
    public static string DefaultDataFolder() =>
        ResolveDataFolder(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    internal static string ResolveDataFolder(Func<string, string?> environment, bool isWindows)
    {
        var overridden = environment(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return overridden;
        }

        if (isWindows)
        {
            var roaming = environment("APPDATA");
            return Path.Combine(string.IsNullOrWhiteSpace(roaming) ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData) : roaming, FolderName);
        }

        // Relative values of XDG_DATA_HOME are invalid by the base-directory rules and are ignored.
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathRooted(dataHome))
        {
            return Path.Combine(dataHome, FolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", FolderName);
    }

    /// <summary>The full path of a save file: the data folder joined with a plain file name (no folders).</summary>
    public string PathOf(string fileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (Path.GetFileName(fileName) != fileName || fileName is "." or "..")
        {
            throw new ArgumentException("A save file name names a file directly in the data folder: " + fileName, nameof(fileName));
        }

        return Path.Combine(DataFolder, fileName);
    }

    /// <inheritdoc/>
    /// <exception cref="FileNotFoundException">"File not found: " and the full path.</exception>
    /// <exception cref="InvalidDataException">The document holds no record.</exception>
    /// <exception cref="InvalidOperationException">The document is malformed or its root has another name.</exception>
    public T LoadFile<T>(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("File not found: " + path, path);
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return XmlMapping.Read<T>(stream) ?? throw new InvalidDataException("Error reading file, data is null");
    }

    /// <inheritdoc/>
    /// <remarks>".txt" and then ".xml" are removed from the name to give the resource name ("Data/levels").</remarks>
    public T? LoadContentFile<T>(string contentName)
    {
        ArgumentNullException.ThrowIfNull(contentName);
        var resourceName = contentName.Replace(".txt", "", StringComparison.Ordinal).Replace(".xml", "", StringComparison.Ordinal);
        var text = ReadContentResource(resourceName);
        if (string.IsNullOrEmpty(text))
        {
            throw new InvalidDataException("Error reading file, data IsNullOrEmpty");
        }

        return XmlMapping.Read<T>(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>
    /// The text of a packaged resource addressed without its extension: the file of that name with
    /// ".xml", ".txt" or no extension, in that order, under <see cref="ContentFolder"/>. Names that
    /// lead outside the content folder are refused.
    /// </summary>
    /// <exception cref="FileNotFoundException">No such resource.</exception>
    public virtual string ReadContentResource(string resourceName)
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        var root = Path.TrimEndingDirectorySeparator(ContentFolder) + Path.DirectorySeparatorChar;
        foreach (var extension in (string[])[".xml", ".txt", ""])
        {
            var path = Path.GetFullPath(Path.Combine(ContentFolder, resourceName.TrimStart('/', '\\') + extension));
            if (path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path))
            {
                return File.ReadAllText(path, Encoding.UTF8);
            }
        }

        throw new FileNotFoundException("Content not found: " + resourceName);
    }

    /// <inheritdoc/>
    public void SaveFile<T>(string fileName, T? record)
    {
        var path = PathOf(fileName);
        if (record is null)
        {
            return;
        }

        DurableFiles.WriteAtomically(path, stream => XmlMapping.Write(stream, record));
    }

    /// <summary>
    /// Readies the data folder at start: makes it and the named save files owner-only and removes the
    /// temporary files an interrupted save left beside them.
    /// </summary>
    public void PrepareFolder(IEnumerable<string> fileNames)
    {
        var names = fileNames.ToArray();
        DurableFiles.MakePrivate(DataFolder, names);
        var removed = DurableFiles.RemoveOrphans(DataFolder, names);
        if (removed > 0)
        {
            DiagnosticLog.Info($"Removed {removed} temporary files left by interrupted saves");
        }
    }
}
