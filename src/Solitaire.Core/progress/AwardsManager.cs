using Solitaire.Core.Data;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Progress;

/// <summary>
/// The award table, the awards the player has earned and the rules that grant them. The earned
/// lists are shared by every board that ends a game, on whatever thread it ends: every operation
/// here takes <see cref="Globals.SyncRoot"/>, and code that reads <see cref="AwardsEarned"/> or
/// <see cref="NewAwards"/> directly holds it too.
/// </summary>
public static class AwardsManager
{
    /// <summary>"Played First Game": the first step of every check.</summary>
    public const string PlayedFirstGame = "Played First Game";

    /// <summary>The prefix of every award notice.</summary>
    public const string ToastPrefix = "Achievement: ";

    private static readonly string[] Table =
    [
        PlayedFirstGame,
        "First Wins", "5 Wins", "10 Wins", "20 Wins", "50 Wins", "75 Wins", "100 Wins", "150 Wins", "200 Wins", "300 Wins",
        "First Played", "5 Rounds Played", "10 Rounds Played", "20 Rounds Played", "50 Rounds Played", "75 Rounds Played",
        "100 Rounds Played", "150 Rounds Played", "200 Rounds Played", "300 Rounds Played",
        "Win 2 times in one session", "Win 4 times in one session", "Win 6 times in one session",
        "Win Under 320 Seconds", "Win Under 180 Seconds", "Win Under 120 Seconds", "Win Under 60 Seconds",
        "5 Challenges Played", "10 Challenges Played", "20 Challenges Played", "50 Challenges Played", "100 Challenges Played",
        "5 Challenges Won", "10 Challenges Won", "20 Challenges Won", "50 Challenges Won", "100 Challenges Won",
        "Reveal Card Streak 3x", "Reveal Card Streak 4x", "Reveal Card Streak 5x", "Reveal Card Streak 6x", "Reveal Card Streak 7x",
        "Reveal Card Streak 8x", "Reveal Card Streak 9x", "Reveal Card Streak 10x", "Reveal Card Streak 11x",
        "Speed Streak 3x", "Speed Streak 4x", "Speed Streak 5x", "Speed Streak 6x", "Speed Streak 7x", "Speed Streak 8x",

        // The two blanks before 6x, 7x and 8x are part of the stored names: earned lists on players' machines hold them.
        "Foundations Club Steak 4x", "Foundations Club Steak 5x", "Foundations Club Steak  6x", "Foundations Club Steak  7x", "Foundations Club Steak  8x",
        "Foundations Spade Steak 4x", "Foundations Spade Steak 5x", "Foundations Spade Steak  6x", "Foundations Spade Steak  7x", "Foundations Spade Steak  8x",
        "Foundations Diamond Steak 4x", "Foundations Diamond Steak 5x", "Foundations Diamond Steak  6x", "Foundations Diamond Steak  7x", "Foundations Diamond Steak  8x",
        "Foundations Heart Steak 4x", "Foundations Heart Steak 5x", "Foundations Heart Steak  6x", "Foundations Heart Steak  7x", "Foundations Heart Steak  8x",
        "Search the Deck x10", "Search the Deck x20", "Search the Deck x50", "Search the Deck x100",
        "Rate Game", "See More Games",
    ];

    private static readonly (int Threshold, string Name)[] SessionWinRungs =
        [(2, "Win 2 times in one session"), (4, "Win 4 times in one session"), (6, "Win 6 times in one session")];

    private static readonly (int Threshold, string Name)[] WinRungs =
    [
        (1, "First Wins"), (5, "5 Wins"), (10, "10 Wins"), (20, "20 Wins"), (50, "50 Wins"),
        (75, "75 Wins"), (100, "100 Wins"), (150, "150 Wins"), (200, "200 Wins"), (300, "300 Wins"),
    ];

    // 400 and 500 are granted but are not table awards: they are recorded and never counted or shown.
    private static readonly (int Threshold, string Name)[] StartRungs =
    [
        (1, "First Played"), (5, "5 Rounds Played"), (10, "10 Rounds Played"), (20, "20 Rounds Played"),
        (50, "50 Rounds Played"), (75, "75 Rounds Played"), (100, "100 Rounds Played"), (150, "150 Rounds Played"),
        (200, "200 Rounds Played"), (300, "300 Rounds Played"), (400, "400 Rounds Played"), (500, "500 Rounds Played"),
    ];

