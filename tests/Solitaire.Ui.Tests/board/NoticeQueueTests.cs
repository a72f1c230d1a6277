/*
 * Checks that queued notices are either merged into one redraw or handed over singly in order, and
 * that adding from another thread waits while a redraw runs.
 */
using Solitaire.Ui.Board;

namespace Solitaire.Ui.Tests.Board;

public class NoticeQueueTests
{
    [Fact]
    public void TenNoticesCauseOneRedraw()
    {
        var queue = new NoticeQueue();
        for (var i = 0; i < 10; i++)
        {
            queue.Add("pr" + i);
        }

        var redraws = 0;
        Assert.True(queue.DrainAll(() => redraws++));
        // The second drain finds the queue empty, returns false and skips the callback.
        Assert.False(queue.DrainAll(() => redraws++));

        Assert.Equal(1, redraws);
    }

    [Fact]
    public void DrainEachHandsOverNamesOldestFirst()
    {
        var queue = new NoticeQueue();
        queue.Add("GameState");
        queue.Add("Message");
        queue.Add(null);

        var seen = new List<string>();
        queue.DrainEach(seen.Add);

        // A null name is kept and comes out as an empty string.
        Assert.Equal(["GameState", "Message", ""], seen);
        Assert.Equal(0, queue.Count);
    }

    [Fact]
    public void NoticeFromAnotherThreadDuringARedrawWaitsForTheNextFrame()
    {
        var queue = new NoticeQueue();
        queue.Add("pr1");
        var worker = new Thread(() => queue.Add("pr2"));

        queue.DrainAll(() =>
        {
            worker.Start();
            // A false result means that the worker is still blocked after 50 milliseconds.
            Assert.False(worker.Join(50), "the worker's notice must wait while the frame holds the queue");
        });
        worker.Join();

        Assert.Equal(1, queue.Count);
    }
}
