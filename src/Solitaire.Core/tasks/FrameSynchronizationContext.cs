namespace Solitaire.Core.Tasks;

/// <summary>
/// The synchronisation context of one <see cref="FrameTaskRunner"/>: continuations posted from any
/// thread wait in a queue until the runner's next frame runs them on the frame loop's thread. Once
/// the runner has closed, queued and later continuations are dropped, so its tasks never resume.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly Lock queueLock = new();
    private readonly ManualResetEventSlim workPosted = new(false);
    // Handed out when nothing is queued, so a frame without work allocates nothing; never written to.
    private static readonly List<(SendOrPostCallback Callback, object? State)> NothingQueued = [];

    private List<(SendOrPostCallback Callback, object? State)> queue = [];
    private bool closed;

    /// <summary>Called on the posting thread after work was queued, so a sleeping frame loop wakes for it.</summary>
    public Action? Posted { get; set; }

    public bool IsClosed
    {
        get
        {
            lock (queueLock)
            {
                return closed;
            }
        }
    }

    public int QueuedCount
    {
        get
        {
            lock (queueLock)
            {
                return queue.Count;
            }
        }
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (queueLock)
        {
            if (closed)
            {
                return;
            }

            queue.Add((d, state));
            workPosted.Set();
        }

        Posted?.Invoke();
    }

    // A synchronous send from another thread would block it on the frame loop; no code of ours needs one.
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The frame loop's context takes posted work only.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Takes the work queued so far; work posted while it runs waits for the next frame, so a task
    /// that yields (Task.Yield) resumes one frame later and a frame always ends.
    /// </summary>
    public List<(SendOrPostCallback Callback, object? State)> TakeQueued()
    {
        lock (queueLock)
        {
            workPosted.Reset();
            if (queue.Count == 0)
            {
                return NothingQueued;
            }

            var taken = queue;
            queue = [];
            return taken;
        }
    }

    public void Close()
    {
        lock (queueLock)
        {
            closed = true;
            queue.Clear();

            // Wakes anyone waiting for work so they see the runner closed.
            workPosted.Set();
        }
    }

    public bool WaitForWork(TimeSpan timeout) => workPosted.Wait(timeout);
}
