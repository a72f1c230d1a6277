namespace Solitaire.Core.Tasks;

/// <summary>
/// Runs <see cref="FrameTask"/>s on the frame loop: each frame, <see cref="RunFrame"/> resumes the
/// tasks whose awaited work (a request, a timed wait, a yield) has completed since the last frame, on
/// the thread that calls it. A screen owns one runner and closes it when the screen closes; closing
/// cancels the runner's token, so requests in flight are aborted and waits cancelled, and the
/// runner never resumes any of its tasks again: no callback of a closed screen's task ever runs.
/// </summary>
/// <remarks>
/// <para>The frame loop's order each frame: advance the shared <see cref="GameTime"/> by the frame's
/// real time (<see cref="GameTime.Advance"/>), then call <see cref="RunFrame"/> on every open runner.
/// Tests do the same by hand.</para>
/// <para>While a task's work runs, the runner's synchronisation context is current, so every
/// <c>await</c> in it comes back to the runner; work that is ready resumes in the next frame, and
/// <c>await Task.Yield()</c> waits exactly one frame. Code inside a task must not block on tasks
/// (Task.Wait, .Result): the frame loop would stop.</para>
/// <para><see cref="Start(FrameTask)"/> and <see cref="Close"/> may be called from any thread;
/// <see cref="RunFrame"/> belongs to the frame loop's thread.</para>
/// </remarks>
public sealed class FrameTaskRunner : IDisposable
{
    private readonly FrameSynchronizationContext context = new();
    private readonly CancellationTokenSource closing;
    private readonly CancellationToken closingToken;
    private readonly Lock tasksLock = new();
    private readonly HashSet<FrameTask> activeTasks = [];
    private bool closed;
    private bool inFrame;

    /// <summary>Makes an open runner whose timed waits count the given game time.</summary>
    public FrameTaskRunner(GameTime time)
    {
        ArgumentNullException.ThrowIfNull(time);
        Time = time;
        closing = new CancellationTokenSource();

        // Kept apart from its source, so the token stays readable after Dispose.
        closingToken = closing.Token;
    }

    /// <summary>The game time that the runner's timed waits count.</summary>
    public GameTime Time { get; }

    /// <summary>Cancelled when the runner closes; every task's work receives it.</summary>
    public CancellationToken ClosingToken => closingToken;

    /// <summary>True once <see cref="Close"/> has run.</summary>
    public bool IsClosed
    {
        get
        {
            lock (tasksLock)
            {
                return closed;
            }
        }
    }

    /// <summary>
    /// Called on the posting thread whenever a continuation is queued for the next frame (a request
    /// answered, a worker's result, a started task), so a frame loop sleeping between frames can wake.
    /// </summary>
    public Action? WorkPosted
    {
        get => context.Posted;
        set => context.Posted = value;
    }

    /// <summary>True when continuations are queued for the next frame (a task that yielded, or work posted from another thread).</summary>
    public bool HasQueuedWork => context.QueuedCount > 0;

    /// <summary>The number of started tasks that have not ended.</summary>
    public int ActiveCount
    {
        get
        {
            lock (tasksLock)
            {
                return activeTasks.Count;
            }
        }
    }

    /// <summary>
    /// Starts a cold task: its work begins at the runner's next frame. A task started on a closed
    /// runner is cancelled at once and its work never runs. A failure of the work is written to the
    /// diagnostic log when the task ends; cancellation by the runner's closing is not.
    /// </summary>
    /// <returns>The task, for chaining and for looking at its status.</returns>
    /// <exception cref="InvalidOperationException">The task was started before.</exception>
    public FrameTask Start(FrameTask task)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.MarkStarted();
        lock (tasksLock)
        {
            if (closed)
            {
                task.MarkAbandoned();
                return task;
            }

            activeTasks.Add(task);
        }

        context.Post(_ => Begin(task), null);
        return task;
    }

    /// <summary>Makes a task of <paramref name="work"/> and starts it (see <see cref="Start(FrameTask)"/>).</summary>
    public FrameTask Start(Func<CancellationToken, Task> work, string name = "task") => Start(new FrameTask(work, name));

    /// <summary>A wait of that many seconds of game time, cancelled when the runner closes.</summary>
    public Task Delay(double seconds) => Time.Delay(seconds, closingToken);

    /// <summary>
    /// Runs one frame: every continuation that became ready since the last frame, in the order they
    /// became ready, on the calling thread. Continuations that become ready while the frame runs wait
    /// for the next frame. An error escaping a continuation is logged and the frame goes on. Does
    /// nothing once the runner is closed, and stops at once when a continuation closes it.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from inside one of the runner's own continuations.</exception>
    public void RunFrame()
    {
        if (inFrame)
        {
            throw new InvalidOperationException("A frame of this runner is already running on this thread.");
        }

        var ready = context.TakeQueued();
        if (ready.Count == 0)
        {
            return;
        }

        var previous = SynchronizationContext.Current;
        inFrame = true;
        SynchronizationContext.SetSynchronizationContext(context);
        try
        {
            for (var index = 0; index < ready.Count && !context.IsClosed; index++)
            {
                try
                {
                    ready[index].Callback(ready[index].State);
                }
                catch (Exception error)
                {
                    DiagnosticLog.Exception("A frame task's continuation failed", error);
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
            inFrame = false;
        }
    }

    /// <summary>
    /// Closes the runner: every task that has not ended becomes cancelled and is never resumed, its
    /// token is cancelled (aborting requests in flight), and later starts are cancelled at once.
    /// Closing twice does nothing more.
    /// </summary>
    public void Close()
    {
        List<FrameTask> abandoned;
        lock (tasksLock)
        {
            if (closed)
            {
                return;
            }

            closed = true;
            abandoned = [.. activeTasks];
            activeTasks.Clear();
        }

        // The context closes before the token is cancelled, so the continuations that cancellation
        // makes ready are dropped instead of running.
        context.Close();
        foreach (var task in abandoned)
        {
            task.MarkAbandoned();
        }

        closing.Cancel();
    }

    /// <summary>Closes the runner (see <see cref="Close"/>).</summary>
    public void Dispose()
    {
        Close();
        closing.Dispose();
    }

    /// <summary>Blocks until work is ready for a frame or the runner closes; for tests that wait on real I/O.</summary>
    internal bool WaitForWork(TimeSpan timeout) => context.WaitForWork(timeout);

    private async void Begin(FrameTask task)
    {
        try
        {
            await task.RunStartedAsync(closingToken).ConfigureAwait(true);
        }
        catch (OperationCanceledException) when (closingToken.IsCancellationRequested)
        {
            // The runner closed; the task ends silently.
        }
        catch (Exception error)
        {
            DiagnosticLog.Exception($"The task \"{task.Name}\" failed", error);
        }
        finally
        {
            lock (tasksLock)
            {
                activeTasks.Remove(task);
            }
        }
    }
}
