/*
 * Supplies real local time through one shared, stateless instance.
 */
namespace Solitaire.Core;

/// <summary>The machine's local clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    private SystemClock()
    {
    }

#pragma warning disable RS0030 // The one place that reads the real clock.
    /// <summary>
    /// Each access reads the time afresh, so two reads can differ.
    /// </summary>
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
