namespace Solitaire.Core.Tasks;

/// <summary>
/// The thread an object belongs to, and the check that it is not touched from another. State owned
/// by one thread needs no lock; this makes a slip (a worker reaching into a board instead of handing
/// its result back through the frame task runner) fail at once and loudly instead of corrupting the
/// state now and then. The check is one comparison of thread ids, cheap enough for every operation.
/// </summary>
public sealed class ThreadAffinity
{
    private readonly string owner;

    /// <summary>Belongs to the calling thread.</summary>
    /// <param name="owner">What belongs to the thread, as named in the error ("the board").</param>
    public ThreadAffinity(string owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
        OwnerThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The managed id of the owning thread.</summary>
    public int OwnerThreadId { get; private set; }

    /// <summary>True on the owning thread.</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == OwnerThreadId;

    /// <summary>Throws unless called on the owning thread.</summary>
    /// <exception cref="InvalidOperationException">Called on another thread.</exception>
    public void Check()
    {
        if (Environment.CurrentManagedThreadId != OwnerThreadId)
        {
            throw new InvalidOperationException(
                $"{owner} belongs to thread {OwnerThreadId} and was touched on thread {Environment.CurrentManagedThreadId}; hand work back through the frame task runner");
        }
    }

    /// <summary>
    /// Hands the object to the calling thread, for one that was made on a worker and is given whole
    /// to another thread (nothing of the old thread may touch it afterwards).
    /// </summary>
    public void MoveToCurrentThread() => OwnerThreadId = Environment.CurrentManagedThreadId;
}
