namespace Solitaire.Core.Engine;

/// <summary>
/// What a board needs from outside the game: the clock, the pause between the steps of the automatic
/// finish, what runs it, the pick of a random level and the place where a failure of the streak
/// watcher is reported. Production boards use <see cref="Default"/>; tests pass their own to run the
/// automatic finish in virtual time.
/// </summary>
/// <remarks>
/// The automatic finish is cooperative work: it changes the board only in its steps, between its
/// pauses, and its pauses must resume on the board's own thread (a board refuses any other). The app's
/// frame loop runs it as one of its frame tasks with pauses of game time, so the board changes on the
/// frame loop's thread only. Without a frame loop (tools, the service, tests) the default pauses take
/// no time: the finish runs to its end on the calling thread as soon as the move that started it has ended.
/// </remarks>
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

    /// <summary>
    /// The pause between the steps of the automatic finish (100 ms per card, 2 s at the end), given the
    /// finish's cancellation token; the finish resumes where the returned task completes. By default
    /// none: a task already completed.
    /// </summary>
    public Func<TimeSpan, CancellationToken, Task> Pause { get; init; } = (_, _) => Task.CompletedTask;

    /// <summary>
    /// Runs the automatic finish, given as its cooperative work, and returns the task of that run. By
    /// default the work starts at once on the calling thread; the frame loop runs it as a frame task.
    /// </summary>
    public Func<Func<CancellationToken, Task>, Task> RunFinish { get; init; } = work => work(CancellationToken.None);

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
