/*
 * Checks the host's screen lifecycle, its tasks and its clock, frame by frame. OpenScreen only
 * asks for a change; the next step closes the old screen and builds and opens the new one, so the
 * tests always step before looking. Screens come from LambdaScreen and objects carry
 * RecordingBehaviour, whose event lists show what was called and in which order. Show already runs
 * one frame, which the expected counts include.
 */
using Solitaire.Core.Tasks;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Platform;

public sealed class ScreenLifecycleTests
{
    [Fact]
    public void OpeningAScreenBuildsThenAnnouncesThenOpens()
    {
        using var test = new TestHost();
        var order = new List<string>();
        test.Host.ScreenLoaded += name => order.Add("loaded " + name);
        test.Host.RegisterScreen("Menu", () => new LambdaScreen(build: _ => order.Add("build"), open: _ => order.Add("open")));

        test.Host.OpenScreen("Menu");
        // The request alone must not open anything; the screen appears with the step below.
        Assert.Null(test.Host.CurrentScreen);
        test.Host.Step(TestHost.Frame);

        Assert.Equal(["build", "loaded Menu", "open"], order);
        Assert.Equal("Menu", test.Host.CurrentScreenName);
    }

    [Fact]
    public void ScreenChangeClosesTheOldScreenDestroysItsObjectsAndCancelsItsTasks()
    {
        using var test = new TestHost();
        var cardBehaviour = new RecordingBehaviour();
        var widgetBehaviour = new RecordingBehaviour();
        var menu = test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            screen.Stage.Add(new StageObject("card")).AddBehaviour(cardBehaviour);
            screen.Canvas.Add(new Panel("panel")).AddBehaviour(widgetBehaviour);
        }));
        var resumedAfterWait = false;
        var task = menu.StartTask(async token =>
        {
            await menu.Delay(3);
            resumedAfterWait = true;
        });
        test.Host.RegisterScreen("Level", () => new LambdaScreen());
        // Gives the behaviours time to start and the task time to reach its wait before the screen
        // is replaced.
        test.Steps(2);

        test.Host.OpenScreen("Level");
        // Runs well past the 3 second wait, so a task that had not been cancelled would have
        // resumed by now.
        test.Steps(200);

        Assert.Equal(["build", "open", "close"], menu.Events);
        Assert.False(menu.IsOpen);
        Assert.True(menu.Closing.IsCancellationRequested);
        Assert.False(resumedAfterWait);
        Assert.Equal(FrameTaskStatus.Canceled, task.Status);
        // Each notice comes exactly once, and disable comes before destroy, for stage objects and
        // widgets alike.
        Assert.Equal(["enable", "start", "disable", "destroy"], cardBehaviour.Events);
        Assert.Equal(["enable", "start", "disable", "destroy"], widgetBehaviour.Events);
        Assert.True(menu.Stage.Root.IsDestroyed);
        Assert.Equal("Level", test.Host.CurrentScreenName);
    }

    [Fact]
    public void ObjectKeptAcrossScreensGoesOnUpdatingAndIsNotDestroyed()
    {
        using var test = new TestHost();
        var shell = new RecordingBehaviour();
        var menu = test.Show("Menu", () => new LambdaScreen(build: screen =>
        {
            var holder = screen.Stage.Add(new StageObject("GameManager"));
            holder.AddBehaviour(shell);
            // Hands the holder over to the host, which keeps it out of the destruction that meets
            // the menu's other objects.
            screen.Host.KeepAcrossScreens(holder);
        }));
        test.Host.RegisterScreen("Stats", () => new LambdaScreen());

        test.Host.OpenScreen("Stats");
        test.Steps(3);
        test.Host.OpenScreen("Menu");
        test.Steps(3);

        Assert.Equal(["enable", "start"], shell.Events);
        // One update from Show plus two times three steps makes 7, so no frame was missed during
        // either change.
        Assert.Equal(7, shell.Updates);
        Assert.Same(shell.Node, Assert.Single(test.Host.Survivors));
        Assert.False(shell.Node.IsDestroyed);
    }

    [Fact]
    public void HostTasksSurviveScreenChanges()
    {
        using var test = new TestHost();
        test.Show("Menu", () => new LambdaScreen());
        test.Host.RegisterScreen("Stats", () => new LambdaScreen());
        var finished = false;
        // Started on the host and not on the screen, so closing the menu does not cancel it.
        test.Host.Tasks.Start(async token =>
        {
            await test.Host.Tasks.Delay(1);
            finished = true;
        });

        test.Steps(5);
        test.Host.OpenScreen("Stats");
        test.Steps(40);

        Assert.True(finished);
    }

    [Fact]
    public void TimedWaitCountsGameTimeAndStopsWhileTheTimeScaleIsZero()
    {
        using var test = new TestHost();
        var screen = test.Show("Game", () => new LambdaScreen());
        var done = false;
        screen.StartTask(async token =>
        {
            await screen.Delay(3);
            done = true;
        });

        test.Steps(45);
        test.Host.Time.TimeScale = 0;
        test.Steps(300);
        Assert.False(done);

        test.Host.Time.TimeScale = 1;
        // 45 + 44 = 89 counted steps leave the 3 second wait pending, and two more finish it. The
        // 300 steps at time scale 0 add nothing.
        test.Steps(44);
        Assert.False(done);
        test.Steps(2);
        Assert.True(done);
    }

    [Fact]
    public void FrameTimeIsScaledAndALongStallIsCapped()
    {
        using var test = new TestHost();
        test.Host.Time.TimeScale = 0.5;

        test.Host.Step(0.1);
        // The scale applies to DeltaTime only: 0.1 * 0.5 = 0.05, while UnscaledDeltaTime stays at
        // 0.1.
        Assert.Equal(0.05f, test.Host.Time.DeltaTime, 5);
        Assert.Equal(0.1f, test.Host.Time.UnscaledDeltaTime, 5);

        test.Host.Step(5);
        // The cap holds for the unscaled time as well, so code that ignores the scale does not see
        // the 5 second jump either.
        Assert.Equal((float)FrameClock.MaximumFrameTime, test.Host.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void TheLoopsOwnSleepCountsInFullForTimedWaitsWhileAFramesMovementStaysCapped()
    {
        using var test = new TestHost();
        var screen = test.Show("Menu", () => new LambdaScreen());
        var waited = false;
        screen.StartTask(async _ =>
        {
            await screen.Delay(4.0);
            waited = true;
        });
        // Lets the wait begin before the clock is read.
        test.Steps(1);
        var before = test.Host.Time.Time;

        // A still screen slept 4.5 s waiting for the wait to fall due: it falls due in that frame.
        test.Host.Step(4.6, slept: 4.5);
        // The clock moves by all 4.6 s, of which 4.5 were slept, but DeltaTime stays at the cap so
        // that nothing leaps across the screen.
        Assert.Equal(before + 4.6, test.Host.Time.Time, 6);
        Assert.Equal((float)FrameClock.MaximumFrameTime, test.Host.Time.DeltaTime, 5);
        test.Steps(1);
        Assert.True(waited);

        // Beyond the sleep, a stall is still capped.
        var stalled = test.Host.Time.Time;
        test.Host.Step(9, slept: 1);
        // Of the 9 s only 1 was slept, and the other 8 count as a stall and shrink to
        // MaximumFrameTime.
        Assert.Equal(stalled + 1 + FrameClock.MaximumFrameTime, test.Host.Time.Time, 6);
    }

    [Fact]
    public void FailingScreenScriptIsLoggedAndTheLoopGoesOn()
    {
        using var test = new TestHost();
        var frames = 0;
        test.Show("Menu", () => new LambdaScreen(update: _ =>
        {
            // Counted before the throw, so the number shows how often Update was entered.
            frames++;
            throw new InvalidOperationException("boom");
        }));

        test.Steps(3);

        // One frame from Show and three steps: the exception neither leaves Step nor stops later
        // updates.
        Assert.Equal(4, frames);
    }

    [Fact]
    public void QuitRunsTheQuitNoticeOnce()
    {
        using var test = new TestHost();
        var quits = 0;
        test.Host.Quitting += () => quits++;

        // Both ways of quitting lead to the same request, and the second call must not raise
        // Quitting again.
        test.Host.Device.Quit();
        test.Host.Quit();

        Assert.True(test.Host.IsQuitRequested);
        Assert.Equal(1, quits);
    }

    [Fact]
    public void UnknownScreenNameChangesNothing()
    {
        using var test = new TestHost();
        test.Show("Menu", () => new LambdaScreen());

        test.Host.OpenScreen("Nowhere");
        test.Steps(1);

        Assert.Equal("Menu", test.Host.CurrentScreenName);
    }
}
