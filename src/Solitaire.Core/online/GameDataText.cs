using System.Globalization;
using System.Text;

namespace Solitaire.Core.Online;

/// <summary>
/// The normal form of a posted game's event-log text, under which two texts that differ only in
/// how they were written are one game: line ends, blank lines, spaces around fields and the form of
/// numbers (<c>sg;0.0</c> and <c>sg;0</c>, a start record's level <c>06</c> and <c>6</c>). Card codes
/// keep their digits as written: "0105" is a card, "105" is none. Only the uniqueness of stored
/// games reads it; the text a game is stored and served with stays as it was posted.
/// </summary>
public static class GameDataText
{
    /// <summary>
    /// The normal form: one line per non-blank line of <paramref name="gameData"/>, each ending in a
    /// line feed, its fields trimmed, its elapsed time written as the log writes it and the start
    /// record's level and draw count without leading zeros. A line that is not a record keeps its trimmed text. Text the game itself
    /// wrote is its own normal form. Never throws for any text.
    /// </summary>
    public static string Normalize(string? gameData)
    {
        if (string.IsNullOrEmpty(gameData))
        {
            return "";
        }

        var text = new StringBuilder(gameData.Length);
        foreach (var raw in gameData.Split(["\r\n", "\r", "\n"], StringSplitOptions.None))
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split(';');
            if (fields.Length != 5)
            {
                text.Append(line).Append('\n');
                continue;
            }

            for (var index = 0; index < fields.Length; index++)
            {
                var field = fields[index].Trim();
                if (index == 1 && double.TryParse(field, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var elapsed) && double.IsFinite(elapsed))
                {
                    field = elapsed.ToString("G15", CultureInfo.InvariantCulture);
                }
                else if (fields[0].Trim() == Engine.SolitaireEvent.StartGame && index is 2 or 3 && field.Length > 1 && field.All(char.IsAsciiDigit))
                {
                    field = field.TrimStart('0') is { Length: > 0 } digits ? digits : "0";
                }

                text.Append(field).Append(index < fields.Length - 1 ? ';' : '\n');
            }
        }

        return text.ToString();
    }
}
