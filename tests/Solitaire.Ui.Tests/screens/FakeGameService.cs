using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// A game service on 127.0.0.1 at a free port that answers each operation's path with a scripted status
/// and body, or holds the request unanswered until the server is disposed. Records every request's path.
/// </summary>
internal sealed class FakeGameService : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, (int Status, string? Body, TimeSpan Delay)> answers = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stopping = new();

    public FakeGameService()
    {
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Root = $"http://127.0.0.1:{((IPEndPoint)probe.LocalEndpoint).Port}";
        }

        listener.Prefixes.Add(Root + "/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Root { get; }

    public string BaseUrl => Root + "/Solitaire/v1_1/service.svc";

    public ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>Answers an operation ("FindRankedMatch", "GetUserStats2", "UpdateUser2") with a status and body; a null body holds the request.</summary>
    public void Answer(string operation, int status, string? body) => answers[operation] = (status, body, TimeSpan.Zero);

    /// <summary>Answers an operation as <see cref="Answer"/> does, but only after <paramref name="delay"/>.</summary>
    public void AnswerLate(string operation, int status, string body, TimeSpan delay) => answers[operation] = (status, body, delay);

    public int CountOf(string operation) => Requests.Count(path => path == operation);

    public void Dispose()
    {
        stopping.Cancel();
        listener.Close();
        stopping.Dispose();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception exception) when (exception is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => Reply(context));
        }
    }

    private async Task Reply(HttpListenerContext context)
    {
        var operation = context.Request.Url!.AbsolutePath.Split('/')[^1];
        Requests.Enqueue(operation);
        var (status, body, delay) = answers.TryGetValue(operation, out var answer) ? answer : (200, "", TimeSpan.Zero);
        try
        {
            if (body is null)
            {
                await Task.Delay(Timeout.Infinite, stopping.Token);
            }

            if (delay > TimeSpan.Zero)
            {
                await Task.Delay(delay, stopping.Token);
            }

            var bytes = Encoding.UTF8.GetBytes(body ?? "");
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/xml; charset=utf-8";
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception exception) when (exception is OperationCanceledException or HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
        }
    }
}
