using System.Globalization;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Protocol;

/// <summary>
/// Turns a refused request into its 4xx answer with the reason as plain text, and a database that
/// cannot answer now into 503 with Retry-After (the game keeps its result and sends it again). Each
/// request is logged by method, path and status only, at Debug: query strings and bodies carry device
/// ids and tokens, and refusals are summed up per period by <see cref="RefusalSummary"/>.
/// </summary>
public sealed partial class ProtocolErrors(RequestDelegate next, ILogger<ProtocolErrors> logger, RefusalSummary refusals)
{
    /// <summary>The item of a request's context that names why it was refused, for the summary.</summary>
    public const string ReasonItem = "Solitaire.RefusalReason";

    public async Task InvokeAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var started = TimeProvider.System.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (ProtocolException refusal) when (!context.Response.HasStarted)
        {
            await WriteAsync(context, refusal.StatusCode, refusal.Message).ConfigureAwait(false);
        }
        catch (BadHttpRequestException refusal) when (!context.Response.HasStarted)
        {
            // The server's own limits (a body or a line too long, a broken request).
            await WriteAsync(context, refusal.StatusCode, refusal.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too long" : "bad request").ConfigureAwait(false);
        }
        catch (Exception error) when (!context.Response.HasStarted && DatabaseFaults.IsUnavailable(error))
        {
            if (logger.IsEnabled(LogLevel.Debug))
            {
                var kind = error.GetType().Name;
                LogDatabaseUnavailable(logger, context.Request.Path.Value ?? "", kind, error.Message);
            }

            await WriteAsync(context, StatusCodes.Status503ServiceUnavailable, "the database does not answer; try again in a few seconds").ConfigureAwait(false);
        }

        var elapsed = TimeProvider.System.GetElapsedTime(started).TotalMilliseconds;
        var status = context.Response.StatusCode;
        if (status >= 400)
        {
            refusals.Add(status, context.Items[ReasonItem] as string ?? "");
        }

        LogRequest(logger, context.Request.Method, context.Request.Path.Value ?? "", status, elapsed);
    }

    private static Task WriteAsync(HttpContext context, int status, string reason)
    {
        context.Items[ReasonItem] = reason;
        context.Response.Clear();
        if (status == StatusCodes.Status503ServiceUnavailable)
        {
            context.Response.Headers.RetryAfter = DatabaseFaults.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason);
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} {Status} in {Milliseconds:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string method, string path, int status, double milliseconds);

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Path}: the database does not answer ({Error}: {Message})")]
    private static partial void LogDatabaseUnavailable(ILogger logger, string path, string error, string message);
}
