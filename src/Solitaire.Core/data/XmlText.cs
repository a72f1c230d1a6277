using System.Text;

namespace Solitaire.Core.Data;

/// <summary>
/// Cleans text for the save files: XML 1.0 cannot carry control characters (other than tab, line feed
/// and carriage return), lone surrogate halves or the two non-characters U+FFFE and U+FFFF, and one such
/// character in a name would make every later save of its file fail. Text is cleaned where it enters the
/// records (the profile, challenges, log records read from elsewhere), so the files always save.
/// </summary>
public static class XmlText
{
    /// <summary>The text without the characters XML cannot carry; none stays none, clean text is returned as it is.</summary>
    public static string? Clean(string? text)
    {
        if (text is null || IsClean(text))
        {
            return text;
        }

        var cleaned = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var character = text[i];
            if (char.IsHighSurrogate(character) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cleaned.Append(character).Append(text[i + 1]);
                i++;
            }
            else if (IsAllowedSingle(character))
            {
                cleaned.Append(character);
            }
        }

        return cleaned.ToString();
    }

    /// <summary>True when XML can carry every character of the text.</summary>
    public static bool IsClean(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        for (var i = 0; i < text.Length; i++)
        {
            var character = text[i];
            if (char.IsHighSurrogate(character) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (!IsAllowedSingle(character))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsAllowedSingle(char character) =>
        character is '\t' or '\n' or '\r'
        || (character >= ' ' && !char.IsSurrogate(character) && character is not '\uFFFE' and not '\uFFFF');
}
