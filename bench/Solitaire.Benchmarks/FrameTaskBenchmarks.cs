/*
 * Compares two runners that share one GameTime: one holds 100 looping tasks, the other none, so
 * the idle figure is the cost of a frame without anything to resume.
 */
using BenchmarkDotNet.Attributes;
using Solitaire.Core.Tasks;

namespace Solitaire.Benchmarks;

/// <summary>The frame loop's cost of resuming tasks: 100 tasks that each yield once per frame.</summary>
[MemoryDiagnoser]
public class FrameTaskBenchmarks
{
    private GameTime time = null!;
    private FrameTaskRunner runner = null!;
    private FrameTaskRunner idleRunner = null!;
    private bool running;

    [GlobalSetup]
    public void Setup()
    {
        time = new GameTime();
        runner = new FrameTaskRunner(time);
        idleRunner = new FrameTaskRunner(time);
        running = true;
        for (var task = 0; task < 100; task++)
        {
            runner.Start(async _ =>
            {
                // The lambda reads the field, not a copy, so Cleanup can end the loops through it.
                while (running)
                {
                    await Task.Yield();
                }
            });
        }

        runner.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Cleared before the runners are disposed, so a task that is still resumed leaves its loop
        // instead of yielding again.
        running = false;
        runner.Dispose();
        idleRunner.Dispose();
    }

    [Benchmark]
    public void FrameResumingAHundredTasks()
    {
        time.Advance(1.0 / 60);
        runner.RunFrame();
    }

    [Benchmark]
    public void IdleFrame()
    {
        time.Advance(1.0 / 60);
        idleRunner.RunFrame();
    }
}
