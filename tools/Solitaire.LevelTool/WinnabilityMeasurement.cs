using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Solver;

namespace Solitaire.LevelTool;

/// <summary>
/// Settles every level's winnability with the solver under one and three cards per draw, on every
/// thread, and writes the file the game reads beside its catalogue. Every win is replayed on the
/// real board before it is stored. The file is written again every few seconds while verdicts are
/// found (through a file beside it that then replaces it), so a run that is stopped or killed keeps
/// what it settled. A verdict depends only on the
/// level, the draw count and the position budget, except that a solve cut off by the time budget on
/// a slow or busy machine stays unknown.
/// </summary>
internal static class WinnabilityMeasurement
{
    private static readonly TimeSpan SaveInterval = TimeSpan.FromSeconds(10);

    /// <summary>Solves and writes the file; false (with the reason on the error output) when it cannot start.</summary>
    public static bool Run(LevelToolOptions options)
    {
        var count = options.LevelCount;
        var verdicts = new SolverVerdict[count * 2];
        var milliseconds = new double[count * 2];
        var path = options.WinnabilityOutputPath;
        var carried = 0;

        // The stored file is read before any solve, so an unreadable one stops the run at once.
        LevelWinnability? stored = null;
        if (File.Exists(path))
        {
            try
            {
                stored = LevelWinnability.ReadFile(path);
            }
            catch (Exception exception) when (exception is InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read the winnability file {Path.GetFullPath(path)}: {exception.Message}");
                return false;
            }
        }

        if (options.OnlyUnknown)
        {
            if (stored is null)
            {
                Console.Error.WriteLine($"--only-unknown needs the winnability file to re-solve, and there is none at {Path.GetFullPath(path)}");
                return false;
            }

            // Stored verdicts are proofs, a win replayed or a search exhausted: only unknowns are worth another solve.
            var filled = stored.CarriedAcrossDrawCounts();
            carried = stored.Count(1, SolverVerdict.Unknown) + stored.Count(3, SolverVerdict.Unknown)
                - filled.Count(1, SolverVerdict.Unknown) - filled.Count(3, SolverVerdict.Unknown);
            for (var index = 0; index < count * 2; index++)
            {
                verdicts[index] = filled.Of(options.FirstLevel + (index / 2), index % 2 == 0 ? 1 : 3);
            }
        }

        // With one draw count chosen, the other's verdicts stay as stored and are not solved.
        if (options.DrawCount is not null && stored is not null && !options.OnlyUnknown)
        {
            for (var index = 0; index < count * 2; index++)
            {
                verdicts[index] = stored.Of(options.FirstLevel + (index / 2), DrawCountOf(index));
            }
        }

        var pending = Enumerable.Range(0, count * 2)
            .Where(index => options.DrawCount is null
                ? verdicts[index] == SolverVerdict.Unknown
                : DrawCountOf(index) == options.DrawCount && (!options.OnlyUnknown || verdicts[index] == SolverVerdict.Unknown))
            .ToArray();
        // A deal won with one card per draw is solved with three by the full search alone: the search with
        // one card per draw that a solve would end with can prove nothing more for it.
        var known = (SolverVerdict[])verdicts.Clone();
        var solvers = new ThreadLocal<KlondikeSolver>(() => NewSolver(own: false));
        var ownDrawCountSolvers = new ThreadLocal<KlondikeSolver>(() => NewSolver(own: true));
        var orderSolvers = new ThreadLocal<KlondikeSolver>(() => NewSolver(own: true));
        var clock = Stopwatch.StartNew();
        var done = 0;
        var failedReplays = 0;
        var outOfMemory = 0;
        var settledByOrders = 0;
        var saving = new object();
        var lastSave = TimeSpan.Zero;

        // Hard deals take thousands of times longer than easy ones: hand out one solve at a time.
        var work = Partitioner.Create(pending, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, index =>
        {
            var level = options.FirstLevel + (index / 2);
            var drawCount = index % 2 == 0 ? 1 : 3;
            var own = drawCount == 3 && known[index - 1] == SolverVerdict.Winnable;
            var result = Solve(own ? ownDrawCountSolvers : solvers, own, 0, out var ranOut);

            // A solve that stays unknown is tried again by full searches in other orders, which find
            // many of the wins the first order reaches only past the budget.
            var elapsed = result.Elapsed;
            for (var order = options.FirstOrder; order <= options.LastOrder && result.Verdict == SolverVerdict.Unknown && !ranOut; order++)
            {
                result = Solve(orderSolvers, own: true, order, out ranOut);
                elapsed += result.Elapsed;
                if (result.Verdict != SolverVerdict.Unknown)
                {
                    Interlocked.Increment(ref settledByOrders);
                }
            }

            result = result with { Elapsed = elapsed };

            // A win is stored only once its moves have won on the real board.
            var verdict = result.Verdict;
            if (verdict == SolverVerdict.Winnable && !SolutionReplay.WinsLevel(level, drawCount, result.Moves))
            {
                verdict = SolverVerdict.Unknown;
                Interlocked.Increment(ref failedReplays);
                Console.Error.WriteLine($"level {level}, draw {drawCount}: the solution did not win on the board; stored as unknown");
            }

            verdicts[index] = verdict;
            if (verdict != SolverVerdict.Unknown)
            {
                SaveNowAndThen();
            }

            milliseconds[index] = result.Elapsed.TotalMilliseconds;
            var finished = Interlocked.Increment(ref done);
            if (finished % 500 == 0)
            {
                Console.Error.WriteLine($"{finished} solves, {clock.Elapsed.TotalSeconds:F0} s");
            }

            SolverResult Solve(ThreadLocal<KlondikeSolver> pool, bool own, int order, out bool ranOut)
            {
                ranOut = false;
                try
                {
                    var solver = pool.Value!;
                    solver.Order = order;
                    return solver.SolveLevel(level, drawCount, options.Limits);
                }
                catch (OutOfMemoryException)
                {
                    // A solve whose table outgrows the memory leaves its level unknown; the thread starts
                    // afresh, so the run and every verdict found so far are kept.
                    pool.Value = NewSolver(own);
                    GC.Collect();
                    Interlocked.Increment(ref outOfMemory);
                    Console.Error.WriteLine($"level {level}, draw {drawCount}: the solve ran out of memory; stored as unknown");
                    ranOut = true;
                    return new SolverResult(SolverVerdict.Unknown, [], 0, TimeSpan.Zero);
                }
            }
        });
        clock.Stop();

        var solved = Found();
        var filledIn = solved.CarriedAcrossDrawCounts();
        carried += solved.Count(1, SolverVerdict.Unknown) + solved.Count(3, SolverVerdict.Unknown)
            - filledIn.Count(1, SolverVerdict.Unknown) - filledIn.Count(3, SolverVerdict.Unknown);
        var winnability = Overlaid(filledIn);
        var levelsInFile = winnability.DrawOne.Length;
        lock (saving)
        {
            Save(winnability);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"winnability of levels {options.FirstLevel} to {options.FirstLevel + count - 1}: {pending.Length} solves of at most {options.Limits.MaxPositions} positions or {options.Limits.MaxTime.TotalSeconds:F0} s, {clock.Elapsed.TotalSeconds:F1} s on {options.Threads} threads; {carried} verdicts carried over from the other draw count, {failedReplays} solutions that did not replay, {outOfMemory} solves out of memory{(options.LastOrder >= options.FirstOrder ? $"; {settledByOrders} settled by searches in orders {options.FirstOrder} to {options.LastOrder}" : "")}"));
        foreach (var drawCount in new[] { 1, 3 })
        {
            var times = pending.Where(index => index % 2 == (drawCount == 1 ? 0 : 1)).Select(index => milliseconds[index]).Order().DefaultIfEmpty(0).ToArray();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"draw {drawCount}, levels {winnability.FirstLevel} to {winnability.FirstLevel + levelsInFile - 1}: winnable {Share(winnability.Count(drawCount, SolverVerdict.Winnable))}, not winnable {Share(winnability.Count(drawCount, SolverVerdict.NotWinnable))}, unknown {Share(winnability.Count(drawCount, SolverVerdict.Unknown))}; median {times[times.Length / 2]:F2} ms, p99 {times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))]:F0} ms, total {times.Sum() / 1000:F0} s"));
        }

        Console.WriteLine($"wrote {Path.GetFullPath(path)}");

        return true;

        // The verdicts of this run's levels as they stand.
        LevelWinnability Found()
            => LevelWinnability.From(options.FirstLevel, [.. Enumerable.Range(0, count).Select(i => (verdicts[2 * i], verdicts[(2 * i) + 1]))]);

        // The file: a run over part of the levels keeps the stored verdicts of the others.
        LevelWinnability Overlaid(LevelWinnability filled) => stored?.OverlaidWith(filled) ?? filled;

        // Writes the verdicts found so far when the last write is a few seconds old; a thread that finds
        // another writing goes on solving.
        void SaveNowAndThen()
        {
            if (clock.Elapsed - lastSave < SaveInterval || !Monitor.TryEnter(saving))
            {
                return;
            }

            try
            {
                Save(Overlaid(Found().CarriedAcrossDrawCounts()));
                lastSave = clock.Elapsed;
            }
            finally
            {
                Monitor.Exit(saving);
            }
        }

        // The whole file is written beside the old one first and then takes its place, so the file is
        // never left half written.
        void Save(LevelWinnability winnability)
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            var next = full + ".next";
            using (var stream = File.Create(next))
            {
                XmlMapping.Write(stream, winnability);
            }

            File.Move(next, full, overwrite: true);
        }

        static int DrawCountOf(int index) => index % 2 == 0 ? 1 : 3;

        static KlondikeSolver NewSolver(bool own) => new() { AcrossDrawCounts = !own };

        string Share(int n) => string.Create(CultureInfo.InvariantCulture, $"{n} ({n / (double)Math.Max(1, levelsInFile):P2})");
    }
}
