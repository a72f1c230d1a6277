using System.Globalization;
using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Progress;

namespace Solitaire.CrashSafety;

/// <summary>
/// What a data folder holds after the program was killed: whether every save file loads as its own
/// record, the wins and awards the global state loads, the running game, and whether that game
/// resumes on a fresh board record for record and within the rules. Works on a copy of the folder,
/// so the check never changes what the next run of the program finds.
/// </summary>
internal sealed class SaveFolderCheck
{
    private static readonly (string File, Func<IPlatform, object?> Load)[] Files =
    [
        (Globals.UserFile, platform => platform.LoadFile<User>(Globals.UserFile)),
        (Globals.ScoresFile, platform => platform.LoadFile<Scores>(Globals.ScoresFile)),
        (Globals.AwardsFile, platform => platform.LoadFile<List<string>>(Globals.AwardsFile)),
        (Globals.EventLogFile, platform => platform.LoadFile<EventLog>(Globals.EventLogFile)),
        (RunningGameFigures.FileName, platform => platform.LoadFile<RunningGameFigures>(RunningGameFigures.FileName)),
        (Globals.ChallengesFile, platform => platform.LoadFile<Challenges>(Globals.ChallengesFile)),
        (Globals.SettingsFile, platform => platform.LoadFile<Settings>(Globals.SettingsFile)),
        (RankedResultOutbox.FileName, platform => platform.LoadFile<RankedResults>(RankedResultOutbox.FileName)),
    ];

    private SaveFolderCheck()
    {
    }

    /// <summary>Save files that exist but do not load, each as "file: reason".</summary>
    public List<string> FileFailures { get; } = [];

    /// <summary>Lines of severity warning or worse that loading the global state wrote about the save files.</summary>
    public List<string> LoadComplaints { get; } = [];

    /// <summary>Every win in the loaded score records.</summary>
    public int Wins { get; private set; }

    /// <summary>The awards the loaded state has earned.</summary>
    public int Awards { get; private set; }

    /// <summary>The saved running game's level and draw count from its start record; -1 without one.</summary>
    public int Level { get; private set; } = -1;

    public int DrawCount { get; private set; }

    /// <summary>The saved running game's records.</summary>
    public int Records { get; private set; }

    /// <summary>True when the saved running game holds a win record.</summary>
    public bool RunningGameWon { get; private set; }

    /// <summary>What went wrong resuming the saved running game on a fresh board: records it could not perform, rules the board broke.</summary>
    public List<string> ResumeFaults { get; } = [];

    /// <summary>Temporary files lying in the folder itself.</summary>
    public int TemporaryFiles { get; private set; }

    /// <summary>Checks the folder (through a copy of it).</summary>
    public static SaveFolderCheck Of(string dataFolder)
    {
        var check = new SaveFolderCheck();
        var copy = Path.Combine(Path.GetTempPath(), "crash-safety-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            if (Directory.Exists(dataFolder))
            {
                foreach (var file in Directory.GetFiles(dataFolder))
                {
                    if (file.EndsWith(".tmp", StringComparison.Ordinal))
                    {
                        check.TemporaryFiles++;
                    }

                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
            }

            check.Inspect(new PlatformHost(copy, AppContext.BaseDirectory));
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }

        return check;
    }

    private void Inspect(PlatformHost platform)
    {
        foreach (var (file, load) in Files)
        {
            if (!File.Exists(platform.PathOf(file)))
            {
                continue;
            }

            try
            {
                _ = load(platform);
            }
            catch (Exception exception)
            {
                FileFailures.Add($"{file}: {exception.GetType().Name}: {exception.Message}");
            }
        }

        void Listen(string message, string stackTrace, LogSeverity severity)
        {
            if (severity >= LogSeverity.Warning && Files.Any(entry => message.Contains(entry.File, StringComparison.Ordinal)))
            {
                LoadComplaints.Add(message);
            }
        }

        DiagnosticLog.MessageLogged += Listen;
        try
        {
            Globals.Reset();
            Globals.Load(platform);
        }
        finally
        {
            DiagnosticLog.MessageLogged -= Listen;
        }

        lock (Globals.SyncRoot)
        {
            Wins = Globals.Scores.Sum(score => score.Wins);
            Awards = AwardsManager.AwardsEarned.Count;
        }

        var log = Globals.EventLog;
        Records = log.Items.Count;
        RunningGameWon = log.Items.Exists(record => record?.Event == SolitaireEvent.GameOverWin);
        if (SolitaireEventLogHelper.IsReadable(log) && SolitaireEventLogHelper.GetLevel(log) is >= 0 and var level)
        {
            Level = level;
            DrawCount = SolitaireEventLogHelper.DrawCount(log);
            Resume(log);
        }
        else if (Records > 0)
        {
            ResumeFaults.Add(string.Create(CultureInfo.InvariantCulture, $"the running game's {Records} records have no readable start record"));
        }

        Globals.Reset();
    }

    private void Resume(EventLog saved)
    {
        // The board is never started, so its automatic finish never begins: a resume only places cards.
        using var board = new GameBoardModel(Level, DrawCount, true, new GameBoardServices());
        board.Resume(saved);

        // A resume records anew every action it performs, with the turn-ups it causes; an action it had
        // to skip (a log of another deal, or of records out of step with each other) leaves a gap. A
        // turn-up may come on top: a kill between a move and its turn-up saves the move alone, and the
        // resume then turns the card up itself.
        static List<string> Actions(EventLog log, bool turnUps) => [.. log.Items
            .Where(record => record?.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile
                || (turnUps && record?.Event == SolitaireEvent.ShowFront))
            .Select(record => $"{record.Event} {record.Parameter1} {record.Parameter2} {record.Parameter3}")];
        var expected = Actions(saved, turnUps: false);
        var performed = Actions(board.GameLog, turnUps: false);
        if (!expected.SequenceEqual(performed))
        {
            var at = expected.Zip(performed).TakeWhile(pair => pair.First == pair.Second).Count();
            ResumeFaults.Add(string.Create(CultureInfo.InvariantCulture, $"resume performed {performed.Count} of {expected.Count} actions; the first difference is action {at + 1}"));
        }
        else if (Actions(saved, turnUps: true).Except(Actions(board.GameLog, turnUps: true)).FirstOrDefault() is { } missing)
        {
            ResumeFaults.Add("resume did not turn up what the saved game turned up: " + missing);
        }

        ResumeFaults.AddRange(BoardRuleCheck.Faults(board));
    }
}
