using Solitaire.Core.Data;

namespace Solitaire.Core.Progress;

/// <summary>
/// The history of finished games, one entry per game, kept in a save file of its own beside the score
/// records ("history.xml"). An entry is appended, and the file written, when a game ends: won, or
/// abandoned when a new game replaces a started one. The file is read from the global state's storage
/// (<see cref="Globals.Platform"/>) on first use. A file that cannot be read is logged and left as it
/// is: the entries of this run are then kept in memory only, so a damaged history is never overwritten.
/// Thread-safe.
/// </summary>
public static class GameHistory
{
    public const string FileName = "history.xml";

    private static readonly Lock SyncRoot = new();
    private static List<GameHistoryEntry> entries = [];
    private static IPlatform? loadedFrom;
    private static bool mayWrite;

    /// <summary>A copy of the entries, oldest first.</summary>
    public static IReadOnlyList<GameHistoryEntry> Entries
    {
        get
        {
            lock (SyncRoot)
            {
                EnsureLoaded();
                return [.. entries];
            }
        }
    }

    /// <summary>Appends an entry and writes the file; a failed write is logged and the entry stays in memory.</summary>
    public static void Append(GameHistoryEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (SyncRoot)
        {
            EnsureLoaded();
            entries.Add(entry);
            if (loadedFrom is not { } platform || !mayWrite)
            {
                return;
            }

            try
            {
                platform.SaveFile(FileName, entries);
            }
            catch (Exception error)
            {
                DiagnosticLog.Exception($"Saving \"{FileName}\" failed; the game stays in this run's history only", error);
            }
        }
    }

    /// <summary>Forgets the entries read so far; the next use reads the file again. For tests and a fresh start.</summary>
    public static void Reset()
    {
        lock (SyncRoot)
        {
            entries = [];
            loadedFrom = null;
            mayWrite = false;
        }
    }

    private static void EnsureLoaded()
    {
        var platform = Globals.Platform;
        if (ReferenceEquals(platform, loadedFrom))
        {
            return;
        }

        loadedFrom = platform;
        entries = [];
        mayWrite = platform is not null;
        if (platform is null)
        {
            return;
        }

        try
        {
            var loaded = platform.LoadFile<List<GameHistoryEntry>>(FileName);
            entries = [.. loaded.Where(entry => entry is not null)];
        }
        catch (FileNotFoundException)
        {
            // No game has ended yet on this machine.
        }
        catch (Exception error)
        {
            mayWrite = false;
            DiagnosticLog.Error($"\"{FileName}\" could not be read ({error.Message}); it is left as it is and this run's games are not written to it");
        }
    }
}
