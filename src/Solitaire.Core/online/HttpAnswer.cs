namespace Solitaire.Core.Online;

/// <summary>
/// The outcome of one HTTP request, complete and detached from the connection: the status, the
/// body as bytes and as text, and an error text when the request failed to complete or the server
/// answered with a status of 400 or more.
/// </summary>
public sealed class HttpAnswer
{
    internal HttpAnswer(int statusCode, byte[] bytes, string text, string? error)
    {
        StatusCode = statusCode;
        Bytes = bytes;
        Text = text;
        Error = error;
    }

    /// <summary>The HTTP status of the answer; 0 when no answer came (a transport failure).</summary>
    public int StatusCode { get; }

    /// <summary>The body as received; empty when there was none.</summary>
    public byte[] Bytes { get; }

    /// <summary>The body decoded by its declared character set (UTF-8 when none); empty when there was none.</summary>
    public string Text { get; }

    /// <summary>
    /// The error text: the transport's description of a failure to complete, or the status and its
    /// reason ("404 Not Found") for a status of 400 or more; absent for a success. It never holds the
    /// request's address.
    /// </summary>
    public string? Error { get; }

    /// <summary>True when the request failed to complete or the status is 400 or more.</summary>
    public bool IsError => Error is not null;
}
