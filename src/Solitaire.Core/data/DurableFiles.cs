using System.Runtime.InteropServices;
using System.Text;

namespace Solitaire.Core.Data;

/// <summary>
/// Writing save files so that a crash or a power cut leaves either the old file or the new one:
/// the new content goes to a temporary file beside the old one (owner-only), is flushed to the disk,
/// renamed over the old file, and then the folder itself is flushed so the rename survives too.
/// Also keeps the data folder private to its owner and clears the temporary files a crash left.
/// </summary>
public static class DurableFiles
{
    /// <summary>The mode of the data folder on Unix: the owner may read, write and enter it; nobody else.</summary>
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of every save file on Unix: read and written by the owner only.</summary>
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The ending of the temporary files of a save.</summary>
    public const string TemporaryEnding = ".tmp";

    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream, through a
    /// temporary file of a fresh name; the folder is made (owner-only) if missing. On failure the old file
    /// is left as it was and the temporary file is removed.
    /// </summary>
    public static void WriteAtomically(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentNullException.ThrowIfNull(write);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        EnsureFolder(folder);
        var temporary = $"{path}.{Guid.NewGuid():N}{TemporaryEnding}";
        try
        {
            using (var stream = new FileStream(temporary, NewFileOptions()))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        SyncFolder(folder);
    }

    /// <summary>Makes the folder if it is missing, owner-only; an existing folder is made owner-only too.</summary>
    /// <exception cref="IOException">A file, not a folder, stands at the path.</exception>
    public static void EnsureFolder(string folder)
    {
        if (File.Exists(folder))
        {
            throw new IOException("The data folder is a file: " + folder);
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder, FolderMode);
        }
    }

    /// <summary>
    /// Makes an existing data folder and the named files in it owner-only (files from older versions
    /// were readable by every user). Failures are logged; they never stop the game.
    /// </summary>
    public static void MakePrivate(string folder, IEnumerable<string> fileNames)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        if (OperatingSystem.IsWindows() || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            File.SetUnixFileMode(folder, FolderMode);
            foreach (var name in fileNames)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path) && (File.GetUnixFileMode(path) & ~FileMode) != 0)
                {
                    File.SetUnixFileMode(path, FileMode);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Warning("The data folder could not be made private: " + exception.Message);
        }
    }

    /// <summary>
    /// Removes the temporary files that a save interrupted by a crash left in the folder: files ending
    /// in ".tmp" whose names begin with one of <paramref name="fileNames"/>. Returns how many went.
    /// </summary>
    public static int RemoveOrphans(string folder, IEnumerable<string> fileNames)
    {
        ArgumentNullException.ThrowIfNull(fileNames);
        if (!Directory.Exists(folder))
        {
            return 0;
        }

        var removed = 0;
        try
        {
            var names = fileNames.ToArray();
            foreach (var path in Directory.EnumerateFiles(folder, "*" + TemporaryEnding))
            {
                var name = Path.GetFileName(path);
                if (names.Any(file => name.StartsWith(file + ".", StringComparison.Ordinal)) && TryDelete(path))
                {
                    removed++;
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Warning("Leftover temporary files could not be listed: " + exception.Message);
        }

        return removed;
    }

    /// <summary>Flushes a folder's entries (a rename into it) to the disk; only where the system allows it (Linux, macOS).</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var name = Encoding.UTF8.GetBytes(folder + "\0");
        var handle = Native.open(name, OpenReadOnly | (OperatingSystem.IsLinux() ? OpenDirectory | OpenCloseOnExec : 0));
        if (handle < 0)
        {
            return;
        }

        try
        {
            _ = Native.fsync(handle);
        }
        finally
        {
            _ = Native.close(handle);
        }
    }

    /// <summary>The options of a new temporary file: made new, owner-only on Unix.</summary>
    public static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = FileMode;
        }

        return options;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Litter beside an intact save file; the caller's own failure matters more.
            return false;
        }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int open(byte[] path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int fsync(int handle);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        internal static extern int close(int handle);
    }
}
