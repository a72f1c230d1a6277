namespace Solitaire.Server.Protocol;

/// <summary>
/// Turns a refused request into its 4xx answer with the reason as plain text, and logs each request
/// by method, path and status only: query strings and bodies carry device ids and tokens.
/// </summary>
public sealed partial class ProtocolErrors(RequestDelegate next, ILogger<ProtocolErrors> logger)
{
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

        var elapsed = TimeProvider.System.GetElapsedTime(started).TotalMilliseconds;
        if (context.Response.StatusCode >= 400)
        {
            LogRefusedRequest(logger, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, elapsed);
        }
        else
        {
            LogRequest(logger, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, elapsed);
        }
    }

    private static Task WriteAsync(HttpContext context, int status, string reason)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(reason);
    }

    [LoggerMessage(Level = LogLevel.Debug, Message = "{Method} {Path} {Status} in {Milliseconds:0.0} ms")]
    private static partial void LogRequest(ILogger logger, string method, string path, int status, double milliseconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Method} {Path} {Status} in {Milliseconds:0.0} ms")]
    private static partial void LogRefusedRequest(ILogger logger, string method, string path, int status, double milliseconds);
}
