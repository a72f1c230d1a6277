/*
 * Serves one byte array over loopback HTTP for as long as the object lives. The constructor finds
 * a port, starts the listener on it and launches Serve in the background, which answers one
 * request at a time until Dispose closes the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>An HTTP server on 127.0.0.1 at a free port that serves one picture at "/avatar.png" and 404 elsewhere.</summary>
internal sealed class PictureServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly byte[] picture;

    public PictureServer(byte[] picture)
    {
        this.picture = picture;
        // Port 0 makes the system pick an unused port. The probe must be disposed before the
        // HttpListener starts, or the port would still be taken.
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

    public void Dispose() => listener.Close();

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
                // Closing the listener makes the pending wait throw, and that is the normal way
                // out of the loop.
                return;
            }

            if (context.Request.RawUrl == "/avatar.png")
            {
                context.Response.ContentType = "image/png";
                context.Response.ContentLength64 = picture.Length;
                await context.Response.OutputStream.WriteAsync(picture);
            }
            else
            {
                context.Response.StatusCode = 404;
            }

            context.Response.Close();
        }
    }
}
