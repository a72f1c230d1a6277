/*
 * Gives the tests a settable time from a fixed local start, so gaps between time stamps are exact
 * however fast a test runs.
 */
namespace Solitaire.Core.Tests;

/// <summary>A clock that moves only when told to.</summary>
internal sealed class ManualClock(DateTime start) : IClock
{
    public ManualClock()
        : this(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Local))
    {
    }

    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan span) => Now += span;

    public void AdvanceSeconds(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
