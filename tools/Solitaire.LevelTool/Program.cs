using System.Diagnostics;
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.LevelTool;

// Measures the level catalogue: the computer player plays every level many times with one and with
// three cards per draw, and the share of games won becomes the level's win rate, which decides its
// difficulty class. Every game is reproducible from its level, draw count and tie-break seed, so a
// run with the same options writes the same file on any machine and with any number of threads.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(LevelToolOptions.Usage);
    return 0;
}

var options = LevelToolOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(LevelToolOptions.Usage);
    return 2;
}

if (options.MeasuresWinnability && !WinnabilityMeasurement.Run(options))
{
    return 2;
}

if (!options.MeasuresWinRates)
{
    return 0;
}

var pace = HumanPace.Casual;
var results = new LevelMeasurement[options.LevelCount];
var clock = Stopwatch.StartNew();
var done = 0;
Parallel.For(0, options.LevelCount, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, index =>
{
    results[index] = LevelMeasurement.Of(options.FirstLevel + index, options.AttemptsPerDrawCount, options.Attention, pace);
    var finished = Interlocked.Increment(ref done);
    if (finished % 1000 == 0)
    {
        Console.Error.WriteLine($"{finished} levels, {clock.Elapsed.TotalSeconds:F0} s");
    }
});
clock.Stop();

var levels = new Levels();
levels.AddRange(results.Select(result => result.Level));
var folder = Path.GetDirectoryName(Path.GetFullPath(options.OutputPath));
if (!string.IsNullOrEmpty(folder))
{
    Directory.CreateDirectory(folder);
}

using (var stream = File.Create(options.OutputPath))
{
    XmlMapping.Write(stream, levels);
}

var games = results.Sum(result => (long)result.Level.Attempts);
var perDrawCount = games / 2.0;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels {options.FirstLevel} to {options.FirstLevel + options.LevelCount - 1}, {options.AttemptsPerDrawCount} games per draw count, attention {options.Attention}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"games {games}, {clock.Elapsed.TotalSeconds:F1} s, {games / clock.Elapsed.TotalSeconds:F0} games/s on {options.Threads} threads, {results.Sum(r => r.Actions) / (double)games:F1} actions per game"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"win rate: draw 1 {results.Sum(r => r.WinsDrawOne) / perDrawCount:P2}, draw 3 {results.Sum(r => r.WinsDrawThree) / perDrawCount:P2}"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels won at least once: draw 1 {results.Count(r => r.WinsDrawOne > 0)}, draw 3 {results.Count(r => r.WinsDrawThree > 0)}"));
string[] labels = [LevelDifficulty.Easy, LevelDifficulty.Medium, LevelDifficulty.Hard, LevelDifficulty.CrazyNinja, LevelDifficulty.UnSolved, LevelDifficulty.UnKnown];
foreach (var label in labels)
{
    var members = levels.Where(level => level.Difficulty == label).ToList();
    var won = members.Where(level => level.Wins > 0).ToList();
    var seconds = won.Count == 0 ? 0 : won.Average(level => level.AvgSeconds);
    var moves = won.Count == 0 ? 0 : won.Average(level => level.AvgMoves);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label,-10} {members.Count,6} levels, average winning game {moves:F0} moves, {seconds:F0} s"));
}

Console.WriteLine($"wrote {Path.GetFullPath(options.OutputPath)}");
return 0;
