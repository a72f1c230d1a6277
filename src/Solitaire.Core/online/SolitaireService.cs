using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Xml;
using System.Xml.Serialization;
using Solitaire.Core.Data;
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Online;

/// <summary>
/// The client of the game service (profiles, rankings, recorded ranked games). Each operation
/// captures its arguments in a cold <see cref="FrameTask"/>; nothing is sent until the caller starts
/// the task on its screen's runner. Each task sends one request, handles the answer and ends; nothing
/// is retried or queued. Callbacks run on the frame loop and never after the runner has closed.
/// </summary>
/// <remarks>
/// Failures are only logged ("WWW Error: " and the error text); an operation with a callback then
/// calls back with nothing. An empty <see cref="baseUrl"/> means the service is not configured: the
/// request goes to the game service on this machine when the program registered one
/// (<see cref="LocalGameService"/>); otherwise the operation logs that and calls back with nothing,
/// without a request. Plain http is sent only to this machine; any other address must be https.
/// Every request fails after <see cref="RequestTimeout"/>, so a caller never waits for ever. Every
/// logged line has the player's secrets (e-mail, access token, device id) masked wherever they
/// appear and is cut to <see cref="ServiceLogText.MaxLoggedCharacters"/> characters.
/// </remarks>
public class SolitaireService
{
    /// <summary>The longest service answer, in characters, that is parsed; a longer one is refused.</summary>
    public const int MaxDocumentCharacters = 1024 * 1024;

    private static readonly ConcurrentDictionary<Type, XmlSerializer> Serializers = new();
    private static readonly KeyValuePair<string, string>[] JsonHeaders = [new("Content-Type", "application/json")];

    /// <summary>A client of the service at <see cref="ServiceSettings.ServiceBaseUrl"/> of the current settings.</summary>
    public SolitaireService()
        : this(ServiceSettings.Current.ServiceBaseUrl)
    {
        RequestTimeout = ServiceSettings.Current.RequestTimeout;
    }

    /// <summary>A client of the service at the given base URL (empty: not configured).</summary>
    public SolitaireService(string? baseUrl)
    {
        this.baseUrl = baseUrl?.Trim() ?? "";
    }

    /// <summary>The service's base URL, ending in "/Solitaire/v1_1/service.svc"; every operation appends its path.</summary>
    public string baseUrl { get; }

    /// <summary>How long one request may take before it fails; 10 s unless set (the settings' value for the parameterless form).</summary>
    public TimeSpan RequestTimeout { get; init; } = HttpRequests.DefaultTimeout;


    /// <summary>
    /// True for an address the client may send to: https anywhere, plain http only to this machine
    /// (the loopback address or "localhost"), since the requests carry the player's device id.
    /// </summary>
    public static bool IsAllowedAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>
    /// The base URL this request goes to: the configured one, else the local service's (started now
    /// when registered); none, logged, when there is neither or the configured one is not allowed.
    /// </summary>
    private async Task<string?> ResolveBaseUrlAsync(string operation, CancellationToken cancellationToken)
    {
        if (baseUrl.Length > 0)
        {
            if (IsAllowedAddress(baseUrl))
            {
                return baseUrl;
            }

            DiagnosticLog.Warning($"{operation}: the game service address must use https unless it is on this machine");
            return null;
        }

        var local = await LocalGameService.BaseUrlAsync(cancellationToken).ConfigureAwait(true);
        if (local is null)
        {
            LogNotConfigured(operation);
        }

        return local;
    }

