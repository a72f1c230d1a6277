namespace Solitaire.Core.Tasks;

/// <summary>
/// A piece of long-running work of the frame loop (a request, a download, a timed wait), made cold:
/// making one runs nothing. The work runs once started, either on a <see cref="FrameTaskRunner"/>
/// (<see cref="FrameTaskRunner.Start(FrameTask)"/>) or inside another task's work
/// (<see cref="RunAsync"/>), and resumes on the runner's frames. A task runs at most once.
/// </summary>
/// <remarks>
/// The work is an asynchronous delegate that receives the cancellation token of its runner; it
/// should hand that token to every wait and request, and it is never resumed after its runner
/// has closed.
/// </remarks>
public sealed class FrameTask
{
    private readonly Func<CancellationToken, Task> work;
    private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int started;

    /// <summary>Makes a cold task; <paramref name="work"/> is not called until the task is started.</summary>
    /// <param name="work">The work, given the token that is cancelled when the runner closes.</param>
    /// <param name="name">A name for the diagnostic log when the work fails.</param>
    public FrameTask(Func<CancellationToken, Task> work, string name = "task")
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(name);
        this.work = work;
        Name = name;
    }

    /// <summary>The name written to the diagnostic log when the work fails.</summary>
    public string Name { get; }

    /// <summary>Where the task is in its life; changes on the frame loop's thread.</summary>
    public FrameTaskStatus Status { get; private set; } = FrameTaskStatus.Created;

    /// <summary>The error that ended the work, when <see cref="Status"/> is <see cref="FrameTaskStatus.Faulted"/>.</summary>
    public Exception? Exception { get; private set; }

    /// <summary>True once the task has been started, even if its work has not begun yet.</summary>
    public bool IsStarted => Volatile.Read(ref started) != 0;

    /// <summary>
    /// Completes when the task ends: successfully when the work ran to its end, faulted with the work's
    /// error, cancelled when the work was cancelled or abandoned by a closing runner.
    /// </summary>
    public Task Completion => completion.Task;

    /// <summary>True once the work ran to its end, failed or was cancelled.</summary>
    public bool IsEnded => Status is FrameTaskStatus.RanToCompletion or FrameTaskStatus.Faulted or FrameTaskStatus.Canceled;

    /// <summary>
    /// Runs the work now as part of the calling task's work (on the caller's context, with the
    /// caller's token), so one task can run another to its end. Errors and cancellation reach the
    /// caller through the returned task.
    /// </summary>
    /// <exception cref="InvalidOperationException">The task was started before.</exception>
    public async Task RunAsync(CancellationToken cancellationToken)
    {
        MarkStarted();
        await RunStartedAsync(cancellationToken).ConfigureAwait(true);
    }

    internal void MarkStarted()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
        {
            throw new InvalidOperationException($"The task \"{Name}\" was already started; a task runs once.");
        }

        Status = FrameTaskStatus.Running;
    }

    internal async Task RunStartedAsync(CancellationToken cancellationToken)
    {
        try
        {
            cancellationToken.ThrowIfCancellationRequested();

            // ConfigureAwait(true): the rest of the task, and the caller's code after it, belongs to the frame loop.
            await work(cancellationToken).ConfigureAwait(true);
            Status = FrameTaskStatus.RanToCompletion;
            completion.TrySetResult();
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            Status = FrameTaskStatus.Canceled;
            completion.TrySetCanceled(cancellationToken);
            throw;
        }
        catch (Exception error)
        {
            Exception = error;
            Status = FrameTaskStatus.Faulted;
            completion.TrySetException(error);
            throw;
        }
    }

    internal void MarkAbandoned()
    {
        if (!IsEnded)
        {
            Status = FrameTaskStatus.Canceled;
        }

        completion.TrySetCanceled();
    }
}
