using System.Globalization;
using System.Text;

namespace Solitaire.Core.Online;

/// <summary>Writes text as the content of a JSON string, so no value can end its string early.</summary>
internal static class JsonText
{
    /// <summary>
    /// Escapes the quotation mark, the reverse solidus and every control character (U+0000 to
    /// U+001F) as JSON requires; every other character passes. An absent value is empty text.
    /// </summary>
    public static string EscapeStringContent(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        var escaped = new StringBuilder(value.Length + 8);
        foreach (var character in value)
        {
            switch (character)
            {
                case '"':
                    escaped.Append("\\\"");
                    break;
                case '\\':
                    escaped.Append("\\\\");
                    break;
                case '\n':
                    escaped.Append("\\n");
                    break;
                case '\r':
                    escaped.Append("\\r");
                    break;
                case '\t':
                    escaped.Append("\\t");
                    break;
                case '\b':
                    escaped.Append("\\b");
                    break;
                case '\f':
                    escaped.Append("\\f");
                    break;
                case < ' ':
                    escaped.Append("\\u").Append(((int)character).ToString("x4", CultureInfo.InvariantCulture));
                    break;
                default:
                    escaped.Append(character);
                    break;
            }
        }

        return escaped.ToString();
    }
}
