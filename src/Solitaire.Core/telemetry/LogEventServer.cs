using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Telemetry;

/// <summary>
/// Reports usage events (the start of each run, errors) to the event-logging service: one GET per
/// event, whose query carries the event, up to two parameters and the facts of the app and device.
/// The answer is never read and a failed request is forgotten. Every operation returns a cold
/// <see cref="FrameTask"/>; nothing is sent until it runs.
/// </summary>
/// <remarks>
/// The facts are set up when the class is first used; the app shell sets <see cref="DeviceUniqueID"/>
/// again after loading the saved state and may replace the other facts with its platform's. An empty
/// <see cref="baseUrl"/> means the service is not configured: each event is logged as not sent.
/// Errors found outside any screen (the board's streak watcher) go through <see cref="ReportError"/>.
/// </remarks>
public static class LogEventServer
{
    /// <summary>The longest error message sent; a longer one is cut to its first 50 characters.</summary>
    public const int MaxErrorMessageLength = 50;

    /// <summary>The event-logging endpoint, ending in "/WP7/Service.svc/LogEvent?"; the query is appended directly.</summary>
    public static string baseUrl { get; set; } = ServiceSettings.Current.EventLogUrl;

    /// <summary>Made once per process: every event of one run carries it.</summary>
    public static Guid SessionID { get; } = Guid.NewGuid();

    public static string AppName { get; set; } = "Solitaire";

    /// <summary>The application's version text.</summary>
    public static string Version { get; set; } = PlatformFacts.Version;

    /// <summary>The platform's name ("Windows", "Linux", "OSX").</summary>
    public static string OS { get; set; } = PlatformFacts.PlatformName;

    /// <summary>The current user's device id; read from the user record on first use, set again by the app shell after loading.</summary>
    public static string? DeviceUniqueID { get; set; } = Globals.User.DeviceId;

    /// <summary>Always empty text.</summary>
    public static string LiveAnonymousID { get; set; } = "";

    /// <summary>The English name of the system's language ("English", "German").</summary>
    public static string CurrentCulture { get; set; } = PlatformFacts.SystemLanguage;

    /// <summary>
    /// The long-lived runner on which <see cref="ReportError"/> starts its reports; the app shell sets
    /// its own runner, which survives screen changes.
    /// </summary>
    public static FrameTaskRunner? ErrorReportRunner { get; set; }

    /// <summary>Reports the start of a run: the event "Start" with both parameters empty.</summary>
    public static FrameTask StartSession() => LogEvent("Start", "");

    /// <summary>Reports an event with one parameter (the second empty) and this process's facts.</summary>
    public static FrameTask LogEvent(string? Event, string? parameter1) =>
        new(cancellationToken => FullForm(Event, parameter1, "").RunAsync(cancellationToken), nameof(LogEvent));

    /// <summary>
    /// Reports an error: the event "Error" with the exception's message, cut to its first
    /// <see cref="MaxErrorMessageLength"/> characters. An absent exception ends the task with an error
    /// before anything is sent.
    /// </summary>
    public static FrameTask LogError(Exception? exception) =>
        new(cancellationToken =>
        {
            ArgumentNullException.ThrowIfNull(exception);
            var message = exception.Message;
            if (message is { Length: > MaxErrorMessageLength })
            {
                message = message[..MaxErrorMessageLength];
            }

            return FullForm("Error", message, "").RunAsync(cancellationToken);
        }, nameof(LogError));

    /// <summary>
    /// Starts <see cref="LogError"/> for the error on <see cref="ErrorReportRunner"/>. Safe to call from
    /// any thread; the report itself runs on the frame loop. Without an open runner the report is
    /// dropped with a log line. Never throws.
    /// </summary>
    public static void ReportError(Exception error)
    {
        var runner = ErrorReportRunner;
        if (runner is null || runner.IsClosed)
        {
            DiagnosticLog.Warning("Error report not sent: no task runner for reports");
            return;
        }

        runner.Start(LogError(error));
    }

    /// <summary>
    /// The full form, which sends the event. Every value but <paramref name="os"/> must be present;
    /// an absent one ends the task with an error before anything is sent. Every value is URI-escaped.
    /// </summary>
    public static FrameTask LogEvent(
        string? AppName,
        string? Event,
        string? parameter1,
        string? parameter2,
        string? CurrentCulture,
        string? SessionID,
        string? DeviceUniqueID,
        string? Version,
        string? LiveAnonymousID,
        string? os) =>
        new(async cancellationToken =>
        {
            ArgumentNullException.ThrowIfNull(AppName);
            ArgumentNullException.ThrowIfNull(Event);
            ArgumentNullException.ThrowIfNull(parameter1);
            ArgumentNullException.ThrowIfNull(parameter2);
            ArgumentNullException.ThrowIfNull(CurrentCulture);
            ArgumentNullException.ThrowIfNull(SessionID);
            ArgumentNullException.ThrowIfNull(DeviceUniqueID);
            ArgumentNullException.ThrowIfNull(Version);
            ArgumentNullException.ThrowIfNull(LiveAnonymousID);

            var endpoint = baseUrl;
            if (string.IsNullOrWhiteSpace(endpoint))
            {
                DiagnosticLog.Info($"LogEvent : not sent, the event-logging service is not configured ({Event})");
                return;
            }

            var url = endpoint
                + TelemetryQuery.Build(
                    ("AppName=", AppName),
                    ("&Event=", Event),
                    ("&Culture=", CurrentCulture),
                    ("&DeviceUniqueID=", DeviceUniqueID),
                    ("&SessionID=", SessionID),
                    ("&Version=", Version),
                    ("&Parameter1=", parameter1),
                    ("&Parameter2=", parameter2),
                    ("&LiveAnonymousID=", LiveAnonymousID),

                    // Platform names are single words, so escaping leaves them as they are; it keeps any other text from breaking the query.
                    ("&OS=", os))
                + "&Random=" + TelemetryQuery.CacheBuster();
            DiagnosticLog.Info(ServiceLogText.ForLog("LogEvent : " + url, [DeviceUniqueID]));

            // The answer and any error are not examined: the service's reply means nothing to the game.
            await HttpRequests.GetAsync(url, cancellationToken).ConfigureAwait(true);
        }, nameof(LogEvent));

    private static FrameTask FullForm(string? Event, string? parameter1, string? parameter2) =>
        LogEvent(AppName, Event, parameter1, parameter2, CurrentCulture, SessionID.ToString("D"), DeviceUniqueID, Version, LiveAnonymousID, OS);

}
