using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Solitaire.Core.Online;

/// <summary>
/// The game's HTTP layer: GET and POST through one HTTP client shared by the whole process, each
/// request read to its end and released inside the call, so a caller that is abandoned mid-way
/// (its screen closed) leaves no open response behind. Every request has a time-out
/// (<see cref="DefaultTimeout"/> unless the caller gives its own); nothing is retried.
/// </summary>
/// <remarks>
/// <para>
/// Callers await these operations from frame tasks; the transfer itself runs off the frame loop and
/// the frame task resumes on its runner with the finished <see cref="HttpAnswer"/>. Failures are
/// answers, never exceptions: only the caller's own cancellation is raised (as
/// <see cref="OperationCanceledException"/>).
/// </para>
/// <para>
/// Redirects are followed by this layer, not the platform's handler, and only to https on the same
/// host and port (a move from http to https on the default ports counts as the same port), at most
/// <see cref="MaxRedirects"/> times. A redirect anywhere else (another host or port, plain http,
/// "file:", "data:", "ftp:") ends the request as a failed answer, so a body is never sent to a host
/// it was not meant for. A 301, 302 or 303 after a POST goes on as a GET without the body.
/// </para>
/// </remarks>
public static class HttpRequests
{
    /// <summary>The largest body that is read; a longer one makes the request fail.</summary>
    public const int MaxAnswerBytes = 16 * 1024 * 1024;

    /// <summary>The most redirects one request follows.</summary>
    public const int MaxRedirects = 5;

    /// <summary>How long a request may take, from sending to the end of the answer, unless its caller says otherwise.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly UTF8Encoding Utf8WithoutMark = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly HttpClient SharedClient = CreateClient();

    /// <summary>Sends a GET without headers of its own and reads the answer.</summary>
    public static Task<HttpAnswer> GetAsync(string url, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, DefaultTimeout, MaxAnswerBytes, cancellationToken);

    /// <summary>Sends a GET with a time-out of its own and reads the answer.</summary>
    public static Task<HttpAnswer> GetAsync(string url, TimeSpan timeout, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, timeout, MaxAnswerBytes, cancellationToken);

    /// <summary>Sends a POST with the body as UTF-8 (no byte-order mark) and the given headers.</summary>
    public static Task<HttpAnswer> PostAsync(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers, CancellationToken cancellationToken) =>
        PostAsync(url, body, headers, DefaultTimeout, cancellationToken);

    /// <summary>Sends a POST with the body as UTF-8 (no byte-order mark), the given headers and a time-out of its own.</summary>
    public static Task<HttpAnswer> PostAsync(string url, string body, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan timeout, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(body);
        return SendAsync(HttpMethod.Post, url, Utf8WithoutMark.GetBytes(body), headers, timeout, MaxAnswerBytes, cancellationToken);
    }

    /// <summary>Downloads a picture with a GET; the answer's <see cref="HttpAnswer.Bytes"/> hold the encoded picture.</summary>
    public static Task<HttpAnswer> DownloadPictureAsync(string url, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, DefaultTimeout, MaxAnswerBytes, cancellationToken);

    /// <summary>Downloads a picture of at most <paramref name="maxBytes"/> bytes; a larger one is a failed answer.</summary>
    public static Task<HttpAnswer> DownloadPictureAsync(string url, int maxBytes, CancellationToken cancellationToken) =>
        SendAsync(HttpMethod.Get, url, null, null, DefaultTimeout, maxBytes, cancellationToken);

    /// <summary>Sends one request with the default time-out and answer limit; see the full form.</summary>
    public static Task<HttpAnswer> SendAsync(
        HttpMethod method,
        string url,
        byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? headers,
        CancellationToken cancellationToken) =>
        SendAsync(method, url, body, headers, DefaultTimeout, MaxAnswerBytes, cancellationToken);

