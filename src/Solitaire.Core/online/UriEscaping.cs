using System.Text;

namespace Solitaire.Core.Online;

/// <summary>
/// Percent-encoding of the values the game sends: every character that may not pass is written as
/// "%" and two upper-case hexadecimal digits per byte of its UTF-8 form. A lone surrogate, which has
/// no UTF-8 form, is sent as the replacement character U+FFFD.
/// </summary>
public static class UriEscaping
{
    private const string HexDigits = "0123456789ABCDEF";

    // RFC 3986 gen-delims and sub-delims: they pass through a URI string unchanged.
    private const string ReservedMarks = ":/?#[]@!$&'()*+,;=";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    /// <summary>
    /// Escapes a value for a query string: only letters, digits, "-", ".", "_" and "~" pass; a space
    /// becomes "%20", "&amp;" "%26", "+" "%2B". An absent value is empty text.
    /// </summary>
    public static string EscapeDataString(string? value) => Escape(value, keepReserved: false);

    /// <summary>
    /// Escapes text as a URI string by RFC 3986: letters, digits, the unreserved marks and the
    /// reserved characters (":/?#[]@!$&amp;'()*+,;=") pass; everything else, the percent sign, space
    /// and line breaks included, is percent-encoded. An absent value is empty text.
    /// </summary>
    public static string EscapeUriString(string? value) => Escape(value, keepReserved: true);

    private static string Escape(string? value, bool keepReserved)
    {
        if (string.IsNullOrEmpty(value))
        {
            return "";
        }

        var escaped = new StringBuilder(value.Length + 16);
        Span<byte> bytes = stackalloc byte[4];
        for (var index = 0; index < value.Length; index++)
        {
            var character = value[index];
            if (IsUnreserved(character) || (keepReserved && ReservedMarks.Contains(character, StringComparison.Ordinal)))
            {
                escaped.Append(character);
                continue;
            }

            var length = char.IsHighSurrogate(character) && index + 1 < value.Length && char.IsLowSurrogate(value[index + 1])
                ? 2
                : 1;
            var count = Utf8.GetBytes(value.AsSpan(index, length), bytes);
            index += length - 1;
            for (var byteIndex = 0; byteIndex < count; byteIndex++)
            {
                escaped.Append('%').Append(HexDigits[bytes[byteIndex] >> 4]).Append(HexDigits[bytes[byteIndex] & 0xF]);
            }
        }

        return escaped.ToString();
    }

    private static bool IsUnreserved(char character) =>
        char.IsAsciiLetterOrDigit(character) || character is '-' or '.' or '_' or '~';
}
