/*
 * Measures how well the copy rule tells independent games from copied ones. Deals are spread over
 * threads; each deal records one game per skill, then passes pairs of a posted game and a
 * recording to Note, which scores them and files the scores under a kind label, while Pace
 * collects the time between actions. The tables are printed only after the parallel loop has
 * ended, so they read the shared dictionaries without a lock. Labels steer the report: their
 * prefixes "independent" and "copy" decide the order of rows and which pairs enter the last
 * comparison.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.FairPlay;
using Solitaire.Server.Seeding;

// Calibrates the copy rule and the pace floor of ranked games on the computer players of every skill:
// on the same deals, independent games (one player's recording, another player's game) beside copies
// of the recording and their variants. Prints the similarity of each kind, the share of independent
// pairs a threshold would refuse, and the fastest pace the players ever show. Every game is
// reproducible from its deal and seeds, so a run with the same options prints the same figures.
var deals = Option("--deals", 400);
var threads = Option("--threads", 4);
// Moves only the refused column of the similarity tables. The verdict table calls IsCopy, which is
// not given this value.
var threshold = OptionDouble("--threshold", RankedGameSimilarity.CopyThreshold);
var skills = ComputerOpponents.Skills;
// Each floor is the smallest divisor of a share, so one set of pairs yields one table per floor.
int[] floors = [20, 50, 60, RankedGameSimilarity.MinMovesCompared, 80, 90];
double[] copiedShares = [0.9, 0.75, 0.5, 0.25];

// Each comparison keeps its common moves and the shorter game's moves, so the floor of the share can be varied afterwards.
var kinds = new Dictionary<string, List<(int Common, int Shorter, int Longer)>>(StringComparer.Ordinal);
// Guarded, like rhythms and verdicts, by the lock on kinds while the deals run.
var actionKinds = new Dictionary<string, List<(int Common, int Shorter, int Longer)>>(StringComparer.Ordinal);
var rhythms = new Dictionary<string, Distribution>(StringComparer.Ordinal);
var verdicts = new Dictionary<string, (int Refused, int Pairs)>(StringComparer.Ordinal);
// The four distributions are filled from many threads without an outer lock, because Distribution
// locks its own list.
var gaps = new Distribution("gap between consecutive actions (s)");
var windows = new Distribution("span of 10 consecutive actions (s)");
var moves = new Distribution("card moves per recording");
var wonMoves = new Distribution("card moves per won recording");

// Scores one pair and files it under its kind. The posted game comes first and the recording
// second, the order in which the rule receives them.
void Note(string kind, string posted, string recording)
{
    var (a, b) = (RankedGameSimilarity.MovesOf(posted), RankedGameSimilarity.MovesOf(recording));
    var (x, y) = (ActionsOf(posted), ActionsOf(recording));
    var rhythm = RankedGameSimilarity.RhythmOf(posted, recording);
    var isCopy = RankedGameSimilarity.IsCopy(posted, recording);
    // The comparisons above run outside the lock and only the filing is serialised. One lock
    // covers all four dictionaries, so a pair is entered in all of them together.
    lock (kinds)
    {
        {
            if (!rhythms.TryGetValue(kind, out var distribution))
            {
                rhythms[kind] = distribution = new Distribution(kind);
            }

            distribution.Add(rhythm);
        }

        // Counts refusals and pairs: a first pair that is refused gives (1, 1), and a second that
        // is not gives (1, 2).
        verdicts[kind] = verdicts.TryGetValue(kind, out var tally) ? (tally.Refused + (isCopy ? 1 : 0), tally.Pairs + 1) : (isCopy ? 1 : 0, 1);
        // CommonLength is given the moves in order, so the stored share ignores when they were
        // made.
        Add(kinds, kind, (CommonLength(a, b), Math.Min(a.Count, b.Count), Math.Max(a.Count, b.Count)));
        Add(actionKinds, kind, (CommonLength(x, y), Math.Min(x.Count, y.Count), Math.Max(x.Count, y.Count)));
    }
}

var clock = Stopwatch.StartNew();
// The upper bound is exclusive, hence deals + 1. Seeds come from the deal number and the tables
// sort their values, so the order in which threads finish does not change the similarity figures.
Parallel.For(1, deals + 1, new ParallelOptions { MaxDegreeOfParallelism = threads }, deal =>
{
    var level = deal;
    var drawCount = deal % 3 == 0 ? 3 : 1;
    // One generator serves the whole deal, so an extra or missing draw from it shifts the later
    // random choices of that deal.
    var random = new SubtractiveGenerator(deal);
    var recordings = new string[skills.Count];
    for (var i = 0; i < skills.Count; i++)
    {
        // Owners are numbered from 1, posters from 50 and copiers from 90 within a deal's hundred:
        // deal 7 uses 701, 750 and 790 onwards. The ranges stay apart with up to ten skills.
        var owner = new Player((deal * 100) + i + 1, skills[i].Attention);
        recordings[i] = PacedGame.Play(level, drawCount, owner, skills[i].Pace, owner.Seed);
        moves.Add(RankedGameSimilarity.MovesOf(recordings[i]).Count);
        if (PacedGame.IsWon(recordings[i]))
        {
            wonMoves.Add(RankedGameSimilarity.MovesOf(recordings[i]).Count);
        }

        Pace(recordings[i]);
    }

    // Independent pairs: every skill against every skill, each game by its own seed.
    for (var i = 0; i < skills.Count; i++)
    {
        for (var j = 0; j < skills.Count; j++)
        {
            // The seed depends on j and not on i, so one poster's game is compared with the
            // recordings of all skills.
            var poster = new Player((deal * 100) + 50 + j, skills[j].Attention);
            var posted = PacedGame.Play(level, drawCount, poster, skills[j].Pace, poster.Seed);
            Note(i == j ? "independent, same skill" : "independent, other skill", posted, recordings[i]);
        }
    }

    for (var i = 0; i < skills.Count; i++)
    {
        var recording = recordings[i];
        // Must match the player that made the recording: replaying the same seed and attention is
        // what makes the opening actions below a copy.
        var owner = new Player((deal * 100) + i + 1, skills[i].Attention);
        // Takes another skill by stepping three places round the list; with five skills, skill 4
        // is paired with skill 2.
        var copier = new Player((deal * 100) + 90 + i, skills[(i + 3) % skills.Count].Attention);
        // The final line end is trimmed first, since an empty last line would have no time field
        // for Restamp to read.
        var lines = recording.TrimEnd('\n').Split('\n').ToList();
        // Positions are indexes into lines, header included, so they can be compared with line
        // indexes directly.
        var movesAt = lines.Select((line, index) => (line, index)).Where(entry => entry.line.StartsWith("cm;", StringComparison.Ordinal)).Select(entry => entry.index).ToList();
        Note("copy, CRLF line ends and a blank line", recording.Replace("\n", "\r\n", StringComparison.Ordinal) + "\r\n", recording);
        Note("copy shifted 1 s earlier", Restamp(lines, at => Math.Max(0, at - 1)), recording);
        Note("copy at double speed", Restamp(lines, at => at / 2), recording);
        // A generator of its own keeps the jitter from using up draws of the deal's generator.
        var jitter = new SubtractiveGenerator(deal * 7919 + i);
        // The shift lies between -0.1 and +0.1 s: a draw of 0.75 moves 3.00 to 3.05. Stamps at 0
        // stay there, and the leading "~" keeps this kind out of the "copies, no partial" column.
        Note("~ copy, each stamp moved up to 0.1 s at random", Restamp(lines, at => at == 0 ? 0 : Math.Max(0, at + (0.2 * jitter.NextDouble()) - 0.1)), recording);
        if (movesAt.Count > 1)
        {
            var dropped = lines.Where((_, index) => index != movesAt[random.Next(movesAt.Count)]).ToList();
            Note("copy, one move dropped", string.Join('\n', dropped) + "\n", recording);
            // Without such a move the result is -1 and all lines are kept, so only the speed
            // differs.
            var lastHome = movesAt.LastOrDefault(index => lines[index].Split(';')[3].StartsWith("pl", StringComparison.Ordinal), -1);
            var doubled = lastHome < 0 ? lines : lines.Where((_, index) => index != lastHome).ToList();
            Note("copy at double speed, a foundation move dropped", Restamp(doubled, at => at / 2), recording);
        }

        var added = new List<string>(lines);
        // Starts at 1 so that the header stays first. The new move borrows the stamp of the line
        // before it, which keeps the times in order.
        var insertAt = 1 + random.Next(lines.Count - 1);
        added.Insert(insertAt, "cm;" + lines[insertAt - 1].Split(';')[1] + ";" + (random.Next(52) + 1).ToString(CultureInfo.InvariantCulture) + "00;pr1;pr2");
        Note("copy, one move added", string.Join('\n', added) + "\n", recording);

        var actions = PacedGame.ActionsOf(level, drawCount, owner);
        var fast = skills[i].Pace with { FirstLookSeconds = skills[i].Pace.FirstLookSeconds / 2, SecondsPerCardMove = skills[i].Pace.SecondsPerCardMove / 2, SecondsPerDraw = skills[i].Pace.SecondsPerDraw / 2, SecondsPerTurnOver = skills[i].Pace.SecondsPerTurnOver / 2 };
        // A hand-over at int.MaxValue is not reached, so the owner's whole game is replayed; at
        // half the times, more of it can fit before the match ends.
        Note("copy at double speed, played on past its end", PacedGame.Play(level, drawCount, owner, int.MaxValue, copier, fast, owner.Seed), recording);
        foreach (var share in copiedShares)
        {
            // Halves round to the even number: a quarter of 90 actions is 22.5 and hands over
            // after 22.
            var handOver = (int)Math.Round(actions * share);
            Note(string.Create(CultureInfo.InvariantCulture, $"first {share:P0} of the actions copied, then own play"), PacedGame.Play(level, drawCount, owner, handOver, copier, skills[i].Pace, owner.Seed), recording);
        }
    }
});

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{deals} deals (levels 1-{deals}, every third with three cards per draw), {skills.Count} skills, {clock.Elapsed.TotalSeconds:0} s"));
foreach (var (title, table, shownFloors) in new[] { ("card moves (the rule)", kinds, floors), ("every action, draws and turn-overs included (for comparison)", actionKinds, [RankedGameSimilarity.MinMovesCompared]) })
{
    foreach (var floor in shownFloors)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Similarity over {title}, share of the shorter game but of no fewer than {floor} moves; refused at {threshold:0.00} or more"));
        Console.WriteLine("| kind                                         |  pairs |   min |   p50 |   p90 |   p99 | p99.9 |   max | refused |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var (kind, pairs) in table.OrderBy(entry => entry.Key.StartsWith("independent", StringComparison.Ordinal) ? 0 : 1).ThenBy(entry => entry.Key, StringComparer.Ordinal))
        {
            var distribution = new Distribution(kind);
            foreach (var (common, shorter, _) in pairs)
            {
                // The floor keeps short games from scoring high on a few moves: 30 common moves of
                // 40 give 0.50 at floor 60, not 0.75. It also prevents division by zero.
                distribution.Add((double)common / Math.Max(shorter, floor));
            }

            Console.WriteLine(distribution.Row(threshold));
        }
    }
}

Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Rhythm: share of the shorter game's gaps (no fewer than {RankedGameSimilarity.MinRhythmGaps}) in the recording's rhythm; refused at {RankedGameSimilarity.RhythmThreshold:0.00} or more"));
Console.WriteLine("| kind                                         |  pairs |   min |   p50 |   p90 |   p99 | p99.9 |   max | refused |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
foreach (var (kind, distribution) in rhythms.OrderBy(entry => entry.Key.StartsWith("independent", StringComparison.Ordinal) ? 0 : 1).ThenBy(entry => entry.Key, StringComparer.Ordinal))
{
    Console.WriteLine(distribution.Row(RankedGameSimilarity.RhythmThreshold));
}

Console.WriteLine();
Console.WriteLine("The rule as the service applies it (moves, or moves in the recording's rhythm)");
Console.WriteLine("| kind                                         |  pairs | refused | share refused |");
Console.WriteLine("|---|---:|---:|---:|");
foreach (var (kind, (refused, pairs)) in verdicts.OrderBy(entry => entry.Key.StartsWith("independent", StringComparison.Ordinal) ? 0 : 1).ThenBy(entry => entry.Key, StringComparer.Ordinal))
{
    // A kind exists only once a pair was tallied, so pairs is at least 1.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {kind,-44} | {pairs,6} | {refused,7} | {(double)refused / pairs,12:P1} |"));
}

Console.WriteLine();
Console.WriteLine("Raw share (no floor) by the shorter game's card moves: highest for independent pairs, lowest for copies and variants");
Console.WriteLine("| shorter game's moves | independent pairs | independent max | variant pairs | variant min (all) | variant min (copies, no partial) |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|");
// The upper end of each band is exclusive, so a game of 10 moves falls in 10-19.
foreach (var (from, below) in new[] { (0, 10), (10, 20), (20, 30), (30, 40), (40, 50), (50, 60), (60, 80), (80, 1000) })
{
    var independent = kinds.Where(entry => entry.Key.StartsWith("independent", StringComparison.Ordinal)).SelectMany(entry => entry.Value).Where(pair => pair.Shorter >= from && pair.Shorter < below).ToList();
    // Pairs with an empty game are left out, because 0/0 is NaN and would become the minimum.
    var variants = kinds.Where(entry => !entry.Key.StartsWith("independent", StringComparison.Ordinal)).SelectMany(entry => entry.Value).Where(pair => pair.Shorter >= from && pair.Shorter < below && pair.Shorter > 0).ToList();
    var copies = kinds.Where(entry => entry.Key.StartsWith("copy", StringComparison.Ordinal)).SelectMany(entry => entry.Value).Where(pair => pair.Shorter >= from && pair.Shorter < below && pair.Shorter > 0).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {from}-{below - 1} | {independent.Count} | {(independent.Count == 0 ? double.NaN : independent.Max(pair => (double)pair.Common / Math.Max(1, pair.Shorter))):0.000} | {variants.Count} | {(variants.Count == 0 ? double.NaN : variants.Min(pair => (double)pair.Common / pair.Shorter)):0.000} | {(copies.Count == 0 ? double.NaN : copies.Min(pair => (double)pair.Common / pair.Shorter)):0.000} |"));
}

Console.WriteLine();
Console.WriteLine("Pace of the recordings (every skill's own pace); the last column counts values under the verifier's floor");
Console.WriteLine("| measure                                      |  count |   min |   p50 |   p90 |   p99 | p99.9 |   max | under |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
Console.WriteLine(gaps.Row(RankedGameVerifier.MinSecondsBetweenActions, below: true));
Console.WriteLine(windows.Row(RankedGameVerifier.MinSecondsForSustainedActions, below: true));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Card moves per recording: p50 {moves.Percentile(0.5):0}, max {moves.Max:0}; per won recording: min {wonMoves.Min:0}, p50 {wonMoves.Percentile(0.5):0} ({wonMoves.Count} won of {moves.Count})"));
// The cost of the rule on the longest pair a verified game allows: 1,220 actions posted against an older 1,800-action recording.
var longPosted = "sg;0;1;1;\n" + string.Concat(Enumerable.Range(0, 1220).Select(index => (index % 3 == 0 ? "cm;" : "dc;") + (index * 0.15).ToString("0.##", CultureInfo.InvariantCulture) + (index % 3 == 0 ? ";" + (index % 52).ToString(CultureInfo.InvariantCulture) + "00;pr1;pr2\n" : ";;;\n")));
// Card moves are 900 of the 1,800 actions, numbered modulo 51, against 407 numbered modulo 52 in
// the posted game.
var longRecording = "sg;0;1;1;\n" + string.Concat(Enumerable.Range(0, 1800).Select(index => (index % 2 == 0 ? "cm;" : "dc;") + (index * 0.1).ToString("0.##", CultureInfo.InvariantCulture) + (index % 2 == 0 ? ";" + (index % 51).ToString(CultureInfo.InvariantCulture) + "00;pr1;pr2\n" : ";;;\n")));
var timer = Stopwatch.StartNew();
for (var run = 0; run < 10; run++)
{
    _ = RankedGameSimilarity.IsCopy(longPosted, longRecording);
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The rule on the longest pair (1,220 against 1,800 actions): {timer.Elapsed.TotalMilliseconds / 10:0.0} ms a post"));
return 0;

void Pace(string recording)
{
    // The header is skipped because its first field is none of the four action codes.
    var times = recording.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split(';'))
        .Where(fields => fields[0] is "cm" or "dc" or "fd" or "ud").Select(fields => double.Parse(fields[1], CultureInfo.InvariantCulture)).ToList();
    for (var index = 1; index < times.Count; index++)
    {
        gaps.Add(times[index] - times[index - 1]);
        // Ten actions span nine gaps, so the first window ends at index 9; a recording of 12
        // actions gives 11 gaps and 3 windows.
        if (index >= 9)
        {
            windows.Add(times[index] - times[index - 9]);
        }
    }
}

// Rewrites the second field of every line, the header's too, so each line needs a number there.
// Times are rounded to hundredths, halves to even: 3.25 at double speed becomes 1.625 and is
// written as 1.62.
static string Restamp(List<string> lines, Func<double, double> change)
{
    var text = new StringBuilder();
    foreach (var line in lines)
    {
        var fields = line.Split(';');
        fields[1] = Math.Round(change(double.Parse(fields[1], CultureInfo.InvariantCulture)), 2).ToString("G15", CultureInfo.InvariantCulture);
        text.Append(string.Join(';', fields)).Append('\n');
    }

    return text.ToString();
}

// Leaves out the time and the last field, so "cm;3.2;1200;pr1;pr2" becomes "cm;1200;pr1" and a
// change of speed makes no difference. Both line ends are accepted because one variant is posted
// with CRLF.
static List<string> ActionsOf(string gameData) =>
    [.. gameData.Split(["\r\n", "\n"], StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split(';')).Where(fields => fields.Length == 5 && fields[0] is "cm" or "dc" or "fd" or "ud")
        .Select(fields => fields[0] + ";" + fields[2] + ";" + fields[3])];

// Length of the longest common subsequence: entries must match in order but may have others
// between them. A B C D and A C D E share A C D, so the result is 3; an empty list gives 0. Two
// rows suffice because each cell needs only the row above and the cell to its left.
static int CommonLength(IReadOnlyList<string> first, IReadOnlyList<string> second)
{
    var previous = new int[second.Count + 1];
    var current = new int[second.Count + 1];
    for (var i = 1; i <= first.Count; i++)
    {
        for (var j = 1; j <= second.Count; j++)
        {
            current[j] = first[i - 1] == second[j - 1] ? previous[j - 1] + 1 : Math.Max(previous[j], current[j - 1]);
        }

        (previous, current) = (current, previous);
    }

    // The rows are swapped after each pass, so the last finished row is in previous.
    return previous[second.Count];
}

// Does no locking itself; Note calls it while holding the lock on kinds.
static void Add(Dictionary<string, List<(int, int, int)>> table, string kind, (int, int, int) value)
{
    if (!table.TryGetValue(kind, out var list))
    {
        table[kind] = list = [];
    }

    list.Add(value);
}

// Uses the first occurrence of the name. A missing option, or one with nothing after it, gives the
// fallback, while a value that is no whole number throws.
int Option(string name, int fallback) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;

// The invariant culture makes the point the decimal sign on any machine, so 0.8 is read alike
// everywhere.
double OptionDouble(string name, double fallback) => Array.IndexOf(args, name) is var at and >= 0 && at + 1 < args.Length ? double.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
