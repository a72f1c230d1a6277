namespace Solitaire.Core.Engine;

/// <summary>
/// What a board needs from outside the game: the clock, the pause between the steps of the automatic
/// finish, the worker that runs it, the pick of a random level and the place where a failure of the
/// streak watcher is reported. Production boards use <see cref="Default"/>; tests pass their own to
/// run the automatic finish in virtual time.
/// </summary>
public sealed record GameBoardServices
{
    /// <summary>
    /// The services of boards made without explicit ones. The app shell replaces it once at start-up
    /// (for example with <see cref="ReportError"/> set to the event-logging client); boards keep the
    /// value they were made with.
    /// </summary>
    public static GameBoardServices Default { get; set; } = new();

    /// <summary>The local clock: start time, elapsed times and record time stamps.</summary>
    public IClock Clock { get; init; } = SystemClock.Instance;

    /// <summary>Blocks the automatic finish's worker between its steps (100 ms per card, 2 s at the end).</summary>
    public Action<TimeSpan> Sleep { get; init; } = Thread.Sleep;

    /// <summary>Starts the automatic finish on a worker and returns at once; by default a thread-pool task.</summary>
    public Func<Action, Task> StartWorker { get; init; } = work => Task.Run(work);

    /// <summary>
    /// Picks the level of a board made for level -1 (a random deal), from 0 to 9999. The default is
    /// time-seeded; the level catalogue can supply its own pick.
    /// </summary>
    public Func<int> PickRandomLevel { get; init; } = () => System.Random.Shared.Next(0, 10000);

    /// <summary>
    /// Receives an error caught inside the streak watcher, after it is written to the diagnostic log.
    /// The app shell sets it to send the error to the event-logging service; none means the diagnostic
    /// log only. It may run on any thread and must not throw (a throw is logged and dropped).
    /// </summary>
    public Action<Exception>? ReportError { get; init; }
}
