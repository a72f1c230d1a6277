namespace Solitaire.Server.Protocol;

/// <summary>An answer from which stored values XML can't carry were left out; says so in one log line as it is sent.</summary>
internal sealed partial class XmlAnswerWithGaps(string text, string contentType, string record, IReadOnlyList<string> leftOut) : IResult
{
    public Task ExecuteAsync(HttpContext httpContext)
    {
        ArgumentNullException.ThrowIfNull(httpContext);
        var logger = httpContext.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger<XmlAnswerWithGaps>();
        LogLeftOut(logger, record, string.Join(", ", leftOut));
        return Results.Text(text, contentType).ExecuteAsync(httpContext);
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Answer {Record}: stored text an answer can't carry left out of {Values}")]
    private static partial void LogLeftOut(ILogger logger, string record, string values);
}
