/*
 * Turns the bytes of a posted game into a checked record. Parse verifies the encoding, reads the
 * JSON, collects the properties by name and then lets one helper per kind of value convert and
 * limit them. The first value that fails ends the parse with a ProtocolException, so a caller
 * never sees a half-filled record. Whether the game itself is valid is not decided here.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Solitaire.Server.Protocol;

namespace Solitaire.Server.Games;

/// <summary>
/// The body of "/InsertRankedGame2", in the form the game sends (every value a JSON string, a comma
/// before the closing brace, the game data percent-encoded, the score possibly with a decimal
/// comma) or as plain JSON with numbers. Anything else is refused with the reason.
/// </summary>
public sealed record RankedGamePost(string Name, string DeviceId, int GameReplayId, int Level, string GameData, string Results, double Score)
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, MaxDepth = 2, CommentHandling = JsonCommentHandling.Disallow };
    /// <summary>
    /// The second argument makes invalid bytes throw instead of turning into replacement
    /// characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <exception cref="ProtocolException">The body is not such an object, or a value is missing, too long or of the wrong form.</exception>
    public static RankedGamePost Parse(ReadOnlyMemory<byte> body)
    {
        try
        {
            // Only the exception matters, not the count: bad bytes get a reason of their own
            // before the JSON parser sees them.
            _ = StrictUtf8.GetCharCount(body.Span);
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException("the body is not UTF-8");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, Options);
        }
        catch (JsonException error)
        {
            // Cuts the message at its first full stop, which leaves out the position details
            // JsonException appends.
            throw new ProtocolException("the body is not JSON: " + error.Message.Split('.')[0]);
        }

        // The elements in the dictionary are valid only until the document is disposed, so each
        // value is converted inside this block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ProtocolException("the body is not a JSON object");
            }

            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Names are case-sensitive. A repeated name is refused even if nothing reads it;
                // an unknown name that comes once is ignored.
                if (!values.TryAdd(property.Name, property.Value))
                {
                    throw new ProtocolException($"\"{Shorten(property.Name)}\" comes more than once");
                }
            }

            // An escaped character such as "%2C" takes three characters, hence the tripled limit
            // here; the decoded text is held to the plain limit below.
            var gameData = Text(values, "gameData", Limits.GameData * 3);
            return new RankedGamePost(
                Text(values, "name", Limits.Name),
                NotEmpty(Text(values, "deviceId", Limits.DeviceId), "deviceId"),
                Integer(values, "gameReplayId"),
                Integer(values, "level"),
                Limited(StrictQuery.Decode(gameData, "\"gameData\""), "gameData", Limits.GameData),
                Text(values, "results", Limits.Results),
                ScoreOf(values));
        }
    }

    private static string Text(Dictionary<string, JsonElement> values, string key, int maxLength)
    {
        if (!values.TryGetValue(key, out var value))
        {
            throw new ProtocolException($"\"{key}\" is missing");
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ProtocolException($"\"{key}\" is not a string");
        }

        return Limited(value.GetString()!, key, maxLength);
    }

    private static string Limited(string text, string key, int maxLength) =>
        text.Length <= maxLength ? text : throw new ProtocolException($"\"{key}\" is longer than {maxLength} characters");

    private static string NotEmpty(string text, string key) =>
        text.Length > 0 ? text : throw new ProtocolException($"\"{key}\" is empty");

    private static int Integer(Dictionary<string, JsonElement> values, string key)
    {
        // A JSON number is parsed from its raw text, so 12 and "12" give the same result.
        var text = values.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Text(values, key, Limits.Number);
        // NumberStyles.None admits digits only: "-1", "1.0", "1e3" and " 7" are refused, as is
        // anything above 2147483647.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ProtocolException($"\"{key}\" is not a whole number from 0 up");
    }

    private static double ScoreOf(Dictionary<string, JsonElement> values)
    {
        var text = values.TryGetValue("score", out var value) && value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Text(values, "score", Limits.Number);

        // The game writes the score in its culture's form: 0.5, or 0,5 where the decimal separator is a comma.
        var invariant = text.Replace(',', '.');
        // "0,5" becomes 0.5, but "1,234.5" turns into "1.234.5" and fails, as do signs and
        // exponents. IsFinite is needed because TryParse accepts "NaN" and returns infinity for an
        // overflow.
        return double.TryParse(invariant, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var score) && double.IsFinite(score)
            ? score
            : throw new ProtocolException("\"score\" is not a number");
    }

    /// <summary>
    /// Keeps a sender's overlong property name from filling the error message: at most 32
    /// characters and the dots.
    /// </summary>
    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
