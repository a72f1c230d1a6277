/*
 * Accumulates the counts of one lane over all its kills and prints them as a single line. Program
 * raises the settable counters itself as it judges each kill, and calls Add once per kill for what
 * comes from the run's log and the folder check. Summary is read once, after the last kill.
 */
using System.Globalization;

namespace Solitaire.CrashSafety;

/// <summary>The counts of one lane of the crash-safety run.</summary>
internal sealed class Figures
{
    public int Kills { get; set; }

    public int KillsAfterAWin { get; set; }

    public int KillsDuringAGame { get; set; }

    public int Actions { get; private set; }

    public int Wins { get; private set; }

    /// <summary>
    /// Takes in games given up as well as won, so it can exceed Wins; the summary prints it as
    /// games_completed.
    /// </summary>
    public int GamesLeft { get; private set; }

    public int ResumesExpected { get; set; }

    /// <summary>
    /// Each reported fault counts here, also when a more specific counter below rises with it; the
    /// exit code depends on this one alone.
    /// </summary>
    public int Faults { get; set; }

    public int UnloadableFiles { get; set; }

    public int LostWinsOrAwards { get; set; }

    public int LostMoves { get; set; }

    public int BrokenResumes { get; set; }

    public int ResumeMismatches { get; set; }

    public int ErrorLines { get; private set; }

    public int MostTemporaryFiles { get; private set; }

    private List<int> FirstFrames { get; } = [];

    public void Add(RunLog run, SaveFolderCheck check)
    {
        Actions += run.Actions;
        Wins += run.WinsAnnounced;
        GamesLeft += run.GamesLeft;
        ErrorLines += run.Errors.Count;
        // A maximum, not a sum: files left in the folder would otherwise be counted again after
        // each kill.
        MostTemporaryFiles = Math.Max(MostTemporaryFiles, check.TemporaryFiles);
        // A run killed before its first frame has no figure and must not pull the median down as a
        // zero.
        if (run.FirstFrameMilliseconds is { } first)
        {
            FirstFrames.Add(first);
        }
    }

    /// <summary>One line of "name=value" figures, for the script to add up.</summary>
    public string Summary()
    {
        var frames = FirstFrames.Order().ToList();
        // With an even count this takes the upper middle value: of four frames, index 2, the third
        // smallest.
        var median = frames.Count == 0 ? 0 : frames[frames.Count / 2];
        return string.Create(
            CultureInfo.InvariantCulture,
            $"figures kills={Kills} kills_after_a_win={KillsAfterAWin} kills_during_a_game={KillsDuringAGame} actions={Actions} wins={Wins} games_completed={GamesLeft} "
            + $"resumes_expected={ResumesExpected} faults={Faults} unloadable_files={UnloadableFiles} lost_wins_or_awards={LostWinsOrAwards} lost_moves={LostMoves} "
            + $"broken_resumes={BrokenResumes} resume_mismatches={ResumeMismatches} error_lines={ErrorLines} most_tmp_files={MostTemporaryFiles} first_frame_median_ms={median}");
    }
}
