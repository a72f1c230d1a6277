/*
 * Pins down how FrameTaskRunner and GameTime behave when one thread drives them by hand. Each test
 * has its own FramePump, whose Frame first advances the game clock and then runs the work queued
 * on the runner, so a started task moves on only when the test pumps. Tests that involve another
 * thread hold it on an event and release it at a chosen point, which keeps the outcome independent
 * of timing. The last two tests use the clock alone.
 */
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Tests.Tasks;

public sealed class FrameTaskRunnerTests : IDisposable
{
    private readonly FramePump pump = new();

    public void Dispose() => pump.Dispose();

    [Fact]
    public void ColdTaskRunsNothingUntilStartedAndBeginsAtTheNextFrame()
    {
        var runs = 0;
        var task = new FrameTask(_ =>
        {
            runs++;
            return Task.CompletedTask;
        });

        pump.Frames(3);
        Assert.Equal(0, runs);
        Assert.Equal(FrameTaskStatus.Created, task.Status);

        pump.Runner.Start(task);
        Assert.Equal(0, runs);
        Assert.Equal(FrameTaskStatus.Running, task.Status);

        pump.Frame();
        Assert.Equal(1, runs);
        Assert.Equal(FrameTaskStatus.RanToCompletion, task.Status);
        Assert.Equal(0, pump.Runner.ActiveCount);
    }

    [Fact]
    public void WorkFinishedOnAnotherThreadResumesOnTheFrameThreadInsideAFrame()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        using var release = new ManualResetEventSlim();
        pump.Runner.Start(async token =>
        {
            await Task.Run(() => release.Wait(token), token);
            resumedOn = Environment.CurrentManagedThreadId;
        });

        pump.Frame();
        release.Set();
        // WaitForWork returns true once the continuation is queued but runs none of it, so
        // resumedOn keeps its -1 until the next frame.
        Assert.True(pump.Runner.WaitForWork(TimeSpan.FromSeconds(20)));
        Assert.Equal(-1, resumedOn);

        pump.Frame();
        Assert.Equal(frameThread, resumedOn);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadTellsTheFrameLoopOnThatThread()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var postedOn = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var posted = new SemaphoreSlim(0);
        using var release = new ManualResetEventSlim();
        pump.Runner.WorkPosted = () =>
        {
            postedOn.Enqueue(Environment.CurrentManagedThreadId);
            posted.Release();
        };

        // Starting a task queues its beginning: the loop hears of it on the starting thread.
        pump.Runner.Start(async token => await Task.Run(() => release.Wait(token), token));
        // A zero timeout passes only if the callback has already run, which shows that Start calls
        // it before returning.
        Assert.True(posted.Wait(0));
        pump.Frame();

