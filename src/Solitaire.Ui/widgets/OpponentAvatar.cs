using Solitaire.Core.Data;
using Solitaire.Core.Online;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// The rule for an avatar that another player chose and the game service passes on: one of our packaged
/// pictures by name, or an https address whose picture is downloaded with a size limit. Anything else
/// (a plain http address, a file path, a name we do not package, nothing at all) shows the default
/// picture, so an opponent's text never makes the game read a local file or talk in the clear. Every
/// download connects only to a public address, checked on the address the socket actually connects to
/// (<see cref="PublicConnector"/>), never through a proxy and never following a redirect, so an avatar
/// can't aim the game at the player's own machine, network or a cloud's metadata service.
/// </summary>
public static class OpponentAvatar
{
    /// <summary>The largest picture, in bytes, that is downloaded for an opponent.</summary>
    public const int MaxPictureBytes = 256 * 1024;

    /// <summary>How long a picture download may take.</summary>
    public static readonly TimeSpan DownloadTimeOut = TimeSpan.FromSeconds(10);

    /// <summary>How long connecting to a picture's host may take.</summary>
    public static readonly TimeSpan ConnectTimeOut = TimeSpan.FromSeconds(5);

    private static readonly HttpClient Client = NewClient(PublicConnector.Default);

    /// <summary>The resource name of the packaged default picture.</summary>
    public static string DefaultResource => AvatarPictures.ResourceName(Avatar.Default);

    /// <summary>
    /// What to show for an opponent's avatar text: the resource name of a packaged picture (the default
    /// one for anything unusable), or the https address to download.
    /// </summary>
    public static (string? Resource, Uri? Address) Choose(string? avatar)
    {
        var text = avatar?.Trim();
        if (string.IsNullOrEmpty(text))
        {
            return (DefaultResource, null);
        }

        // On this platform a rooted path reads as a file address, so only text with a scheme is taken as an address.
        if (text.Contains("://", StringComparison.Ordinal))
        {
            return Uri.TryCreate(text, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(address.Host)
                ? (null, address)
                : (DefaultResource, null);
        }

        if (text.Contains("..", StringComparison.Ordinal) || text.Contains('\\', StringComparison.Ordinal) || text.Contains(':', StringComparison.Ordinal))
        {
            return (DefaultResource, null);
        }

        var name = AvatarPictures.ResourceName(text);
        foreach (var packaged in Avatar.GetAllAvatars())
        {
            var packagedName = AvatarPictures.ResourceName(packaged);
            if (string.Equals(name, packagedName, StringComparison.Ordinal)
                || string.Equals(name, packagedName["Avatars/".Length..], StringComparison.Ordinal))
            {
                return (packagedName, null);
            }
        }

        return (DefaultResource, null);
    }

    /// <summary>
    /// Downloads a picture of at most <see cref="MaxPictureBytes"/> within <see cref="DownloadTimeOut"/>;
    /// a larger answer, an error status or a failed connection gives the error text instead.
    /// </summary>
    public static Task<DownloadedPicture> DownloadLimitedAsync(string address, CancellationToken cancellationToken) =>
        DownloadLimitedAsync(Client, address, cancellationToken);

    /// <summary>A client that downloads pictures as <see cref="DownloadLimitedAsync(string, CancellationToken)"/> does, connecting through <paramref name="connector"/>.</summary>
    public static HttpClient NewClient(PublicConnector connector)
    {
        ArgumentNullException.ThrowIfNull(connector);
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(10),
            ConnectTimeout = ConnectTimeOut,
            ConnectCallback = (context, token) => connector.ConnectAsync(context.DnsEndPoint, token),

            // A proxy would be the address connected to, and a redirect could lead to plain http.
            UseProxy = false,
            AllowAutoRedirect = false,
        };
        return new HttpClient(handler) { Timeout = DownloadTimeOut, MaxResponseContentBufferSize = MaxPictureBytes };
    }

    /// <summary>Downloads a picture as <see cref="DownloadLimitedAsync(string, CancellationToken)"/> does, with the given client.</summary>
    public static async Task<DownloadedPicture> DownloadLimitedAsync(HttpClient client, string address, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps)
        {
            return DownloadedPicture.Failed("only https addresses are downloaded");
        }

        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseContentRead, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return DownloadedPicture.Failed($"{(int)response.StatusCode} {response.ReasonPhrase}");
            }

            var bytes = await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false);
            return bytes.Length > MaxPictureBytes ? DownloadedPicture.Failed("the picture is larger than the limit") : DownloadedPicture.Of(bytes);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception failure) when (failure is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
        {
            return DownloadedPicture.Failed(failure.Message);
        }
    }
}
