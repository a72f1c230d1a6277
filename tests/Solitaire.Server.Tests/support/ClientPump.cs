using Solitaire.Core.Tasks;

namespace Solitaire.Server.Tests.Support;

/// <summary>A hand-driven frame loop for the game's service client: one clock and one runner, pumped by the test.</summary>
internal sealed class ClientPump : IDisposable
{
    // Only reached when a loopback answer never comes; a passing test never waits this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly GameTime time = new();
    private readonly FrameTaskRunner runner;

    public ClientPump() => runner = new FrameTaskRunner(time);

    /// <summary>Runs frames until the task has ended, waiting for real I/O between frames.</summary>
    public void RunToEnd(FrameTask task)
    {
        runner.Start(task);
        var deadline = DateTime.UtcNow + Patience;
        while (!task.IsEnded)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The service client's task never ended.");
            }

            Thread.Sleep(5);
            time.Advance(1.0 / 30);
            runner.RunFrame();
        }
    }

    public void Dispose() => runner.Dispose();
}
