using Solitaire.Core;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Widgets;

/// <summary>
/// Shows avatars in pictures: a packaged picture named by its path ("/Avatars/user_256.png" is the
/// resource "Avatars/user_256"), or a picture downloaded from a web address. Downloaded pictures belong
/// to this object and are released by <see cref="Dispose"/>, which the screen calls when it closes.
/// </summary>
public sealed class AvatarPictures : IDisposable
{
    private readonly ResourceStore resources;
    private readonly IBackend backend;
    private readonly Func<string, CancellationToken, Task<DownloadedPicture>> download;
    private readonly List<Texture> downloaded = [];

    public AvatarPictures(ResourceStore resources, IBackend backend, Func<string, CancellationToken, Task<DownloadedPicture>> download)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(download);
        this.resources = resources;
        this.backend = backend;
        this.download = download;
    }

    public static bool IsWebAddress(string? avatar) =>
        avatar is not null
        && (avatar.Contains("http://", StringComparison.Ordinal) || avatar.Contains("https://", StringComparison.Ordinal));

    /// <summary>The resource name of a packaged avatar path: leading "/" and spaces gone, every ".png" and ".jpg" deleted.</summary>
    public static string ResourceName(string avatar)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        return avatar.TrimStart('/', ' ').Replace(".png", "", StringComparison.Ordinal).Replace(".jpg", "", StringComparison.Ordinal);
    }

    /// <summary>
    /// For an avatar that is not a web address, shows the packaged picture it names when there is one
    /// (a missing one leaves the picture as it was) and returns the resource name; a web address or no
    /// avatar is returned unchanged.
    /// </summary>
    public string? ShowPackaged(string? avatar, Picture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (avatar is null || IsWebAddress(avatar))
        {
            return avatar;
        }

        var name = ResourceName(avatar);
        if (resources.LoadPicture(name) is { } texture)
        {
            target.Texture = texture;
        }
        else
        {
            DiagnosticLog.Warning($"Avatar picture \"{name}\" is not packaged with the game.");
        }

        return name;
    }

    /// <summary>
    /// Downloads the picture at a web address and returns it, or null after logging the error of a failed
    /// request or a picture that cannot be decoded. The caller decides whether it is still wanted.
    /// </summary>
    public async Task<Texture?> DownloadAsync(string address, CancellationToken cancellationToken)
    {
        var answer = await download(address, cancellationToken).ConfigureAwait(true);
        cancellationToken.ThrowIfCancellationRequested();
        if (answer.Error is not null || answer.Bytes is null)
        {
            DiagnosticLog.Warning("WWW Error: " + (answer.Error ?? "no picture in the answer"));
            return null;
        }

        var texture = backend.DecodeTexture("avatar", answer.Bytes);
        if (texture is null)
        {
            DiagnosticLog.Warning("The downloaded avatar picture could not be decoded.");
            return null;
        }

        downloaded.Add(texture);
        return texture;
    }

    /// <summary>Downloads a picture with the game's HTTP layer.</summary>
    public static async Task<DownloadedPicture> DownloadWithHttpAsync(string address, CancellationToken cancellationToken)
    {
        var answer = await HttpRequests.DownloadPictureAsync(address, cancellationToken).ConfigureAwait(true);
        return answer.IsError ? DownloadedPicture.Failed(answer.Error!) : DownloadedPicture.Of(answer.Bytes);
    }

    public void Dispose()
    {
        foreach (var texture in downloaded)
        {
            texture.Dispose();
        }

        downloaded.Clear();
    }
}
