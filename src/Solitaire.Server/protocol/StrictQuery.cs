using System.Text;

namespace Solitaire.Server.Protocol;

/// <summary>
/// The query of a request, read strictly: every "%" starts two hexadecimal digits, the decoded bytes
/// are UTF-8, no key comes twice and no value is longer than its limit. The framework's own reading
/// lets broken escapes through and turns bad bytes into replacement characters; a request that does
/// either here is refused with its reason instead.
/// </summary>
public sealed class StrictQuery
{
    private static readonly UTF8Encoding Utf8 = new(false, true);

    private readonly Dictionary<string, string> values;

    private StrictQuery(Dictionary<string, string> values) => this.values = values;

    /// <summary>Reads the raw query text (with or without its leading "?").</summary>
    /// <exception cref="ProtocolException">Broken percent-encoding, bytes that are not UTF-8, or a repeated key.</exception>
    public static StrictQuery Parse(string? raw)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = raw is { Length: > 0 } && raw[0] == '?' ? raw[1..] : raw ?? "";
        foreach (var pair in text.Split('&'))
        {
            if (pair.Length == 0)
            {
                continue;
            }

            var equals = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Decode(equals < 0 ? pair : pair[..equals], "a query key");
            var value = equals < 0 ? "" : Decode(pair[(equals + 1)..], $"the value of \"{Shorten(key)}\"");
            if (!values.TryAdd(key, value))
            {
                throw new ProtocolException($"the query key \"{Shorten(key)}\" comes more than once");
            }
        }

        return new StrictQuery(values);
    }

    /// <summary>A value that must be present (possibly empty) and at most <paramref name="maxLength"/> characters long.</summary>
    public string Required(string key, int maxLength)
    {
        if (!values.TryGetValue(key, out var value))
        {
            throw new ProtocolException($"the query key \"{key}\" is missing");
        }

        return Checked(key, value, maxLength);
    }

    /// <summary>A value that must be present and not empty.</summary>
    public string RequiredNotEmpty(string key, int maxLength)
    {
        var value = Required(key, maxLength);
        return value.Length > 0 ? value : throw new ProtocolException($"the query key \"{key}\" is empty");
    }

    /// <summary>A value that may be absent (then empty).</summary>
    public string Optional(string key, int maxLength) =>
        values.TryGetValue(key, out var value) ? Checked(key, value, maxLength) : "";

    /// <summary>Percent-decodes <paramref name="text"/> strictly; what names the text in the error.</summary>
    /// <exception cref="ProtocolException">Broken percent-encoding or bytes that are not UTF-8.</exception>
    public static string Decode(string text, string what)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.Contains('%', StringComparison.Ordinal))
        {
            return text;
        }

        var bytes = new List<byte>(text.Length);
        try
        {
            for (var index = 0; index < text.Length; index++)
            {
                if (text[index] != '%')
                {
                    // A run at a time, so a surrogate pair is encoded as the one character it is.
                    var end = text.IndexOf('%', index);
                    end = end < 0 ? text.Length : end;
                    bytes.AddRange(Utf8.GetBytes(text, index, end - index));
                    index = end - 1;
                    continue;
                }

                if (index + 2 >= text.Length || !IsHex(text[index + 1]) || !IsHex(text[index + 2]))
                {
                    throw new ProtocolException($"broken percent-encoding in {what} at character {index + 1}");
                }

                bytes.Add(Convert.ToByte(text.Substring(index + 1, 2), 16));
                index += 2;
            }

            return Utf8.GetString(bytes.ToArray());
        }
        catch (EncoderFallbackException)
        {
            throw new ProtocolException($"{what} holds a lone surrogate");
        }
        catch (DecoderFallbackException)
        {
            throw new ProtocolException($"{what} is not UTF-8 once decoded");
        }
    }

    private static string Checked(string key, string value, int maxLength)
    {
        if (value.Length > maxLength)
        {
            throw new ProtocolException($"the value of \"{key}\" is longer than {maxLength} characters");
        }

        return FieldText.Line(value, $"the value of \"{key}\"");
    }

    private static bool IsHex(char character) => char.IsAsciiHexDigit(character);

    private static string Shorten(string text) => text.Length <= 32 ? text : text[..32] + "...";
}
