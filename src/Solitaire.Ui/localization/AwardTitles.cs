using System.Text.RegularExpressions;

namespace Solitaire.Ui.Localization;

/// <summary>
/// The titles players see for the awards. The stored names stay as they are (players' earned lists hold
/// them, typos and double blanks included); the title mends them and, in German, translates them by the
/// patterns the names follow.
/// </summary>
public static partial class AwardTitles
{
    private static readonly (Regex Pattern, string German)[] GermanPatterns =
    [
        (new("^Played First Game$"), "Erstes Spiel gespielt"),
        (new("^First Win$"), "Erster Sieg"),
        (new("^Win$"), "Sieg"),
        (new(@"^(\d+) Wins$"), "$1 Siege"),
        (new("^First Played$"), "Erste Runde gespielt"),
        (new(@"^(\d+) Rounds Played$"), "$1 Runden gespielt"),
        (new(@"^Win (\d+) times in one session$"), "$1 Siege in einer Sitzung"),
        (new(@"^Win Under (\d+) Seconds$"), "Sieg in unter $1 Sekunden"),
        (new(@"^(\d+) Challenges Played$"), "$1 Herausforderungen gespielt"),
        (new(@"^(\d+) Challenges Won$"), "$1 Herausforderungen gewonnen"),
        (new(@"^Reveal Card Streak (\d+)x$"), "Aufdeckserie $1x"),
        (new(@"^Speed Streak (\d+)x$"), "Temposerie $1x"),
        (new(@"^Foundations Club Streak (\d+)x$"), "Kreuz-Ablageserie $1x"),
        (new(@"^Foundations Spade Streak (\d+)x$"), "Pik-Ablageserie $1x"),
        (new(@"^Foundations Diamond Streak (\d+)x$"), "Karo-Ablageserie $1x"),
        (new(@"^Foundations Heart Streak (\d+)x$"), "Herz-Ablageserie $1x"),
        (new(@"^Search the Deck x(\d+)$"), "Stapel durchsucht x$1"),
        (new("^Rate Game$"), "Spiel bewertet"),
        (new("^See More Games$"), "Weitere Spiele angesehen"),
    ];

    /// <summary>The English title of a stored award name: "Steak" read as "Streak", runs of blanks as one.</summary>
    public static string English(string award)
    {
        ArgumentNullException.ThrowIfNull(award);
        var title = Blanks().Replace(award.Trim(), " ");
        title = Steak().Replace(title, "Streak");
        return title == "First Wins" ? "First Win" : title;
    }

    /// <summary>The title of a stored award name in a language of the table; English for a name no pattern knows.</summary>
    public static string Of(string award, string language)
    {
        var english = English(award);
        if (language != LocalizationTable.German)
        {
            return english;
        }

        foreach (var (pattern, german) in GermanPatterns)
        {
            if (pattern.IsMatch(english))
            {
                return pattern.Replace(english, german);
            }
        }

        return english;
    }

    [GeneratedRegex(@"\s{2,}")]
    private static partial Regex Blanks();

    [GeneratedRegex(@"\bSteak\b")]
    private static partial Regex Steak();
}