        release.Set();
        Assert.True(posted.Wait(TimeSpan.FromSeconds(20)));
        // Exactly two posts are expected: the start on the frame thread, then the continuation.
        // The last id is compared with itself here, so the next assertion is what tells the two
        // threads apart.
        Assert.Equal([frameThread, postedOn.Last()], postedOn);
        Assert.NotEqual(frameThread, postedOn.Last());
        pump.Frame();
        Assert.Equal(0, pump.Runner.ActiveCount);
    }

    /// <summary>
    /// Each yield queues the rest of the body for the following frame; a runner that drained its
    /// queue until it was empty would run all three steps in the first.
    /// </summary>
    [Fact]
    public void YieldWaitsExactlyOneFrame()
    {
        var steps = new List<int>();
        pump.Runner.Start(async _ =>
        {
            steps.Add(1);
            await Task.Yield();
            steps.Add(2);
            await Task.Yield();
            steps.Add(3);
        });

        pump.Frame();
        Assert.Equal([1], steps);
        pump.Frame();
        Assert.Equal([1, 2], steps);
        pump.Frame();
        Assert.Equal([1, 2, 3], steps);
    }

    /// <summary>
    /// A frame is 1/30 s, so a wait of 3 game seconds takes 3 * 30 / timeScale frames: 90 at 1.0,
    /// 180 at 0.5, 45 at 2.0.
    /// </summary>
    [Theory]
    [InlineData(1.0, 90)]
    [InlineData(0.5, 180)]
    [InlineData(2.0, 45)]
    public void TimedWaitCountsScaledGameTime(double timeScale, int framesToWait)
    {
        pump.Time.TimeScale = timeScale;
        var done = false;
        pump.Runner.Start(async _ =>
        {
            await pump.Runner.Delay(3);
            done = true;
        });
        // The clock advances before the body runs, so this frame only registers the wait and its
        // own time does not count toward the 3 seconds.
        pump.Frame();

        pump.Frames(framesToWait - 1);
        Assert.False(done);
        pump.Frame();
        Assert.True(done);
    }

    [Fact]
    public void TimeScaleZeroStopsTimedWaitsUntilTimeRunsAgain()
    {
        var done = false;
        pump.Runner.Start(async _ =>
        {
            await pump.Runner.Delay(1);
            done = true;
        });
        // A zero-length frame registers the wait, and the next one uses up 0.5 of its 1 second.
        // The hundred one-second frames at scale 0 add nothing, then the last 0.5 completes it.
        pump.Frame(0);
        pump.Frame(0.5);

        pump.Time.TimeScale = 0;
        pump.Frames(100, 1);
        Assert.False(done);

        pump.Time.TimeScale = 1;
        pump.Frame(0.5);
        Assert.True(done);
    }

    [Fact]
    public void ClosingTheRunnerCancelsItsTasksAndNeverResumesThem()
    {
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var afterAnswer = false;
        var afterWait = false;
        var waiting = pump.Runner.Start(async _ =>
        {
            await answer.Task;
            afterAnswer = true;
        });
        var timed = pump.Runner.Start(async _ =>
        {
            await pump.Runner.Delay(1);
            afterWait = true;
        });
        pump.Frame();
        Assert.Equal(2, pump.Runner.ActiveCount);

        pump.Runner.Close();
        // Both waits would now be over: the answer is set, and 60 frames of 1/30 s outlast the 1
        // second delay. The flags stay false because closing dropped the continuations.
        answer.SetResult();
        pump.Frames(60);

        Assert.False(afterAnswer);
        Assert.False(afterWait);
        Assert.Equal(FrameTaskStatus.Canceled, waiting.Status);
        Assert.Equal(FrameTaskStatus.Canceled, timed.Status);
        Assert.Equal(0, pump.Runner.ActiveCount);
        Assert.Equal(0, pump.Time.PendingWaitCount);
        Assert.True(pump.Runner.ClosingToken.IsCancellationRequested);
    }

    [Fact]
    public void ATaskStartedOnAClosedRunnerNeverRuns()
    {
        pump.Runner.Close();
        var ran = false;
        var task = pump.Runner.Start(_ =>
        {
            ran = true;
            return Task.CompletedTask;
        });
        pump.Frames(2);

        Assert.False(ran);
        Assert.Equal(FrameTaskStatus.Canceled, task.Status);
    }

    [Fact]
    public void ClosingFromInsideAContinuationEndsTheFrameThere()
    {
        var secondRan = false;
        pump.Runner.Start(_ =>
        {
            pump.Runner.Close();
            return Task.CompletedTask;
        });
        // Both beginnings are queued for the same frame in start order, so the first body closes
        // the runner while the second is still waiting its turn.
        pump.Runner.Start(_ =>
        {
            secondRan = true;
            return Task.CompletedTask;
        });

        pump.Frame();

        Assert.False(secondRan);
    }

    [Fact]
    public void AFailingTaskIsLoggedWithItsNameAndTheFrameGoesOn()
    {
        using var log = new LogCapture();
        // The delegate throws before it returns a Task, so the runner has to catch errors from the
        // call itself, not just from awaiting its result.
        var failing = pump.Runner.Start(_ => throw new InvalidDataException("broken answer"), "broken");
        var other = pump.Runner.Start(_ => Task.CompletedTask);

        pump.Frame();

        Assert.Equal(FrameTaskStatus.Faulted, failing.Status);
        Assert.IsType<InvalidDataException>(failing.Exception);
        Assert.Equal(FrameTaskStatus.RanToCompletion, other.Status);
        Assert.Contains(log.Lines, line => line.Contains("\"broken\"") && line.Contains("broken answer"));
    }

    [Fact]
    public void ATaskRunsAnotherToItsEndWithinTheSameFrame()
    {
        var steps = new List<string>();
        // The inner task is never given to the runner. RunAsync executes it within the outer body,
        // and since it completes synchronously the outer body goes on in the same frame.
        var inner = new FrameTask(_ =>
        {
            steps.Add("inner");
            return Task.CompletedTask;
        });
        pump.Runner.Start(async token =>
        {
            await inner.RunAsync(token);
            steps.Add("outer");
        });

        pump.Frame();

        Assert.Equal(["inner", "outer"], steps);
        Assert.Equal(FrameTaskStatus.RanToCompletion, inner.Status);
    }

    [Fact]
    public void ATaskRunsOnlyOnce()
    {
        var task = new FrameTask(_ => Task.CompletedTask);
        pump.Runner.Start(task);

        // No frame has been pumped, so the body has not run yet: being started is enough to refuse
        // a second start.
        Assert.Throws<InvalidOperationException>(() => pump.Runner.Start(task));
        // GetResult rethrows the original exception instead of an AggregateException, so the check
        // holds whether RunAsync throws at once or returns a faulted task.
        Assert.Throws<InvalidOperationException>(() => task.RunAsync(CancellationToken.None).GetAwaiter().GetResult());
    }

    [Fact]
    public void NextDueTimeIsTheEarliestPendingWait()
    {
        Assert.Null(pump.Time.NextDueTime);
        using var cancel = new CancellationTokenSource();
        var late = pump.Time.Delay(3.0);
        var early = pump.Time.Delay(1.0, cancel.Token);
        Assert.Equal(pump.Time.Time + 1.0, pump.Time.NextDueTime);

        // A cancelled wait must drop out of the reckoning, which moves the due time from 1 second
        // ahead to 3.
        cancel.Cancel();
        Assert.Equal(pump.Time.Time + 3.0, pump.Time.NextDueTime);

        pump.Time.Advance(3.0);
        Assert.True(late.IsCompleted);
        Assert.True(early.IsCanceled);
        Assert.Null(pump.Time.NextDueTime);
    }

    /// <summary>
    /// Zero is absent because it is a valid scale, used above to stop time. NaN has its own case
    /// since ordered comparisons with it are false, so a lone check for negative values would let
    /// it through.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void GameTimeRefusesImpossibleScalesAndFrames(double value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => pump.Time.TimeScale = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => pump.Time.Advance(value));
    }
}
