using Solitaire.Core.Engine;
using Solitaire.Core.Progress;

namespace Solitaire.Core.Data;

/// <summary>
/// The application's one global state: the player's profile, settings, score records, the running
/// game's log, the challenge list and the values screens hand to each other.
/// </summary>
/// <remarks>
/// Threads: in the app everything here belongs to the frame loop's thread, where boards end their
/// games (their automatic finish runs there too), but the state is loaded on a worker at start and
/// tools run boards on many threads at once, each board on its own, so what the end of a game touches
/// stays guarded by <see cref="SyncRoot"/>: the
/// score records (<see cref="Scores"/>, its records and counters), the award lists and the records it
/// adds to the game's log. Every reader and writer of them holds it, and <see cref="Save"/> holds it
/// while it writes the files, so a save never sees a game half ended.
/// The global state is saved at the end of every game and after every award (<see cref="SaveProgress"/>),
/// at quit and on the signals that end the program; the running game's log is kept in a journal
/// between saves.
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

    private static readonly Dictionary<string, string> heldBack = new(StringComparer.Ordinal);

    private static EventLog eventLog = new();

    private static GameJournal? journal;

    private static string? lastProblem;

    private static string? lastReported;

    private static SaveProblemNotice? pendingNotice;

    private static bool unsaved;

    [ThreadStatic]
    private static int saveDeferrals;

    /// <summary>One score record per level ever started.</summary>
    public static Scores Scores { get; set; } = [];

    /// <summary>The player's profile.</summary>
    public static User User { get; set; } = new();

    /// <summary>The settings record: written by every save, never read back.</summary>
    public static Settings Settings { get; set; } = new();

    /// <summary>
    /// The log of the running (or last) game. Once the state is loaded, the running game's journal
    /// follows whichever log is set here (<see cref="GameJournal"/>).
    /// </summary>
    public static EventLog EventLog
    {
        get => eventLog;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            eventLog = value;
            journal?.Follow(value);
        }
    }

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
    /// Loads every record through the platform, each file on its own: a file that is missing leaves its
    /// member as it was and loading goes on. A file that is there but cannot be read is logged and
    /// kept: when it cannot be read at all (a permission problem, a folder in its place) or its copy
    /// "name.unreadable" cannot be made, the file is held back, never written by later saves, and the
    /// player is told (<see cref="SaveNotice"/>); a damaged file whose copy was made may be replaced.
    /// On the desktop the data folder is readied first (owner-only, leftover temporary files removed)
    /// and a journal of the running game newer than "EventLog.xml" replaces its log.
    /// "settings.xml" is not read.
    /// </summary>
    public static void Load(IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        isLoaded = true;
        Platform = platform;
        heldBack.Clear();
        var host = platform as PlatformHost;
        host?.PrepareFolder(SaveFileNames);
        LoadBuiltInLevels();
        TryLoad<Challenges>(platform, ChallengesFile, loaded => Challenges = WithoutAbsentEntries(loaded, ChallengesFile));
        TryLoad<EventLog>(platform, EventLogFile, loaded =>
        {
            WithoutAbsentEntries(loaded.Items, EventLogFile);
            eventLog = loaded;
        });
        TryLoad<RunningGameFigures>(platform, RunningGameFigures.FileName, loaded => SavedRunningGame = loaded);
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
        LoadWinnability(platform);
        LoadAwards(platform);
        if (host is not null)
        {
            StartJournal(host.PathOf(GameJournal.FileName));
        }
    }

    /// <summary>
    /// Writes every record through the platform while holding <see cref="SyncRoot"/>, in the order
    /// awards, scores, settings, user, event log (with the running game's figures), challenges. Each file saves on its own: one that
    /// fails (logged, and told to the player once per reason) never stops the others, and the next
    /// save tries it again. A file held back at load is never written. Does nothing before <see cref="Load"/>.
    /// </summary>
    public static void Save()
    {
        var platform = Platform;
        if (platform is null)
        {
            DiagnosticLog.Warning("Save skipped: the global state was never loaded");
            return;
        }

        unsaved = false;
        var allSaved = true;
        lock (SyncRoot)
        {
            var files = new (string File, Action Write)[]
            {
                (AwardsFile, () => SaveAwards(platform)),
                (ScoresFile, () => platform.SaveFile(ScoresFile, Scores)),
                (SettingsFile, () => platform.SaveFile(SettingsFile, Settings)),
                (UserFile, () => platform.SaveFile(UserFile, User)),
                (EventLogFile, () => platform.SaveFile(EventLogFile, EventLog)),
                (RunningGameFigures.FileName, () => platform.SaveFile(RunningGameFigures.FileName, FiguresOfTheRunningGame())),
                (ChallengesFile, () => platform.SaveFile(ChallengesFile, Challenges)),
            };
            foreach (var (file, write) in files)
            {
                if (heldBack.TryGetValue(file, out var reason))
                {
                    allSaved = false;
                    ReportSaveProblem($"\"{file}\" could not be read ({reason}); it is kept as it is and not saved", SaveFailure.Unreadable);
                    continue;
                }

                try
                {
                    write();
                    if (file == EventLogFile)
                    {
                        journal?.Folded();
                    }
                }
                catch (Exception exception)
                {
                    allSaved = false;
                    DiagnosticLog.Exception($"Saving \"{file}\" failed; it keeps its previous content", exception);
                    ReportSaveProblem($"\"{file}\": {exception.Message}", SaveProblemNotice.Classify(exception));
                }
            }
        }

        if (allSaved)
        {
            lastProblem = null;
        }
    }

    /// <summary>
    /// The figures of the running game as its screen sees them (its undo steps, the time played), which
    /// every save writes beside its log; set by the screen that shows the game. Read on the thread that
    /// saves.
    /// </summary>
    public static Func<RunningGameFigures?>? RunningGame { get; set; }

    /// <summary>The figures "RunningGame.xml" held at load, for the resume of the saved game they belong to.</summary>
    public static RunningGameFigures? SavedRunningGame { get; private set; }

    // The figures that belong to the log being saved: the screen's, else those loaded with it; an
    // empty record when neither belongs to it, so figures of an earlier game never follow a new one.
    private static RunningGameFigures FiguresOfTheRunningGame()
    {
        var log = EventLog;
        if (RunningGame?.Invoke() is { } shown && shown.Describes(log))
        {
            return shown;
        }

        return SavedRunningGame is { } saved && saved.Describes(log) ? saved : new RunningGameFigures();
    }

    /// <summary>
    /// Progress worth keeping has happened (a game ended, an award was earned): saves now, or at the
    /// end of the running board operation when one is under way (<see cref="DeferSaves"/>). Does
    /// nothing before <see cref="Load"/>.
    /// </summary>
    public static void SaveProgress()
    {
        if (Platform is null)
        {
            return;
        }

        if (saveDeferrals > 0)
        {
            unsaved = true;
            return;
        }

        Save();
    }

    /// <summary>
    /// Holds back <see cref="SaveProgress"/> until the returned scope ends, so one operation that ends
    /// a game and grants several awards saves once, at its end. Scopes nest; per thread.
    /// </summary>
    public static SaveDeferral DeferSaves()
    {
        saveDeferrals++;
        return new SaveDeferral();
    }

    /// <summary>
    /// The reason the game cannot save, once: the first read after a new reason gives it, later reads
    /// give none. The frame loop reads it to tell the player; a reason may come from a worker (the load).
    /// </summary>
    public static SaveProblemNotice? TakeSaveNotice() => Interlocked.Exchange(ref pendingNotice, null);

    /// <summary>The reason of the last failed save, or none when the last save wrote every file.</summary>
    public static string? SaveNotice => lastProblem;

    /// <summary>The save files held back at load (they exist but could not be read), with the reason.</summary>
    public static IReadOnlyDictionary<string, string> HeldBackFiles => heldBack;

    /// <summary>The names of the save files of the global state (with the journal, the game's settings file and the installation's identifier).</summary>
    public static IReadOnlyList<string> SaveFileNames { get; } =
        [UserFile, SettingsFile, ScoresFile, AwardsFile, EventLogFile, RunningGameFigures.FileName, ChallengesFile, GameJournal.FileName, "preferences.json", "device-id.txt"];

    /// <summary>Tells the player, once per reason, that progress cannot be saved; also for other stores (the settings file).</summary>
    public static void ReportSaveProblem(string reason, SaveFailure failure)
    {
        ArgumentNullException.ThrowIfNull(reason);
        lastProblem = reason;
        if (reason == lastReported)
        {
            return;
        }

        lastReported = reason;
        Volatile.Write(ref pendingNotice, new SaveProblemNotice(failure, reason));
        SaveProblemReported?.Invoke();
    }

    /// <summary>Raised, on the reporting thread, when a new reason not to save waits for <see cref="TakeSaveNotice"/>.</summary>
    public static event Action? SaveProblemReported;

    /// <summary>The scope of <see cref="DeferSaves"/>: at its end a save that was asked for meanwhile runs.</summary>
    public readonly struct SaveDeferral : IDisposable
    {
        public void Dispose()
        {
            saveDeferrals--;
            if (saveDeferrals == 0 && unsaved)
            {
                unsaved = false;
                Save();
            }
        }
    }

    private static void StartJournal(string path)
    {
        journal?.Dispose();
        try
        {
            if (GameJournal.Read(path, SystemClock.Instance) is { } journalled)
            {
                // The journal follows every record; when it is there, it is newer than the saved log.
                eventLog = journalled;
                DiagnosticLog.Info($"The running game was taken from its journal ({journalled.Items.Count} records)");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            DiagnosticLog.Exception("The game journal could not be read; the saved log stays", exception);
        }

        journal = new GameJournal(path);
        journal.WriteFailed += exception => ReportSaveProblem($"\"{GameJournal.FileName}\": {exception.Message}", SaveProblemNotice.Classify(exception));
        journal.Follow(eventLog);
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

        journal?.Dispose();
        journal = null;
        heldBack.Clear();
        lastProblem = null;
        lastReported = null;
        pendingNotice = null;
        unsaved = false;
        User = new User();
        Settings = new Settings();
        EventLog = new EventLog();
        Challenges = [];
        CurrentChallenge = null;
        CurrentLevelId = 0;
        CurrentCardCount = 1;
        CurrentResumeGameFlag = false;
        RunningGame = null;
        SavedRunningGame = null;
        Platform = null;
        isLoaded = false;
        ResetLevels();
        ResetWinnability();
        Progress.GameHistory.Reset();
    }

    // The level catalogue lives in its own file of this class; these are its three hooks into the
    // life of the global state: the built-in catalogue first, the packaged one after the user.
    static partial void LoadBuiltInLevels();

    static partial void LoadLevelCatalogue(IPlatform platform);

    static partial void ResetLevels();

    static partial void LoadWinnability(IPlatform platform);

    static partial void ResetWinnability();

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
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The file is there but cannot be read now; it may be sound. It is never written over.
            DiagnosticLog.Exception($"\"{file}\" could not be read; it is kept and not saved this time", exception);
            HoldBack(file, exception.Message);
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"\"{file}\" could not be read; its record keeps its defaults", exception);
            if (!KeepUnreadableCopy(platform, file))
            {
                HoldBack(file, exception.Message);
            }
        }
    }

    private static void HoldBack(string file, string reason)
    {
        heldBack[file] = reason;
        ReportSaveProblem($"\"{file}\" could not be read ({reason}); it is kept as it is and not saved", SaveFailure.Unreadable);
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

    // True when the damaged content is safe beside the file (or there is nothing to keep).
    private static bool KeepUnreadableCopy(IPlatform platform, string file)
    {
        if (platform is not PlatformHost host)
        {
            return true;
        }

        try
        {
            var path = host.PathOf(file);
            if (File.Exists(path))
            {
                File.Copy(path, path + ".unreadable", overwrite: true);
            }

            return true;
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"Keeping a copy of the unreadable \"{file}\" failed", exception);
            return false;
        }
    }
}
