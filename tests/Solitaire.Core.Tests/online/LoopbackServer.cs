using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Solitaire.Core.Tests.Online;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, for one test class. Each test takes a route of its
/// own (a path prefix), so tests of the class never see each other's requests; the route records
/// every request as it arrived and answers with what the test sets.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Route> routes = new();
    private readonly CancellationTokenSource stopping = new();
    private int routeCount;

    public LoopbackServer()
    {
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Clear();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another process took the port between the probe and the start; try another.
            }
        }

        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Root => $"http://127.0.0.1:{Port}";

    /// <summary>A loopback address where nothing listens: a request there fails in the transport.</summary>
    public static string UnusedAddress() => $"http://127.0.0.1:{FreePort()}";

    public Route NewRoute()
    {
        var name = "r" + Interlocked.Increment(ref routeCount);
        var route = new Route(Root + "/" + name);
        routes[name] = route;
        return route;
    }

    public void Dispose()
    {
        stopping.Cancel();
        foreach (var route in routes.Values)
        {
            route.ReleaseHeldAnswers();
        }

        listener.Close();
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task AcceptLoop()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                continue;
            }

            _ = Task.Run(() => Serve(context));
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            var rawUrl = context.Request.RawUrl ?? "/";
            var name = rawUrl.TrimStart('/').Split('/', '?')[0];
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var headers = context.Request.Headers.AllKeys
                .Where(key => key is not null)
                .ToDictionary(key => key!, key => context.Request.Headers[key] ?? "", StringComparer.OrdinalIgnoreCase);
            var request = new RecordedRequest(context.Request.HttpMethod, Root + rawUrl, headers, body.ToArray());

            if (!routes.TryGetValue(name, out var route))
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }

            var answer = route.Answer(request);
            route.Record(request);
            if (answer.Hold)
            {
                await route.HeldAnswers.Task;
            }

            context.Response.StatusCode = answer.Status;
            if (answer.ContentType is not null)
            {
                context.Response.ContentType = answer.ContentType;
            }

            foreach (var (header, value) in answer.Headers ?? new Dictionary<string, string>())
            {
                context.Response.Headers[header] = value;
            }

            context.Response.ContentLength64 = answer.Body.Length;
            await context.Response.OutputStream.WriteAsync(answer.Body);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away (a cancelled request) or the server is stopping.
            try
            {
                context.Response.Abort();
            }
            catch (Exception)
            {
                // Already gone.
            }
        }
    }

    public sealed class Route(string baseUrl)
    {
        private readonly List<RecordedRequest> requests = [];
        private readonly SemaphoreSlim arrived = new(0);

        /// <summary>The route's address; every request below it is recorded here.</summary>
        public string BaseUrl { get; } = baseUrl;

        /// <summary>The answer for each request; by default 200 with an empty body.</summary>
        public Func<RecordedRequest, CannedAnswer> Answer { get; set; } = _ => CannedAnswer.Text(200, "");

        internal TaskCompletionSource HeldAnswers { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IReadOnlyList<RecordedRequest> Requests
        {
            get
            {
                lock (requests)
                {
                    return [.. requests];
                }
            }
        }

        public RecordedRequest Single() => Assert.Single(Requests);

        /// <summary>Blocks until the route has received that many requests.</summary>
        public void WaitForRequests(int count)
        {
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (Requests.Count < count)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !arrived.Wait(left))
                {
                    throw new TimeoutException($"The route received {Requests.Count} of {count} requests.");
                }
            }
        }

        /// <summary>Lets every held answer go out.</summary>
        public void ReleaseHeldAnswers() => HeldAnswers.TrySetResult();

        internal void Record(RecordedRequest request)
        {
            lock (requests)
            {
                requests.Add(request);
            }

            arrived.Release();
        }
    }
}

public sealed record RecordedRequest(string Method, string Url, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The value of one query key as sent (still escaped).</summary>
    public string Query(string key)
    {
        var query = Url[(Url.IndexOf('?', StringComparison.Ordinal) + 1)..];
        var pair = query.Split('&').Single(part => part.StartsWith(key + "=", StringComparison.Ordinal));
        return pair[(key.Length + 1)..];
    }
}

public sealed record CannedAnswer(int Status, byte[] Body, string? ContentType, bool Hold, IReadOnlyDictionary<string, string>? Headers = null)
{
    /// <summary>A redirect to the given location.</summary>
    public static CannedAnswer Redirect(int status, string location) =>
        new(status, [], "text/plain", false, new Dictionary<string, string> { ["Location"] = location });

    public static CannedAnswer Text(int status, string body, string? contentType = "text/xml; charset=utf-8") =>
        new(status, Encoding.UTF8.GetBytes(body), contentType, false);

    /// <summary>An answer that waits until the test releases it.</summary>
    public static CannedAnswer Held(string body = "") => new(200, Encoding.UTF8.GetBytes(body), "text/plain", true);
}
