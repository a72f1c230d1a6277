using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Data;

/// <summary>
/// The application's one global state: the player's profile, settings, score records, the running
/// game's log, the challenge list and the values screens hand to each other.
/// </summary>
/// <remarks>
/// Threads: everything here belongs to the frame loop's thread, except what the board's auto-complete
/// worker touches when it ends a game: the score records (<see cref="Scores"/>, its records and
/// counters), the award lists and the records it adds to the game's log. Those are guarded by
/// <see cref="SyncRoot"/>: every reader and writer of them on any thread holds it, and
/// <see cref="Save"/> holds it while it writes the files, so a save never sees a game half ended.
/// A worker that adds to <see cref="EventLog"/> (or to the application log) holds it too, or a save
/// running at that moment may fail to write the log (the old file then stays, see <see cref="Save"/>).
/// </remarks>
public static partial class Globals
{
    public const string UserFile = "user.xml";
    public const string SettingsFile = "settings.xml";
    public const string ScoresFile = "scores.xml";
    public const string AwardsFile = "awards.xml";
    public const string EventLogFile = "EventLog.xml";
    public const string ChallengesFile = "Challenges.xml";

    /// <summary>
    /// The lock around the score records and the award lists, taken by the end of a game on any
    /// thread, by the awards rules and by <see cref="Save"/>. Hold it briefly and never wait for
    /// the frame loop while holding it.
    /// </summary>
    public static readonly Lock SyncRoot = new();

    /// <summary>One score record per level ever started.</summary>
    public static Scores Scores { get; set; } = [];

    /// <summary>The player's profile.</summary>
    public static User User { get; set; } = new();

    /// <summary>The settings record: written by every save, never read back.</summary>
    public static Settings Settings { get; set; } = new();

    /// <summary>The log of the running (or last) game.</summary>
    public static EventLog EventLog { get; set; } = new();

    /// <summary>Stored challenge records, read and written back unchanged.</summary>
    public static Challenges Challenges { get; set; } = [];

    /// <summary>The ranked challenge the online game screen is to play.</summary>
    public static Challenge? CurrentChallenge { get; set; }

    /// <summary>The level number of the next game.</summary>
    public static int CurrentLevelId { get; set; }

    /// <summary>The draw count (1 or 3) of the next game.</summary>
    public static int CurrentCardCount { get; set; } = 1;

    /// <summary>When true the next game screen rebuilds the game from <see cref="EventLog"/> and clears it.</summary>
    public static bool CurrentResumeGameFlag { get; set; }

    /// <summary>The storage given to <see cref="Load"/>, kept for every <see cref="Save"/>.</summary>
    public static IPlatform? Platform { get; private set; }

    /// <summary>True from the first step of <see cref="Load"/> on.</summary>
    public static bool isLoaded { get; private set; }

    /// <summary>The clock that stamps new score records.</summary>
    public static IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>
    /// Loads every record through the platform, each file on its own: a file that is missing or
    /// unreadable leaves its member as it was and loading goes on. An unreadable file is logged and
    /// copied beside itself as "name.unreadable" before the next save replaces it.
    /// "settings.xml" is not read.
    /// </summary>
    public static void Load(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        isLoaded = true;
        Platform = platform;
        LoadBuiltInLevels();
        TryLoad<Challenges>(platform, ChallengesFile, loaded => Challenges = WithoutAbsentEntries(loaded, ChallengesFile));
        TryLoad<EventLog>(platform, EventLogFile, loaded =>
        {
            WithoutAbsentEntries(loaded.Items, EventLogFile);
            EventLog = loaded;
        });
        TryLoad<Scores>(platform, ScoresFile, loaded =>
        {
            loaded.Clock = Clock;
            WithoutAbsentEntries(loaded, ScoresFile);
            lock (SyncRoot)
            {
                Scores = loaded;
            }
        });
        TryLoad<User>(platform, UserFile, loaded => User = loaded);
        LoadLevelCatalogue(platform);
        LoadAwards(platform);
    }

