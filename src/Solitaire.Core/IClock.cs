namespace Solitaire.Core;

/// <summary>The local wall clock, injected so tests can control time.</summary>
public interface IClock
{
    /// <summary>The current local date-time.</summary>
    DateTime Now { get; }
}
