using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Solitaire.Core.Online;

/// <summary>
/// The game's HTTP layer: GET and POST through one HTTP client shared by the whole process, each
/// request read to its end and released inside the call, so a caller that is abandoned mid-way
/// (its screen closed) leaves no open response behind. There are no time-outs and no retries: a
/// request waits as long as the connection stays open, and ends early only by its token.
/// </summary>
/// <remarks>
/// Callers await these operations from frame tasks; the transfer itself runs off the frame loop and
/// the frame task resumes on its runner with the finished <see cref="HttpAnswer"/>. Failures are
/// answers, never exceptions: only cancellation is raised (as <see cref="OperationCanceledException"/>).
/// </remarks>
public static class HttpRequests
{
    /// <summary>The largest body that is read; a longer one makes the request fail.</summary>
    public const int MaxAnswerBytes = 16 * 1024 * 1024;

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly HttpClient SharedClient = CreateClient();

    /// <summary>Sends a GET without headers of its own and reads the answer.</summary>
    public static Task<HttpAnswer> GetAsync(string url, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, cancellationToken);

    /// <summary>Sends a POST with the body as UTF-8 (no byte-order mark) and the given headers.</summary>
    public static Task<HttpAnswer> PostAsync(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(body);
        return SendAsync(HttpMethod.Post, url, Utf8WithoutMark.GetBytes(body), headers, cancellationToken);
    }

    /// <summary>Downloads a picture with a GET; the answer's <see cref="HttpAnswer.Bytes"/> hold the encoded picture.</summary>
    public static Task<HttpAnswer> DownloadPictureAsync(string url, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, cancellationToken);

    /// <summary>
    /// Sends one request and reads its whole answer. Header names that belong to the body
    /// ("Content-Type") go with the body. An address that is not an absolute http or https URL
    /// fails without anything being sent.
    /// </summary>
    public static async Task<HttpAnswer> SendAsync(
        HttpMethod method,
        string url,
        byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? headers,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return Failed("The address is not an absolute http or https URL");
        }

        try
        {
            using var request = new HttpRequestMessage(method, address);
            if (body is not null)
            {
                request.Content = new ByteArrayContent(body);
            }

            foreach (var (name, value) in headers ?? [])
            {
                if (!request.Headers.TryAddWithoutValidation(name, value))
                {
                    request.Content ??= new ByteArrayContent([]);
                    request.Content.Headers.TryAddWithoutValidation(name, value);
                }
            }

            // ConfigureAwait(false): reading and releasing the answer need not wait for a frame.
            using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            var text = Decode(bytes, response.Content.Headers.ContentType);
            var status = (int)response.StatusCode;
            var error = status >= 400 ? StatusText(response) : null;
            return new HttpAnswer(status, bytes, text, error);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (HttpRequestException failure)
        {
            return Failed(failure.Message);
        }
        catch (Exception failure) when (failure is IOException or InvalidOperationException or OperationCanceledException or NotSupportedException)
        {
            return Failed(failure.Message);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Long-lived pooled connections would keep an address the name service has since changed.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        };
        return new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxAnswerBytes,
        };
    }

    private static HttpAnswer Failed(string error) => new(0, [], "", error);

    private static string StatusText(HttpResponseMessage response)
    {
        var reason = response.ReasonPhrase;
        if (string.IsNullOrWhiteSpace(reason))
        {
            reason = ((HttpStatusCode)response.StatusCode).ToString();
        }

        return $"{(int)response.StatusCode} {reason}";
    }

    private static string Decode(byte[] bytes, MediaTypeHeaderValue? contentType)
    {
        if (bytes.Length == 0)
        {
            return "";
        }

        Encoding encoding = Utf8WithoutMark;
        var charset = contentType?.CharSet?.Trim('"', ' ');
        if (!string.IsNullOrEmpty(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset);
            }
            catch (ArgumentException)
            {
                // An unknown character set falls back to UTF-8, the services' own.
            }
        }

        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