    /// <summary>
    /// Writes every record through the platform while holding <see cref="SyncRoot"/>, in the order
    /// awards, scores, settings, user, event log, challenges. The writes are one unit: the first one
    /// that fails ends the save (logged, never shown) and the later files keep their previous
    /// content; the next save tries all of them again. Does nothing before <see cref="Load"/>.
    /// </summary>
    public static void Save()
    {
        var platform = Platform;
        if (platform is null)
        {
            DiagnosticLog.Warning("Save skipped: the global state was never loaded");
            return;
        }

        lock (SyncRoot)
        {
            var unit = new (string File, Action Write)[]
            {
                (AwardsFile, () => SaveAwards(platform)),
                (ScoresFile, () => platform.SaveFile(ScoresFile, Scores)),
                (SettingsFile, () => platform.SaveFile(SettingsFile, Settings)),
                (UserFile, () => platform.SaveFile(UserFile, User)),
                (EventLogFile, () => platform.SaveFile(EventLogFile, EventLog)),
                (ChallengesFile, () => platform.SaveFile(ChallengesFile, Challenges)),
            };
            foreach (var (file, write) in unit)
            {
                try
                {
                    write();
                }
                catch (Exception exception)
                {
                    DiagnosticLog.Exception($"Saving \"{file}\" failed; it and the files after it keep their previous content", exception);
                    return;
                }
            }
        }
    }

    /// <summary>True when the stored game can be resumed: more than 10 records and no win among them.</summary>
    public static bool IsGameInProgress()
    {
        var items = EventLog.Items;
        return items.Count > 10 && !items.Exists(record => record.Event == SolitaireEvent.GameOverWin);
    }

    /// <summary>
    /// The profile reset: a new player (with a new device id) and no score records, then a save.
    /// Earned awards, the event log, settings and challenges stay.
    /// </summary>
    public static void ResetProfile()
    {
        User = new User();
        lock (SyncRoot)
        {
            Scores = new Scores { Clock = Clock };
        }

        Save();
    }

    /// <summary>
    /// Puts every member back to its value before the first <see cref="Load"/>, as in a fresh process.
    /// For tests and tools that run several sessions in one process.
    /// </summary>
    public static void Reset()
    {
        lock (SyncRoot)
        {
            Scores = new Scores { Clock = Clock };
            ResetAwards();
        }

        User = new User();
        Settings = new Settings();
        EventLog = new EventLog();
        Challenges = [];
        CurrentChallenge = null;
        CurrentLevelId = 0;
        CurrentCardCount = 1;
        CurrentResumeGameFlag = false;
        Platform = null;
        isLoaded = false;
        ResetLevels();
        Progress.GameHistory.Reset();
    }

    // The level catalogue lives in its own file of this class; these are its three hooks into the
    // life of the global state: the built-in catalogue first, the packaged one after the user.
    static partial void LoadBuiltInLevels();

    static partial void LoadLevelCatalogue(IPlatform platform);

    static partial void ResetLevels();

    private static void LoadAwards(IPlatform platform) =>
        TryLoad<List<string>>(platform, AwardsFile, loaded => AwardsManager.AwardsEarned = WithoutAbsentEntries(loaded, AwardsFile));

    private static void SaveAwards(IPlatform platform) => platform.SaveFile(AwardsFile, AwardsManager.AwardsEarned);

    private static void ResetAwards() => AwardsManager.Reset();

    private static void TryLoad<T>(IPlatform platform, string file, Action<T> keep)
    {
        try
        {
            keep(platform.LoadFile<T>(file));
        }
        catch (FileNotFoundException)
        {
            DiagnosticLog.Info($"No \"{file}\" yet: starting from the defaults");
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"\"{file}\" could not be read; its record keeps its defaults", exception);
            KeepUnreadableCopy(platform, file);
        }
    }

    // A well-formed file can still hold nil list entries (<Score xsi:nil="true" />); they would
    // surface later as null records at the end of a game or on the statistics screen.
    private static TList WithoutAbsentEntries<TList>(TList list, string file)
        where TList : System.Collections.IList
    {
        var dropped = 0;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is null)
            {
                list.RemoveAt(i);
                dropped++;
            }
        }

        if (dropped > 0)
        {
            DiagnosticLog.Warning($"\"{file}\" held {dropped} empty entries; they were dropped");
        }

        return list;
    }

    private static void KeepUnreadableCopy(IPlatform platform, string file)
    {
        if (platform is not PlatformHost host)
        {
            return;
        }

        try
        {
            var path = host.PathOf(file);
            if (File.Exists(path))
            {
                File.Copy(path, path + ".unreadable", overwrite: true);
            }
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"Keeping a copy of the unreadable \"{file}\" failed", exception);
        }
    }
}