    /// <summary>
    /// Sends one request and reads its whole answer. Header names that belong to the body
    /// ("Content-Type") go with the body. An address that is not an absolute http or https URL
    /// fails without anything being sent. A request that has not finished within
    /// <paramref name="timeout"/> (<see cref="Timeout.InfiniteTimeSpan"/>: no limit) is a failed
    /// answer; so is a body longer than <paramref name="maxAnswerBytes"/>.
    /// </summary>
    public static async Task<HttpAnswer> SendAsync(
        HttpMethod method,
        string url,
        byte[]? body,
        IEnumerable<KeyValuePair<string, string>>? headers,
        TimeSpan timeout,
        int maxAnswerBytes,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(method);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxAnswerBytes);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return Failed("The address is not an absolute http or https URL");
        }

        var headerList = headers?.ToList() ?? [];
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        if (timeout != Timeout.InfiniteTimeSpan)
        {
            deadline.CancelAfter(timeout);
        }

        try
        {
            for (var redirects = 0; ; redirects++)
            {
                using var request = NewRequest(method, address, body, headerList);

                // ConfigureAwait(false): reading and releasing the answer need not wait for a frame.
                using var response = await SharedClient.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
                var status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    if (redirects == MaxRedirects)
                    {
                        return Failed($"More than {MaxRedirects} redirects");
                    }

                    var location = response.Headers.Location;
                    if (location is null)
                    {
                        return Failed($"{status} redirect without a location");
                    }

                    var target = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!IsAllowedRedirect(address, target))
                    {
                        // The error text never holds an address: it may carry a query with secrets.
                        return Failed($"{status} redirect refused: only https on the same host and port is followed");
                    }

                    if (status is 301 or 302 or 303 && method != HttpMethod.Get && method != HttpMethod.Head)
                    {
                        method = HttpMethod.Get;
                        body = null;
                    }

                    address = target;
                    continue;
                }

                var bytes = await ReadLimitedAsync(response.Content, maxAnswerBytes, deadline.Token).ConfigureAwait(false);
                if (bytes is null)
                {
                    return Failed($"The answer is longer than {maxAnswerBytes} bytes");
                }

                var text = Decode(bytes, response.Content.Headers.ContentType);
                var error = status >= 400 ? StatusText(response) : null;
                return new HttpAnswer(status, bytes, text, error);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException) when (deadline.IsCancellationRequested)
        {
            return Failed(string.Create(CultureInfo.InvariantCulture, $"The request timed out after {timeout.TotalSeconds:0.###} s"));
        }
        catch (HttpRequestException failure)
        {
            return Failed(failure.Message);
        }
        catch (Exception failure) when (failure is IOException or InvalidOperationException or OperationCanceledException or NotSupportedException or UriFormatException)
        {
            return Failed(failure.Message);
        }
    }

    /// <summary>
    /// Whether a redirect from one address to another is followed: the target is https, names no
    /// user, and has the same host and port (the default ports of http and https count as the same).
    /// </summary>
    public static bool IsAllowedRedirect(Uri from, Uri to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        return to.IsAbsoluteUri
            && to.Scheme == Uri.UriSchemeHttps
            && string.IsNullOrEmpty(to.UserInfo)
            && string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)
            && (from.Port == to.Port || (from.IsDefaultPort && to.IsDefaultPort));
    }

    private static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    private static HttpRequestMessage NewRequest(HttpMethod method, Uri address, byte[]? body, List<KeyValuePair<string, string>> headers)
    {
        var request = new HttpRequestMessage(method, address);
        if (body is not null)
        {
            request.Content = new ByteArrayContent(body);
        }

        foreach (var (name, value) in headers)
        {
            if (!request.Headers.TryAddWithoutValidation(name, value) && body is not null)
            {
                request.Content!.Headers.TryAddWithoutValidation(name, value);
            }
        }

        return request;
    }

    /// <summary>The whole body, or none when it is longer than the limit (it is not read further).</summary>
    private static async Task<byte[]?> ReadLimitedAsync(HttpContent content, int maxBytes, CancellationToken cancellationToken)
    {
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        using var stream = await content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancellationToken).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            if (buffer.Length + read > maxBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Long-lived pooled connections would keep an address the name service has since changed.
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),

            // Redirects are followed above, under this layer's own rule.
            AllowAutoRedirect = false,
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
