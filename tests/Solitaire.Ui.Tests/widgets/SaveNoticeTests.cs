/*
 * Checks how a failed save is told to the player: a report goes into Globals, and the toast
 * display attached to the host shows it as a short plain message. xUnit creates a new instance for
 * each test case, so the constructor and Dispose surround every case and reset the shared static
 * state on both sides.
 */
using Solitaire.Core.Data;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Tests.Screens;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Widgets;

/// <summary>
/// Tests in one xUnit collection don't run in parallel, which keeps others in it from changing
/// Globals meanwhile.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly TestHost test = new();
    private readonly ToastDisplay display;

    public SaveNoticeTests()
    {
        Globals.Reset();
        display = ToastDisplay.Attach(test.Host);
        test.Show("Menu", () => new LambdaScreen());
    }

    public void Dispose()
    {
        // The display is detached while its host still exists.
        display.Detach();
        test.Dispose();
        Globals.Reset();
    }

    [Theory]
    [InlineData(SaveFailure.ReadOnly, "the data folder is read-only.")]
    [InlineData(SaveFailure.DiskFull, "the disk is full.")]
    [InlineData(SaveFailure.Unreadable, "a save file can't be read, so it is kept as it is.")]
    [InlineData(SaveFailure.Other, "the save files can't be written.")]
    public void FailedSaveIsToldOnceInThePlayersWordsLongEnoughToRead(SaveFailure failure, string reason)
    {
        Globals.ReportSaveProblem("\"scores.xml\": Access to the path '/home/player/x.tmp' is denied.", failure);
        test.Steps(1);

        var shown = "Your progress can't be saved:\n" + reason;
        Assert.Equal(shown, display.Current);
        Assert.DoesNotContain("/", display.Current, StringComparison.Ordinal);

        // The same reason again (every later save fails alike) is not told again.
        Globals.ReportSaveProblem("\"scores.xml\": Access to the path '/home/player/x.tmp' is denied.", failure);
        // At 30 frames a second this passes the time of an ordinary toast, and the notice must
        // still be there.
        test.Steps((int)(ToastDisplay.ShowSeconds * 30) + 5);
        Assert.Equal(shown, display.Current);
        // The rest of the longer time runs out. A repeated notice would now be showing or waiting,
        // so both checks expect null.
        test.Steps((int)((ToastDisplay.SaveNoticeSeconds - ToastDisplay.ShowSeconds) * 30));
        Assert.Null(display.Current);
        Assert.Null(Globals.TakeSaveNotice());
    }

    [Theory]
    [InlineData(28, SaveFailure.DiskFull)]
    [InlineData(30, SaveFailure.ReadOnly)]
    [InlineData(5, SaveFailure.Other)]
    public void WriteErrorsAreSortedByWhatThePlayerCanDo(int errno, SaveFailure failure)
    {
        // This constructor stores the number as the exception's HResult.
        // UnauthorizedAccessException doesn't derive from IOException, so Classify has to
        // recognise it by type.
        Assert.Equal(failure, SaveProblemNotice.Classify(new IOException("write failed", errno)));
        Assert.Equal(SaveFailure.ReadOnly, SaveProblemNotice.Classify(new UnauthorizedAccessException()));
    }
}
