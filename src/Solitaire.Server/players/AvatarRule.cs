using System.Net;
using Solitaire.Core.Data;
using Solitaire.Core.Online;

namespace Solitaire.Server.Players;

/// <summary>
/// Which avatars the service keeps and passes on to opponents: a packaged picture (kept under its
/// packaged path), or an https address, naming no user, whose host resolves only to public addresses.
/// Anything else is kept as none, so the stored avatar stays as it was and an opponent's game is never
/// sent to this machine, a private network or a cloud's metadata service. Names are resolved through
/// the injected <see cref="PublicConnector"/>, the game's own rule for the addresses it connects to.
/// </summary>
public sealed partial class AvatarRule(PublicConnector connector, ILogger<AvatarRule> logger)
{
    /// <summary>How long resolving an avatar's host may take before the avatar is kept as none.</summary>
    public static readonly TimeSpan ResolveTimeOut = TimeSpan.FromSeconds(3);

    /// <summary>The avatar to store: its packaged path, the address itself, or empty (none, the stored one stays).</summary>
    public async Task<string> KeepAsync(string avatar, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        if (Packaged(avatar) is { } packaged)
        {
            return packaged;
        }

        if (WebAddress(avatar) is not { } address)
        {
            return "";
        }

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(ResolveTimeOut);
        try
        {
            _ = await connector.AddressesAsync(address.IdnHost, deadline.Token).ConfigureAwait(false);
            return avatar;
        }
        catch (Exception refusal) when (refusal is HttpRequestException or System.Net.Sockets.SocketException or ArgumentException || (refusal is OperationCanceledException && !cancellationToken.IsCancellationRequested))
        {
            LogRefused(logger, refusal.Message);
            return "";
        }
    }

    /// <summary>
    /// The stored avatar as an answer may show it, without resolving anything: none for what the service
    /// would no longer keep on its face (plain http, an address of a private range, anything not a
    /// packaged picture), kept from before avatars were checked.
    /// </summary>
    public static string? Shown(string? avatar)
    {
        if (string.IsNullOrEmpty(avatar))
        {
            return null;
        }

        if (Packaged(avatar) is { } packaged)
        {
            return packaged;
        }

        if (WebAddress(avatar) is not { } address)
        {
            return null;
        }

        var host = address.HostNameType == UriHostNameType.IPv6 ? address.Host.Trim('[', ']') : address.Host;
        return !IPAddress.TryParse(host, out var literal) || PublicAddresses.IsPublic(literal) ? avatar : null;
    }

    /// <summary>The packaged path of a picture the game packages, written as the game writes it or as its resource name.</summary>
    private static string? Packaged(string avatar)
    {
        var name = ResourceName(avatar);
        return Avatar.GetAllAvatars().FirstOrDefault(packaged => ResourceName(packaged) == name && name.Length > 0);
    }

    private static string ResourceName(string avatar) =>
        avatar.TrimStart('/', ' ').Replace(".png", "", StringComparison.Ordinal).Replace(".jpg", "", StringComparison.Ordinal);

    private static Uri? WebAddress(string avatar) =>
        Uri.TryCreate(avatar, UriKind.Absolute, out var address) && address.Scheme == Uri.UriSchemeHttps && address.UserInfo.Length == 0 && address.Host.Length > 0
            ? address
            : null;

    [LoggerMessage(Level = LogLevel.Information, Message = "Avatar address not kept: {Reason}")]
    private static partial void LogRefused(ILogger logger, string reason);
}
