/*
 * Maps GET "/health" to a handler that answers 200 only after the store has returned its applied
 * migrations, and 503 when that call fails with a database or invalid-operation error.
 */
using Solitaire.Server.Storage;

namespace Solitaire.Server.Health;

/// <summary>"/health": whether the service and its database answer, for load balancers and monitors.</summary>
public static class HealthEndpoints
{
    public static RouteGroupBuilder MapHealth(this IEndpointRouteBuilder routes)
    {
        ArgumentNullException.ThrowIfNull(routes);
        var group = routes.MapGroup("/health");
        group.MapGet("", Health);
        return group;
    }

    private static async Task<IResult> Health(IGameStore store, CancellationToken cancellationToken)
    {
        try
        {
            var migrations = await store.AppliedMigrationsAsync(cancellationToken).ConfigureAwait(false);
            // The last entry is the schema number, so a list of 1, 2, 3 gives "ok; schema 3"; an
            // empty list gives 0.
            return Results.Text($"ok; schema {(migrations.Count > 0 ? migrations[^1] : 0)}");
        }
        catch (Exception error) when (error is System.Data.Common.DbException or InvalidOperationException)
        {
            // Other exceptions, cancellation included, miss the filter and propagate.
            return Results.Text("the database does not answer", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }
}
