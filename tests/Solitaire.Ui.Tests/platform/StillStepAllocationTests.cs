using Solitaire.Ui.Tests.Screens;

namespace Solitaire.Ui.Tests.Platform;

/// <summary>
/// A frame of a still screen runs every update, behaviour and task runner and draws nothing; it must
/// make no garbage either, or a window left alone wakes the collector.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StillStepAllocationTests
{
    [Fact]
    public void A_still_game_screen_allocates_nothing_per_frame()
    {
        using var game = new GameScreenFixture();
        game.Steps(10);

        // The first still frames may fill caches once; the later ones must reuse them.
        game.Steps(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var drawn = 0;
        for (var i = 0; i < 20; i++)
        {
            drawn += game.Host.Step(GameScreenFixture.Frame) ? 1 : 0;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, drawn);
        Assert.Equal(0, allocated);
    }
}
