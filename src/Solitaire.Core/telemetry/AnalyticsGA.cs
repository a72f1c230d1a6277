using Solitaire.Core.Online;
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Telemetry;

/// <summary>
/// Reports which screens the player opens to the analytics collector: one "screenview" hit of the
/// measurement protocol (version 1) per screen, sent as a GET. Nothing is read back and a failed hit
/// is forgotten. Every operation returns a cold <see cref="FrameTask"/>; nothing is sent until it runs.
/// </summary>
/// <remarks>
/// The facts are set up once, when the class is first used; the app shell may replace them with its
/// platform's. An empty <see cref="baseUrl"/> means the collector is not configured: each hit is
/// logged as not sent.
/// </remarks>
public static class AnalyticsGA
{
    /// <summary>The collector's endpoint, ending in "/collect?"; the query is appended directly.</summary>
    public static string baseUrl { get; set; } = ServiceSettings.Current.AnalyticsUrl;

    /// <summary>The analytics property id ("UA-" followed by 8 digits, a hyphen and 1 digit).</summary>
    public static string GATrackingID { get; set; } = ServiceSettings.Current.AnalyticsTrackingId;

    /// <summary>The application's product name.</summary>
    public static string AppName { get; set; } = PlatformFacts.ProductName;

    /// <summary>The application's package identifier.</summary>
    public static string AppID { get; set; } = PlatformFacts.PackageId;

    /// <summary>The application's version text.</summary>
    public static string Version { get; set; } = PlatformFacts.Version;

    /// <summary>The platform's identifier of this device (not the user record's device id).</summary>
    /// <remarks>Worked out when first asked for: the hash brings in the cryptography libraries.</remarks>
    public static string DeviceUniqueID
    {
        get => deviceUniqueId ??= PlatformFacts.DeviceIdentifier;
        set => deviceUniqueId = value;
    }

    private static string? deviceUniqueId;

    /// <summary>Sends the hit of a screen with this process's facts.</summary>
    public static FrameTask LogScreenView(string? screen) =>
        new(
            cancellationToken => LogScreenView(GATrackingID, string.IsNullOrWhiteSpace(baseUrl) ? string.Empty : DeviceUniqueID, AppName, AppID, Version, screen).RunAsync(cancellationToken),
            nameof(LogScreenView));

    /// <summary>
    /// The full form, which sends the hit. Every value must be present; an absent one ends the task
    /// with an error before anything is sent. Every value is URI-escaped.
    /// </summary>
    public static FrameTask LogScreenView(string? gATrackingID, string? deviceUniqueID, string? appName, string? appId, string? version, string? screen) =>
        new(async cancellationToken =>
        {
            ArgumentNullException.ThrowIfNull(gATrackingID);
            ArgumentNullException.ThrowIfNull(deviceUniqueID);
            ArgumentNullException.ThrowIfNull(appName);
            ArgumentNullException.ThrowIfNull(appId);
            ArgumentNullException.ThrowIfNull(version);
            ArgumentNullException.ThrowIfNull(screen);

            var endpoint = baseUrl;
            if (string.IsNullOrWhiteSpace(endpoint))
            {
                DiagnosticLog.Info($"LogScreenView : not sent, the analytics collector is not configured ({screen})");
                return;
            }

            var url = endpoint
                + TelemetryQuery.Build(
                    ("v=1&tid=", gATrackingID),
                    ("&cid=", deviceUniqueID),
                    ("&t=screenview&cd=", screen),
                    ("&an=", appName),
                    ("&av=", version),
                    ("&aid=", appId))
                + "&z=" + TelemetryQuery.CacheBuster();
            DiagnosticLog.Info(ServiceLogText.ForLog("LogScreenView : " + url, [deviceUniqueID]));

            // The collector's answer and any error are not examined.
            await HttpRequests.GetAsync(url, cancellationToken).ConfigureAwait(true);
        }, nameof(LogScreenView));

}
