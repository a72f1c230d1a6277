namespace Solitaire.Desktop.Tests.Window;

/// <summary>Press and release in the same instant, as `xdotool click` sends them; on a managed display of its own.</summary>
public sealed class InstantClickWindowTests(ManagedDisplay display) : ShortClickWindowTests(display, heldMilliseconds: 0), IClassFixture<ManagedDisplay>
{
    [Fact]
    public void EveryInstantClickAfterThreeStillSecondsDraws() => EveryShortClickAfterStillnessDraws();
}