    /// <summary>
    /// Sends the player's profile (GET "/UpdateUser2?"). The outcome is logged; when the service refuses
    /// the name because another player holds it (409), <paramref name="nameTaken"/> is told the service's
    /// reason, and the service has kept the profile as it was. The address carries the social-network
    /// access token, so neither the address nor the token is ever logged.
    /// </summary>
    public FrameTask UpdateUser(string? name, string? deviceId, string? avatar, string? email, string? facebookId, string? facebookAccessToken, Action<string>? nameTaken = null) =>
        new(async cancellationToken =>
        {
            var root = await ResolveBaseUrlAsync(nameof(UpdateUser), cancellationToken).ConfigureAwait(true);
            if (root is null)
            {
                return;
            }

            var url = new StringBuilder(root).Append("/UpdateUser2?")
                .Append("name=").Append(UriEscaping.EscapeDataString(name))
                .Append("&deviceId=").Append(UriEscaping.EscapeDataString(deviceId))
                .Append("&avatar=").Append(UriEscaping.EscapeDataString(avatar))
                .Append("&email=").Append(UriEscaping.EscapeDataString(email))
                .Append("&facebookId=").Append(UriEscaping.EscapeDataString(facebookId))
                .Append("&facebookAccessToken=").Append(UriEscaping.EscapeDataString(facebookAccessToken))
                .Append("&culture=").Append(UriEscaping.EscapeDataString(CultureInfo.CurrentCulture.Name))
                .ToString();

            var answer = await HttpRequests.GetAsync(url, RequestTimeout, cancellationToken).ConfigureAwait(true);
            cancellationToken.ThrowIfCancellationRequested();

            // A service or proxy may echo the request in its answer or error; neither it nor the token may reach the log.
            var line = answer.IsError ? "WWW Error: " + answer.Error : "WWW Ok!: " + answer.Text;
            Log(line.Replace(url, "(address)", StringComparison.OrdinalIgnoreCase), deviceId, email, facebookAccessToken);
            if (answer.StatusCode == 409)
            {
                nameTaken?.Invoke(answer.Text);
            }
        }, nameof(UpdateUser));

    /// <summary>
    /// Reads the player's ranking statistics (GET "/GetUserStats2?", with a fresh cache-busting id).
    /// Calls back with the parsed record; with nothing when the answer is empty or the request failed.
    /// An answer that is not a <see cref="LeaderBoard"/> document ends the task with the parse error
    /// (logged by the runner) and no callback.
    /// </summary>
    public FrameTask GetUserStats(string? name, string? deviceId, string? email, Action<LeaderBoard?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new(async cancellationToken =>
        {
            var root = await ResolveBaseUrlAsync(nameof(GetUserStats), cancellationToken).ConfigureAwait(true);
            if (root is null)
            {
                callback(null);
                return;
            }

            var url = new StringBuilder(root).Append("/GetUserStats2?")
                .Append("name=").Append(UriEscaping.EscapeDataString(name))
                .Append("&deviceId=").Append(UriEscaping.EscapeDataString(deviceId))
                .Append("&email=").Append(UriEscaping.EscapeDataString(email))
                .Append("&cache=").Append(Guid.NewGuid().ToString("D"))
                .ToString();

            var answer = await HttpRequests.GetAsync(url, RequestTimeout, cancellationToken).ConfigureAwait(true);
            cancellationToken.ThrowIfCancellationRequested();

            // The empty-answer test comes first: a failed request without a body logs this line, not its error.
            if (string.IsNullOrEmpty(answer.Text))
            {
                DiagnosticLog.Info("WWW Error: Empty response");
                callback(null);
                return;
            }

            if (answer.IsError)
            {
                Log("WWW Error: " + answer.Error, deviceId, email);
                callback(null);
                return;
            }

            Log("WWW Ok!: " + answer.Text, deviceId, email);
            callback(Deserialize<LeaderBoard>(answer.Text));
        }, nameof(GetUserStats));
    }

    /// <summary>
    /// Asks for a ranked opponent (GET "/FindRankedMatch?"). Calls back with the parsed record, or
    /// with nothing when the request failed. A parse error or an error inside the callback is caught
    /// and logged; the callback is then not called (or not finished). Without a name or a device id
    /// the task ends with an error before anything is sent, and nothing is called back.
    /// </summary>
    public FrameTask FindRankedMatch(string? name, string? deviceId, Action<uspFindRankedMatchResult?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return new(async cancellationToken =>
        {
            ArgumentNullException.ThrowIfNull(name);
            ArgumentNullException.ThrowIfNull(deviceId);
            var root = await ResolveBaseUrlAsync(nameof(FindRankedMatch), cancellationToken).ConfigureAwait(true);
            if (root is null)
            {
                callback(null);
                return;
            }

            var url = root + "/FindRankedMatch?"
                + "userName=" + UriEscaping.EscapeDataString(name)
                + "&deviceId=" + UriEscaping.EscapeDataString(deviceId);

            var answer = await HttpRequests.GetAsync(url, RequestTimeout, cancellationToken).ConfigureAwait(true);
            cancellationToken.ThrowIfCancellationRequested();

            if (answer.IsError)
            {
                Log("WWW Error: " + answer.Error, deviceId);
                callback(null);
                return;
            }

            Log("WWW Ok!: " + answer.Text, deviceId);
            try
            {
                callback(Deserialize<uspFindRankedMatchResult>(answer.Text));
            }
            catch (Exception error)
            {
                DiagnosticLog.Exception("FindRankedMatch", error);
            }
        }, nameof(FindRankedMatch));
    }

