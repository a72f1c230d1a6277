using System.Globalization;

namespace Solitaire.Server.Protocol;

/// <summary>
/// The one rule for text that comes in: every value the service may later write into an answer must be
/// text an XML 1.0 document can carry, so nothing a player stores can break another player's answer.
/// A one-line value (a name, an e-mail, an avatar, a culture, an id, a telemetry value) holds no
/// control character at all; game data is records on lines, so it may hold line ends (CR, LF) and
/// nothing else below U+0020. Lone surrogates and U+FFFE, U+FFFF are refused everywhere.
/// </summary>
public static class FieldText
{
    /// <summary>Refuses a one-line value that breaks the rule; <paramref name="what"/> names it in the reason.</summary>
    /// <exception cref="ProtocolException">The value holds a character it may not (400, with the character and its place).</exception>
    public static string Line(string value, string what) => Checked(value, what, allowLineEnds: false);

    /// <summary>Refuses game data that breaks the rule: as a one-line value, but line ends are allowed.</summary>
    /// <exception cref="ProtocolException">The data holds a character it may not.</exception>
    public static string Lines(string value, string what) => Checked(value, what, allowLineEnds: true);

    /// <summary>True when an XML 1.0 answer can carry the text: no lone surrogate, no U+FFFE or U+FFFF, nothing below U+0020 but tab, LF and CR.</summary>
    public static bool IsWritable(string? value) => value is null || FirstFault(value, allowLineEnds: true, allowControls: true) < 0;

    private static string Checked(string value, string what, bool allowLineEnds)
    {
        ArgumentNullException.ThrowIfNull(value);
        var at = FirstFault(value, allowLineEnds, allowControls: false);
        if (at < 0)
        {
            return value;
        }

        var character = value[at];
        var kind = char.IsSurrogate(character) ? "a lone surrogate"
            : char.IsControl(character) ? "a control character"
            : "a character the service's answers can't carry";
        throw new ProtocolException(string.Create(CultureInfo.InvariantCulture, $"{what} holds {kind} (U+{(int)character:X4}) at character {at + 1}"));
    }

    /// <summary>The index of the first character the value may not hold; -1 when there is none.</summary>
    private static int FirstFault(string value, bool allowLineEnds, bool allowControls)
    {
        for (var index = 0; index < value.Length; index++)
        {
            var character = value[index];
            if (char.IsHighSurrogate(character) && index + 1 < value.Length && char.IsLowSurrogate(value[index + 1]))
            {
                index++;
                continue;
            }

            var allowed = character switch
            {
                _ when char.IsSurrogate(character) => false,
                '\uFFFE' or '\uFFFF' => false,
                '\n' or '\r' => allowLineEnds || allowControls,
                '\t' => allowControls,
                < ' ' => false,
                _ when char.IsControl(character) => allowControls,
                _ => true,
            };
            if (!allowed)
            {
                return index;
            }
        }

        return -1;
    }
}