    private static readonly (int Threshold, string Name)[] ChallengePlayedRungs =
    [
        (5, "5 Challenges Played"), (10, "10 Challenges Played"), (20, "20 Challenges Played"),
        (50, "50 Challenges Played"), (100, "100 Challenges Played"),
    ];

    private static readonly (int Threshold, string Name)[] ChallengeWonRungs =
    [
        (5, "5 Challenges Won"), (10, "10 Challenges Won"), (20, "20 Challenges Won"),
        (50, "50 Challenges Won"), (100, "100 Challenges Won"),
    ];

    private static readonly (double Seconds, string Name)[] FastestWinRungs =
    [
        (320, "Win Under 320 Seconds"), (180, "Win Under 180 Seconds"), (120, "Win Under 120 Seconds"), (60, "Win Under 60 Seconds"),
    ];

    private static List<string> awardsEarned = [];

    /// <summary>The 79 table awards in the order of the achievements screen. Never changes.</summary>
    public static IReadOnlyList<string> AllAwards { get; } = Array.AsReadOnly(Table);

    /// <summary>
    /// Every award name earned, in the order first earned, including names outside the table.
    /// Replaced by the stored list when the global state loads, written by every save.
    /// </summary>
    public static List<string> AwardsEarned
    {
        get => awardsEarned;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (Globals.SyncRoot)
            {
                awardsEarned = value;
            }
        }
    }

    /// <summary>The names first earned in this process, in that order; never cleared.</summary>
    public static List<string> NewAwards { get; private set; } = [];

    /// <summary>
    /// Records an award once: a name already earned (exact, case-sensitive) is ignored; otherwise it
    /// joins <see cref="AwardsEarned"/> and <see cref="NewAwards"/> and a notice "Achievement: name"
    /// is sent. The global state is then saved (<see cref="Globals.SaveProgress"/>).
    /// </summary>
    public static void AddAward(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Globals.SyncRoot)
        {
            if (awardsEarned.Contains(name))
            {
                return;
            }

            awardsEarned.Add(name);
            NewAwards.Add(name);
        }

        ToastManager.SendToast(ToastPrefix + name);
        Globals.SaveProgress();
    }

    /// <summary>
    /// Grants every award due from the records: "Played First Game", wins in this process (from the
    /// application log), total wins, games started, challenges played and won, and the fastest win.
    /// Rungs are granted lowest first. The argument is not used.
    /// </summary>
    public static void CheckForAwards(string eventName) => CheckForAwards(EventLog.App);

    internal static void CheckForAwards(EventLog applicationLog)
    {
        lock (Globals.SyncRoot)
        {
            var scores = Globals.Scores;
            AddAward(PlayedFirstGame);
            var sessionWins = applicationLog.Items.Count(record => record.Event == SolitaireEvent.GameOverWin);
            GrantLadder(SessionWinRungs, sessionWins);
            // Sums in 64 bits: a damaged file with huge counters must not make the end of a game throw.
            GrantLadder(WinRungs, scores.Sum(score => (long)score.Wins));
            GrantLadder(StartRungs, scores.Sum(score => (long)score.Attempts));
            GrantLadder(ChallengePlayedRungs, (long)scores.ChallengesWon + scores.ChallengesLost);
            GrantLadder(ChallengeWonRungs, scores.ChallengesWon);

            var fastest = scores.Where(score => score.FastestTime > 0).Select(score => score.FastestTime).DefaultIfEmpty(0).Min();
            if (fastest > 0)
            {
                var seconds = fastest / (double)TimeSpan.TicksPerSecond;
                foreach (var (limit, name) in FastestWinRungs)
                {
                    if (seconds <= limit)
                    {
                        AddAward(name);
                    }
                }
            }
        }
    }

    /// <summary>The number of table awards earned; names outside the table and repeats don't count.</summary>
    public static int GetAwardsEarnedCount()
    {
        lock (Globals.SyncRoot)
        {
            var earned = new HashSet<string>(awardsEarned, StringComparer.Ordinal);
            return Table.Count(earned.Contains);
        }
    }

    /// <summary>Forgets every earned award, as in a fresh process; for <see cref="Globals.Reset"/>.</summary>
    internal static void Reset()
    {
        lock (Globals.SyncRoot)
        {
            awardsEarned = [];
            NewAwards = [];
        }
    }

    private static void GrantLadder((int Threshold, string Name)[] rungs, long count)
    {
        foreach (var (threshold, name) in rungs)
        {
            if (count >= threshold)
            {
                AddAward(name);
            }
        }
    }
}
