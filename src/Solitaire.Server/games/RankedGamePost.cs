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
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <exception cref="ProtocolException">The body is not such an object, or a value is missing, too long or of the wrong form.</exception>
    public static RankedGamePost Parse(ReadOnlyMemory<byte> body)
    {
        try
        {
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
            throw new ProtocolException("the body is not JSON: " + error.Message.Split('.')[0]);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new ProtocolException("the body is not a JSON object");
            }

            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var key = Unescaped(() => property.Name, "a key");
                if (!values.TryAdd(key, property.Value))
                {
                    throw new ProtocolException($"\"{Shorten(key)}\" comes more than once");
                }
            }

            // Every field is checked as a whole, so a record or a field the verifier never reads is held to the same rule.
            var gameData = Text(values, "gameData", Limits.GameData * 3, lines: true);
            return new RankedGamePost(
                Text(values, "name", Limits.Name),
                NotEmpty(Text(values, "deviceId", Limits.DeviceId), "deviceId"),
                Integer(values, "gameReplayId"),
                Integer(values, "level"),
                FieldText.Lines(Limited(StrictQuery.Decode(gameData, "\"gameData\""), "gameData", Limits.GameData), "\"gameData\""),
                Text(values, "results", Limits.Results),
                ScoreOf(values));
        }
    }

    private static string Text(Dictionary<string, JsonElement> values, string key, int maxLength, bool lines = false)
    {
        if (!values.TryGetValue(key, out var value))
        {
            throw new ProtocolException($"\"{key}\" is missing");
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new ProtocolException($"\"{key}\" is not a string");
        }

        var text = Limited(Unescaped(() => value.GetString()!, $"\"{key}\""), key, maxLength);
        return lines ? FieldText.Lines(text, $"\"{key}\"") : FieldText.Line(text, $"\"{key}\"");
    }

    /// <summary>A JSON string's text; an escape that leaves half a surrogate pair is refused, where the reader would throw.</summary>
    private static string Unescaped(Func<string> read, string what)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            throw new ProtocolException($"{what} holds a lone surrogate");
        }
    }

    private static string Limited(string text, string key, int maxLength) =>
        text.Length <= maxLength ? text : throw new ProtocolException($"\"{key}\" is longer than {maxLength} characters");

    private static string NotEmpty(string text, string key) =>
        text.Length > 0 ? text : throw new ProtocolException($"\"{key}\" is empty");

    private static int Integer(Dictionary<string, JsonElement> values, string key)
    {
        var text = values.TryGetValue(key, out var value) && value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Text(values, key, Limits.Number);
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : throw new ProtocolException($"\"{key}\" is not a whole number from 0 up");
    }

    private static double ScoreOf(Dictionary<string, JsonElement> values)
    {
        var text = values.TryGetValue("score", out var value) && value.ValueKind == JsonValueKind.Number ? value.GetRawText() : Text(values, "score", Limits.Number);

        // The game writes the score in its culture's form: 0.5, or 0,5 where the decimal separator is a comma.
        var invariant = text.Replace(',', '.');
        return double.TryParse(invariant, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var score) && double.IsFinite(score)
            ? score
            : throw new ProtocolException("\"score\" is not a number");
    }

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
