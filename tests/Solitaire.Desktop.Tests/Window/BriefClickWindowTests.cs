namespace Solitaire.Desktop.Tests.Window;

/// <summary>A press held 2 ms, a touchpad's tap; on a managed display of its own.</summary>
public sealed class BriefClickWindowTests(ManagedDisplay display) : ShortClickWindowTests(display, heldMilliseconds: 2), IClassFixture<ManagedDisplay>
{
    [Fact]
    public void EveryTwoMillisecondClickAfterThreeStillSecondsDraws() => EveryShortClickAfterStillnessDraws();
}
