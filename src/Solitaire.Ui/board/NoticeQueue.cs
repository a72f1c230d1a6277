namespace Solitaire.Ui.Board;

/// <summary>
/// Names of changes announced by a model, kept for the next frame's update. In the app they arrive on the
/// frame loop (the automatic finish runs there too), but a model may announce from another thread, so
/// the announcing thread only appends under the lock; the frame loop drains the
/// queue while holding the same lock, so a notice that comes during the drain waits for the next frame.
/// </summary>
public sealed class NoticeQueue
{
    private readonly Queue<string> names = new();
    private readonly Lock queueLock = new();

    public void Add(string? name)
    {
        lock (queueLock)
        {
            names.Enqueue(name ?? "");
        }
    }

    public int Count
    {
        get
        {
            lock (queueLock)
            {
                return names.Count;
            }
        }
    }

    /// <summary>When names are queued, removes them all and runs <paramref name="redraw"/> once under the lock.</summary>
    public bool DrainAll(Action redraw)
    {
        ArgumentNullException.ThrowIfNull(redraw);
        lock (queueLock)
        {
            if (names.Count == 0)
            {
                return false;
            }

            names.Clear();
            redraw();
            return true;
        }
    }

    /// <summary>Takes the queued names one by one, oldest first, handing each to <paramref name="handle"/> under the lock.</summary>
    public void DrainEach(Action<string> handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        lock (queueLock)
        {
            while (names.TryDequeue(out var name))
            {
                handle(name);
            }
        }
    }
}
