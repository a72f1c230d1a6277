namespace Solitaire.Core.Tasks;

/// <summary>
/// The game clock of the frame loop: seconds of game time that advance by each frame's real time
/// multiplied by <see cref="TimeScale"/>, and the timed waits that count them. A time scale of 0
/// (the game hidden) stops game time and with it every timed wait.
/// </summary>
/// <remarks>
/// The frame loop calls <see cref="Advance"/> once per frame, before it runs its task runners, so a
/// wait that falls due in a frame resumes in that same frame. <see cref="Advance"/> and the time scale
/// belong to the frame loop's thread; <see cref="Delay"/> may be called from any thread.
/// </remarks>
public sealed class GameTime
{
    // Frame times are sums of binary fractions such as 1/30; a wait of 3 seconds must not miss its
    // frame because 90 of them add up to 2.9999999999.
    private const double DueTolerance = 1e-9;

    private readonly Lock waitsLock = new();
    private readonly List<TimedWait> waits = [];
    private double timeScale = 1;

    /// <summary>Seconds of game time since the clock was made.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds that the last <see cref="Advance"/> added (real time times the scale).</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Real seconds since the clock was made, whatever the time scale.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>How fast game time runs against real time: 1 normally, 0 while the game is hidden.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative, not a number or infinite.</exception>
    public double TimeScale
    {
        get => timeScale;
        set
        {
            if (!double.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite number of 0 or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>
    /// Moves game time on by one frame of <paramref name="realDeltaSeconds"/> real seconds and
    /// completes every timed wait that has fallen due. Waits complete in the order of their due times.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The frame time is negative, not a number or infinite.</exception>
    public void Advance(double realDeltaSeconds)
    {
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(realDeltaSeconds), realDeltaSeconds, "A frame lasts a finite number of seconds, 0 or more.");
        }

        UnscaledTime += realDeltaSeconds;
        DeltaTime = realDeltaSeconds * timeScale;
        Time += DeltaTime;

        List<TimedWait>? due = null;
        lock (waitsLock)
        {
            for (var index = waits.Count - 1; index >= 0; index--)
            {
                if (waits[index].DueTime <= Time + DueTolerance)
                {
                    (due ??= []).Add(waits[index]);
                    waits.RemoveAt(index);
                }
            }
        }

        if (due is null)
        {
            return;
        }

        due.Sort(static (left, right) => left.DueTime.CompareTo(right.DueTime));
        foreach (var wait in due)
        {
            wait.Complete();
        }
    }

    /// <summary>
    /// A wait of <paramref name="seconds"/> seconds of game time from now. It completes in the first
    /// <see cref="Advance"/> that brings game time to its due time (a wait of 0 seconds in the next one)
    /// and is cancelled with the token. Awaited inside a frame task, the task resumes on its runner.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The number of seconds is negative or not a number.</exception>
    public Task Delay(double seconds, CancellationToken cancellationToken = default)
    {
        if (double.IsNaN(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait lasts 0 seconds or more.");
        }

        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellationToken);
        }

        var wait = new TimedWait(Time + seconds);
        lock (waitsLock)
        {
            waits.Add(wait);
        }

        if (cancellationToken.CanBeCanceled)
        {
            wait.Registration = cancellationToken.Register(() =>
            {
                lock (waitsLock)
                {
                    waits.Remove(wait);
                }

                wait.Cancel(cancellationToken);
            });
        }

        return wait.Task;
    }

    /// <summary>
    /// The game time at which the earliest pending timed wait falls due, or null when none waits. A
    /// frame loop that sleeps while nothing changes wakes by then, so the wait ends on time.
    /// </summary>
    public double? NextDueTime
    {
        get
        {
            lock (waitsLock)
            {
                double? earliest = null;
                foreach (var wait in waits)
                {
                    if (earliest is not { } soonest || wait.DueTime < soonest)
                    {
                        earliest = wait.DueTime;
                    }
                }

                return earliest;
            }
        }
    }

    /// <summary>The number of timed waits that have neither fallen due nor been cancelled.</summary>
    public int PendingWaitCount
    {
        get
        {
            lock (waitsLock)
            {
                return waits.Count;
            }
        }
    }

    private sealed class TimedWait(double dueTime)
    {
        // Continuations must never run inside Advance: they belong on the runner whose task awaits.
        private readonly TaskCompletionSource completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public double DueTime { get; } = dueTime;

        public CancellationTokenRegistration Registration { get; set; }

        public Task Task => completion.Task;

        public void Complete()
        {
            Registration.Dispose();
            completion.TrySetResult();
        }

        public void Cancel(CancellationToken cancellationToken) => completion.TrySetCanceled(cancellationToken);
    }
}
