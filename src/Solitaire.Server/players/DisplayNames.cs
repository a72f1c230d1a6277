using System.Text;
using Solitaire.Core.Data;

namespace Solitaire.Server.Players;

/// <summary>
/// When two display names are the same name: after trimming, Unicode compatibility normalisation
/// (NFKC), case folding, with runs of white space read as one space and invisible format characters
/// (zero-width spaces and joiners) dropped, so "Otto Quill", " otto  QUILL" and "Ｏｔｔｏ Ｑｕｉｌｌ" are
/// one name. No name, and the name every new player starts with, belong to no one.
/// </summary>
public static class DisplayNames
{
    /// <summary>The key a name is unique under; none for a name anyone may carry.</summary>
    public static string? KeyOf(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return null;
        }

        // Upper then lower case folds what lower case alone keeps apart (the long s, the final sigma); NFKC again after it, as case folding can undo it.
        var folded = name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
        var key = new StringBuilder(folded.Length);
        foreach (var rune in folded.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                if (key.Length > 0 && key[^1] != ' ')
                {
                    key.Append(' ');
                }

                continue;
            }

            if (Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
            {
                continue;
            }

            key.Append(rune.ToString());
        }

        var text = key.ToString().TrimEnd(' ');
        return text.Length == 0 || text == FreeName ? null : text;
    }

    /// <summary>True when the two names are one name.</summary>
    public static bool Same(string? first, string? second) => KeyOf(first) is { } key && key == KeyOf(second);

    private static readonly string FreeName = User.DefaultUserName.ToUpperInvariant().ToLowerInvariant();
}
