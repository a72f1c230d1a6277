using System.Globalization;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Health;

/// <summary>
/// "/health" for load balancers and monitors: "/health/live" answers while the process runs,
/// "/health/ready" (and "/health", kept for older monitors) only while the database answers and the
/// service is not stopping, so a balancer sends players elsewhere first.
/// </summary>
public static class HealthEndpoints
{
    // A balancer's check has its own time-out of a few seconds; a database slower than this counts as down.
    private static readonly TimeSpan ReadyWithin = TimeSpan.FromSeconds(2);

    public static RouteGroupBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        var group = routes.MapGroup("/health");
        group.MapGet("", Ready);
        group.MapGet("/ready", Ready);
        group.MapGet("/live", static () => Results.Text("ok"));
        return group;
    }

    private static async Task<IResult> Ready(HttpContext context, IGameStore store, IHostApplicationLifetime lifetime, CancellationToken cancellationToken)
    {
        if (lifetime.ApplicationStopping.IsCancellationRequested)
        {
            return NotReady(context, "the service is stopping");
        }

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(ReadyWithin);
        try
        {
            var migrations = await store.AppliedMigrationsAsync(deadline.Token).ConfigureAwait(false);
            return Results.Text($"ok; schema {(migrations.Count > 0 ? migrations[^1] : 0)}");
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return NotReady(context, "the database does not answer");
        }
        catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException || DatabaseFaults.IsUnavailable(error))
        {
            return NotReady(context, "the database does not answer");
        }
    }

    private static IResult NotReady(HttpContext context, string reason)
    {
        context.Items[Protocol.ProtocolErrors.ReasonItem] = "not ready: " + reason;
        context.Response.Headers.RetryAfter = DatabaseFaults.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        return Results.Text(reason, statusCode: StatusCodes.Status503ServiceUnavailable);
    }
}
