namespace Solitaire.Core.Tasks;

/// <summary>Where a <see cref="FrameTask"/> is in its life.</summary>
public enum FrameTaskStatus
{
    /// <summary>Made and not started: nothing of its work has run.</summary>
    Created,

    /// <summary>Started: its work has begun or will begin at its runner's next frame.</summary>
    Running,

    /// <summary>Its work ran to its end.</summary>
    RanToCompletion,

    /// <summary>Its work ended with an error, kept in <see cref="FrameTask.Exception"/>.</summary>
    Faulted,

    /// <summary>Its runner was closed (or its token cancelled) before the work ended.</summary>
    Canceled,
}
