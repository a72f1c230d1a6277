namespace Solitaire.Core.Online;

/// <summary>
/// A game service on this machine, for a game whose settings name no service address: the program
/// registers how to start one, and the first <see cref="SolitaireService"/> request that needs it
/// starts it in the background. Later requests reuse the running service.
/// </summary>
/// <remarks>
/// Registering costs nothing; nothing is started before a request needs it, so the menu's start-up
/// pays nothing. A start that fails is logged and tried again by a later request. Safe to call from
/// any thread.
/// </remarks>
public static class LocalGameService
{
    private static readonly Lock Gate = new();
    private static Func<CancellationToken, Task<string>>? starter;
    private static Task<string?>? starting;

    /// <summary>True when a program has registered a local service.</summary>
    public static bool IsRegistered
    {
        get
        {
            lock (Gate)
            {
                return starter is not null;
            }
        }
    }

    /// <summary>
    /// Registers how to start the local service; <paramref name="start"/> returns its base URL (ending
    /// in "/Solitaire/v1_1/service.svc"). None takes the registration back.
    /// </summary>
    public static void Register(Func<CancellationToken, Task<string>>? start)
    {
        lock (Gate)
        {
            starter = start;
            starting = null;
        }
    }

    /// <summary>
    /// The base URL of the local service, started on the first call; none when nothing is registered
    /// or the start failed. Cancelling <paramref name="cancellationToken"/> stops the wait, not the start.
    /// </summary>
    public static async Task<string?> BaseUrlAsync(CancellationToken cancellationToken)
    {
        Task<string?> task;
        lock (Gate)
        {
            if (starter is null)
            {
                return null;
            }

            task = starting ??= StartAsync(starter);
        }

        var address = await task.WaitAsync(cancellationToken).ConfigureAwait(false);
        if (address is null)
        {
            lock (Gate)
            {
                // The next request tries again, unless another has already begun a new start.
                if (ReferenceEquals(starting, task))
                {
                    starting = null;
                }
            }
        }

        return address;
    }

    private static async Task<string?> StartAsync(Func<CancellationToken, Task<string>> start)
    {
        try
        {
            // On a worker, so a slow start (opening the database, seeding it) never runs on the frame loop.
            var address = await Task.Run(() => start(CancellationToken.None)).ConfigureAwait(false);
            DiagnosticLog.Info("The game service on this machine answers at " + address);
            return address;
        }
        catch (Exception error) when (error is not OutOfMemoryException)
        {
            DiagnosticLog.Exception("The game service on this machine did not start", error);
            return null;
        }
    }
}