    /// <summary>
    /// Posts the result of a ranked game (POST "/InsertRankedGame2", JSON body). The body follows the
    /// service's template exactly, trailing comma included; every value is a JSON string, the game
    /// data is URI-escaped first and no value can leave its string. The outcome is logged, and told to
    /// <paramref name="posted"/> when given (<see cref="OutcomeOf"/>; <see cref="RankedPostOutcome.Failed"/>
    /// when the service is not configured), with the player's statistics after the game that an
    /// accepted post's answer carries (none when the answer holds no readable statistics). An
    /// abandoned task tells nothing.
    /// </summary>
    public FrameTask InsertRankedGame(string? name, string? deviceId, int gameReplayId, int level, string? gameData, string? results, double score, Action<RankedPostOutcome, LeaderBoard?>? posted = null) =>
        new(async cancellationToken =>
        {
            var root = await ResolveBaseUrlAsync(nameof(InsertRankedGame), cancellationToken).ConfigureAwait(true);
            if (root is null)
            {
                posted?.Invoke(RankedPostOutcome.Failed, null);
                return;
            }

            var url = root + "/InsertRankedGame2";
            var body = RankedGameBody(name, deviceId, gameReplayId, level, gameData, results, score);
            Log("WWW : InsertRankedGame url: " + url, deviceId);
            Log("WWW : InsertRankedGame Data: " + body, deviceId);

            var answer = await HttpRequests.PostAsync(url, body, JsonHeaders, RequestTimeout, cancellationToken).ConfigureAwait(true);
            cancellationToken.ThrowIfCancellationRequested();
            Log(answer.IsError ? "InsertRankedGame WWW Error: " + answer.Error : "InsertRankedGame WWW Ok!: " + answer.Text, deviceId);
            var outcome = OutcomeOf(answer);
            posted?.Invoke(outcome, outcome == RankedPostOutcome.Accepted ? StatsOf(answer) : null);
        }, nameof(InsertRankedGame));

    // The service answers an accepted post with the player's statistics after the game; an older
    // service that answers with anything else has posted the game all the same.
    private static LeaderBoard? StatsOf(HttpAnswer answer)
    {
        if (string.IsNullOrEmpty(answer.Text))
        {
            return null;
        }

        try
        {
            return Deserialize<LeaderBoard>(answer.Text);
        }
        catch (InvalidDataException error)
        {
            DiagnosticLog.Warning("InsertRankedGame: the answer holds no readable statistics: " + error.Message);
            return null;
        }
    }

    /// <summary>
    /// How the service took a post: accepted on success; refused for good on a status from 400 to 499
    /// other than 408 (time-out) and 429 (too many requests); failed otherwise (no answer, a redirect
    /// not followed, a server error), so it is worth sending again.
    /// </summary>
    public static RankedPostOutcome OutcomeOf(HttpAnswer answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        return !answer.IsError ? RankedPostOutcome.Accepted
            : answer.StatusCode is >= 400 and < 500 and not 408 and not 429 ? RankedPostOutcome.Refused
            : RankedPostOutcome.Failed;
    }

