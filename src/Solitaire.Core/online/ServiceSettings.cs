using System.Text.Json;
using Solitaire.Core.Data;

namespace Solitaire.Core.Online;

/// <summary>
/// The addresses of the outside services: the game service, the event-logging service and the
/// analytics collector, with the analytics property id. An empty address means "not configured":
/// the client of that service logs so and calls back with nothing, as for a failed request.
/// </summary>
/// <remarks>
/// Values are read from <see cref="FileName"/> beside the program, then from the same file in the
/// player's data folder, then from the environment variables, then from the command line; each
/// source replaces only the values it names. The file is a JSON object with the keys
/// "serviceBaseUrl", "eventLogUrl", "analyticsUrl", "analyticsTrackingId" and "requestTimeoutSeconds"
/// (a number or text); the variables are SOLITAIRE_SERVICE_URL, SOLITAIRE_EVENT_LOG_URL,
/// SOLITAIRE_ANALYTICS_URL, SOLITAIRE_ANALYTICS_TRACKING_ID and SOLITAIRE_SERVICE_TIMEOUT; the
/// command-line options are --service-url, --event-log-url, --analytics-url,
/// --analytics-tracking-id and --service-timeout, each followed by its value (or joined to it by "=").
/// </remarks>
public sealed record ServiceSettings
{
    /// <summary>The settings file's name, beside the program and in the data folder.</summary>
    public const string FileName = "services.json";

    private const string TimeoutKey = "requestTimeoutSeconds";

    private static readonly Setting[] Settings =
    [
        new("serviceBaseUrl", "SOLITAIRE_SERVICE_URL", "--service-url", static (settings, value) => settings with { ServiceBaseUrl = value }),
        new("eventLogUrl", "SOLITAIRE_EVENT_LOG_URL", "--event-log-url", static (settings, value) => settings with { EventLogUrl = value }),
        new("analyticsUrl", "SOLITAIRE_ANALYTICS_URL", "--analytics-url", static (settings, value) => settings with { AnalyticsUrl = value }),
        new("analyticsTrackingId", "SOLITAIRE_ANALYTICS_TRACKING_ID", "--analytics-tracking-id", static (settings, value) => settings with { AnalyticsTrackingId = value }),
        new(TimeoutKey, "SOLITAIRE_SERVICE_TIMEOUT", "--service-timeout", static (settings, value) => settings.WithTimeout(value)),
    ];

    /// <summary>The longest time-out a setting may ask for, in seconds.</summary>
    public const double MaxRequestTimeoutSeconds = 300;

    private static readonly Lock CurrentLock = new();
    private static ServiceSettings? current;

    /// <summary>
    /// The game service's base URL, ending in "/Solitaire/v1_1/service.svc"; each operation appends its path.
    /// </summary>
    public string ServiceBaseUrl { get; init; } = "";

    /// <summary>The event-logging endpoint, ending in "/WP7/Service.svc/LogEvent?"; the query is appended to it.</summary>
    public string EventLogUrl { get; init; } = "";

    /// <summary>The analytics collector's endpoint, ending in "/collect?"; the query is appended to it.</summary>
    public string AnalyticsUrl { get; init; } = "";

    /// <summary>The analytics property id ("UA-" followed by 8 digits, a hyphen and 1 digit).</summary>
    public string AnalyticsTrackingId { get; init; } = "";

    /// <summary>
    /// Seconds a request to the game service may take before it fails (so a screen can offer Retry);
    /// 10 unless set, from more than 0 up to <see cref="MaxRequestTimeoutSeconds"/>.
    /// </summary>
    public double RequestTimeoutSeconds { get; init; } = 10;

    /// <summary><see cref="RequestTimeoutSeconds"/> as a span.</summary>
    public TimeSpan RequestTimeout => TimeSpan.FromSeconds(RequestTimeoutSeconds);

    /// <summary>
    /// The settings of this process: read on first use from the files, the environment and the
    /// process's command line, unless the program set them before. The clients read them when they
    /// are made or first used.
    /// </summary>
    public static ServiceSettings Current
    {
        get
        {
            lock (CurrentLock)
            {
                return current ??= Load(Environment.GetCommandLineArgs()[1..]);
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (CurrentLock)
            {
                current = value;
            }
        }
    }

    /// <summary>Reads the settings from the program's folder, the default data folder, the environment and the given command line.</summary>
    public static ServiceSettings Load(IReadOnlyList<string> arguments) =>
        Load([AppContext.BaseDirectory, PlatformHost.DefaultDataFolder()], Environment.GetEnvironmentVariable, arguments);

    /// <summary>
    /// Reads the settings file of each folder in turn, then the environment, then the command line.
    /// A missing file is skipped; an unreadable one is logged and skipped. Unknown options are ignored
    /// (they belong to other parts of the program).
    /// </summary>
    public static ServiceSettings Load(IEnumerable<string> folders, Func<string, string?> environment, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(folders);
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(arguments);

        var settings = new ServiceSettings();
        foreach (var folder in folders)
        {
            settings = settings.WithFile(Path.Combine(folder, FileName));
        }

        foreach (var setting in Settings)
        {
            var value = environment(setting.Variable);
            if (value is not null)
            {
                settings = setting.Apply(settings, value.Trim());
            }
        }

        for (var index = 0; index < arguments.Count; index++)
        {
            foreach (var setting in Settings)
            {
                var argument = arguments[index];
                if (argument == setting.Option && index + 1 < arguments.Count)
                {
                    settings = setting.Apply(settings, arguments[++index].Trim());
                    break;
                }

                if (argument.StartsWith(setting.Option + "=", StringComparison.Ordinal))
                {
                    settings = setting.Apply(settings, argument[(setting.Option.Length + 1)..].Trim());
                    break;
                }
            }
        }

        return settings;
    }

    private ServiceSettings WithFile(string path)
    {
        if (!File.Exists(path))
        {
            return this;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                DiagnosticLog.Warning($"Service settings ignored: {path} does not hold a JSON object");
                return this;
            }

            var settings = this;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var setting = Array.Find(Settings, candidate => string.Equals(candidate.Key, property.Name, StringComparison.OrdinalIgnoreCase));
                if (setting is null)
                {
                    continue;
                }

                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    settings = setting.Apply(settings, property.Value.GetString()!.Trim());
                }
                else if (property.Value.ValueKind == JsonValueKind.Number && setting.Key == TimeoutKey)
                {
                    settings = setting.Apply(settings, property.Value.GetRawText());
                }
                else if (property.Value.ValueKind != JsonValueKind.Null)
                {
                    DiagnosticLog.Warning($"Service setting \"{property.Name}\" in {path} ignored: it is not text");
                }
            }

            return settings;
        }
        catch (Exception failure) when (failure is JsonException or IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Warning($"Service settings ignored: {path} is unreadable: {failure.Message}");
            return this;
        }
    }

    private ServiceSettings WithTimeout(string value)
    {
        if (double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds)
            && seconds > 0
            && seconds <= MaxRequestTimeoutSeconds)
        {
            return this with { RequestTimeoutSeconds = seconds };
        }

        DiagnosticLog.Warning($"Service time-out \"{value}\" ignored: it must be a number of seconds above 0 and at most {MaxRequestTimeoutSeconds}");
        return this;
    }

    private sealed record Setting(string Key, string Variable, string Option, Func<ServiceSettings, string, ServiceSettings> Apply);
}
