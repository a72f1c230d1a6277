using Solitaire.Core;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public DateTime Now { get; set; } = new(2026, 12, 1, 10, 0, 0, DateTimeKind.Local);

    public void AdvanceSeconds(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