    /// <summary>
    /// Reads a service answer as a record of type <typeparamref name="T"/>: the root element must be
    /// named after the type and carry no prefix, each property is a child element of its name.
    /// Namespace declarations are read as plain attributes and ignored. Document type definitions are
    /// refused and the answer may hold at most <see cref="MaxDocumentCharacters"/> characters.
    /// </summary>
    /// <returns>The record, or nothing when the document yields none.</returns>
    /// <exception cref="InvalidDataException">
    /// The text is too long, not well-formed XML, rooted in another element, holds a document type
    /// definition, or an element's text does not convert to its property's type.
    /// </exception>
    public static T? Deserialize<T>(string text)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxDocumentCharacters)
        {
            throw new InvalidDataException($"The answer is not read: it holds {text.Length} characters, more than {MaxDocumentCharacters}.");
        }

        try
        {
            // Elements marked xsi:nil="true" are left out first: with namespaces off the serialiser cannot
            // see the mark and would try to convert the empty text of a nil number or date.
            var document = WithoutNilElements(text);
            if (document is null)
            {
                return null;
            }

            using var reader = NewReader(document);
            return (T?)Serializers.GetOrAdd(typeof(T), static type => new XmlSerializer(type)).Deserialize(reader);
        }
        catch (InvalidOperationException error)
        {
            // The serialiser wraps the cause (the reader's or the conversion's error) in a message that only gives the position.
            var cause = error.InnerException?.Message ?? error.Message;
            throw new InvalidDataException($"The answer is not a {typeof(T).Name} document: {error.Message} {cause}", error);
        }
        catch (XmlException error)
        {
            throw new InvalidDataException($"The answer is not a {typeof(T).Name} document: {error.Message}", error);
        }
    }

    internal static string RankedGameBody(string? name, string? deviceId, int gameReplayId, int level, string? gameData, string? results, double score) =>
        new StringBuilder("{\"name\":\"").Append(JsonText.EscapeStringContent(name))
            .Append("\",\"deviceId\":\"").Append(JsonText.EscapeStringContent(deviceId))
            .Append("\",\"gameReplayId\":\"").Append(gameReplayId.ToString(CultureInfo.InvariantCulture))
            .Append("\",\"level\":\"").Append(level.ToString(CultureInfo.InvariantCulture))
            .Append("\",\"gameData\":\"").Append(JsonText.EscapeStringContent(UriEscaping.EscapeUriString(gameData)))
            .Append("\",\"results\":\"").Append(JsonText.EscapeStringContent(results))
            .Append("\",\"score\":\"").Append(JsonText.EscapeStringContent(score.ToString("G15", CultureInfo.CurrentCulture)))
            .Append("\",}")
            .ToString();

    private static XmlTextReader NewReader(string text) => new(new StringReader(text))
    {
        Namespaces = false,
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
    };

    /// <summary>
    /// The document again, element for element and text for text, without attributes (the records have
    /// none; namespace declarations are plain attributes here), comments or processing instructions,
    /// and without every element that carries a nil mark ("nil" under any prefix, "true" or "1").
    /// </summary>
    /// <returns>The document; none when the root element itself is nil, so the document yields no record.</returns>
    private static string? WithoutNilElements(string text)
    {
        using var reader = NewReader(text);
        var output = new StringBuilder(text.Length);
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (IsNil(reader))
                    {
                        if (reader.Depth == 0)
                        {
                            return null;
                        }

                        if (!reader.IsEmptyElement)
                        {
                            var depth = reader.Depth;
                            while (reader.Read() && !(reader.NodeType == XmlNodeType.EndElement && reader.Depth == depth))
                            {
                            }
                        }

                        break;
                    }

                    output.Append('<').Append(reader.Name).Append(reader.IsEmptyElement ? "/>" : ">");
                    break;
                case XmlNodeType.EndElement:
                    output.Append("</").Append(reader.Name).Append('>');
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                case XmlNodeType.SignificantWhitespace:
                    AppendEscaped(output, reader.Value);
                    break;
            }
        }

        return output.ToString();
    }

    private static bool IsNil(XmlReader reader)
    {
        if (!reader.HasAttributes)
        {
            return false;
        }

        for (var i = 0; i < reader.AttributeCount; i++)
        {
            reader.MoveToAttribute(i);
            var name = reader.Name;
            if ((name == "nil" || name.EndsWith(":nil", StringComparison.Ordinal)) && reader.Value.Trim() is "true" or "1")
            {
                reader.MoveToElement();
                return true;
            }
        }

        reader.MoveToElement();
        return false;
    }

    private static void AppendEscaped(StringBuilder output, string value)
    {
        foreach (var character in value)
        {
            switch (character)
            {
                case '&':
                    output.Append("&amp;");
                    break;
                case '<':
                    output.Append("&lt;");
                    break;
                case '>':
                    output.Append("&gt;");
                    break;
                case < ' ':
                    output.Append("&#x").Append(((int)character).ToString("X", CultureInfo.InvariantCulture)).Append(';');
                    break;
                default:
                    output.Append(character);
                    break;
            }
        }
    }

    private static void LogNotConfigured(string operation) =>
        DiagnosticLog.Warning($"{operation}: the game service is not configured (no service address)");

    /// <summary>Logs a line with the operation's secrets and the player's own masked, cut short.</summary>
    private static void Log(string line, params string?[] secrets)
    {
        var user = Globals.User;
        ServiceLogText.Remember(secrets);
        DiagnosticLog.Info(ServiceLogText.ForLog(line, [.. secrets, user.Email, user.FacebookToken, user.DeviceId]));
    }
}

