using Solitaire.Core.Tasks;

namespace Solitaire.Core.Tests.Tasks;

/// <summary>A hand-driven frame loop: one game clock and one runner, pumped by the test's thread.</summary>
internal sealed class FramePump : IDisposable
{
    // Only reached when a loopback answer never comes; a passing test never waits this long.
    private static readonly TimeSpan IoPatience = TimeSpan.FromSeconds(20);

    public FramePump()
    {
        Runner = new FrameTaskRunner(Time);
    }

    public GameTime Time { get; } = new();

    public FrameTaskRunner Runner { get; }

    public void Frame(double seconds = 1.0 / 30)
    {
        Time.Advance(seconds);
        Runner.RunFrame();
    }

    public void Frames(int count, double seconds = 1.0 / 30)
    {
        for (var frame = 0; frame < count; frame++)
        {
            Frame(seconds);
        }
    }

    /// <summary>Runs frames until the condition holds, waiting for real I/O between frames.</summary>
    public void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + IoPatience;
        Frame();
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The frame loop never reached the expected state.");
            }

            Runner.WaitForWork(TimeSpan.FromMilliseconds(200));
            Frame();
        }
    }

    /// <summary>Runs frames until the task has ended.</summary>
    public FrameTask RunToEnd(FrameTask task)
    {
        if (!task.IsStarted)
        {
            Runner.Start(task);
        }

        Until(() => task.IsEnded);
        return task;
    }

    public void Dispose() => Runner.Dispose();
}
