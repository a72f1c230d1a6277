/*
 * Holds the label texts in two levels, language name first and then key, and answers lookups on
 * them. LanguageManager asks Supports before it takes a language over, then passes its current
 * language to Lookup for each text. An empty result means that no text was found, and the callers
 * act on it: LocalizationHelper keeps the layout text, uses the given fallback, or tries the
 * English text and then the key itself. Lookup does not go from one language to another on its
 * own. Nothing here changes the table once it is built, so the methods need no lock and no order
 * of calls.
 */
namespace Solitaire.Ui.Localization;

/// <summary>
/// Our own table of translated labels: for each language, by its English name, the text of each key.
/// English is complete; every other language may leave a key out, and a label without a translation
/// keeps its layout text.
/// </summary>
public static class LocalizationTable
{
    /// <summary>
    /// Serves as a key of the table and also as the language LanguageManager starts in and returns
    /// to in Use before it tries the system's language.
    /// </summary>
    public const string English = "English";
    /// <summary>
    /// AwardTitles.Of compares with this name to pick its German patterns, so award titles are
    /// translated there and not through this table. A further language added here would still show
    /// them in English.
    /// </summary>
    public const string German = "German";

    /// <summary>
    /// Ordinal comparers make both levels case-sensitive: "german" or "back" finds nothing. An
    /// outer entry alone makes a language selectable, since Supports checks only these keys. The
    /// index initializers let a repeated key silently replace the earlier text instead of throwing.
    /// Texts with {0} are meant for a format call, so a translation must keep the placeholder: with
    /// 3, "Stats.ChartWeeksAgo" gives "3 weeks ago" or "vor 3 Wochen".
    /// </summary>
    private static readonly Dictionary<string, IReadOnlyDictionary<string, string>> Languages = new(StringComparer.Ordinal)
    {
        [English] = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Back"] = "Back",
            ["Yes"] = "Yes",
            ["No"] = "No",
            ["Close"] = "Close",
            ["Stats.Title"] = "Statistics",
            ["Stats.Wins"] = "Wins",
            ["Stats.ThisWeekWins"] = "Wins this week",
            ["Stats.LastWeekWins"] = "Wins last week",
            ["Stats.ThisMonthWins"] = "Wins this month",
            ["Stats.Attempts"] = "Games started",
            ["Stats.Draw1Wins"] = "Wins turning 1 card",
            ["Stats.Draw3Wins"] = "Wins turning 3 cards",
            ["Stats.AverageMoves"] = "Average moves",
            ["Stats.ThisWeekAverageMoves"] = "Average moves this week",
            ["Stats.LastWeekAverageMoves"] = "Average moves last week",
            ["Stats.TotalMoves"] = "Total moves",
            ["Stats.FastestTime"] = "Fastest time",
            ["Stats.FastestTimeThisWeek"] = "Fastest this week",
            ["Stats.FastestTimeLastWeek"] = "Fastest last week",
            ["Stats.AverageTime"] = "Average time",
            ["Stats.TotalTime"] = "Total time",
            ["Stats.TotalUndo"] = "Total undos",
            ["Stats.AverageUndo"] = "Average undos",
            ["Stats.Chart"] = "Wins per week",
            ["Stats.ChartNow"] = "this week",
            ["Stats.ChartWeeksAgo"] = "{0} weeks ago",
            ["Contact.Title"] = "Contact",
            ["Contact.Text"] = "Questions, ideas or a fault to report? Write to us, we read every message.",
            ["Contact.Email"] = "Send an e-mail",
            ["Login.Title"] = "Welcome",
            ["Login.Text"] = "Sign in with your e-mail address to keep your profile, or play straight away.",
            ["Login.Email"] = "Sign in with e-mail",
            ["Login.Skip"] = "Play without signing in",
            ["MoreGames.Title"] = "More games",
            ["MoreGames.Open"] = "Open",
            ["Ad.Label"] = "Advertisement",
            ["Ad.Get"] = "Get it",

            // Ranked match rules
            ["Ranked.UndoRefused"] = "In a ranked match, undo can't hide a card you have seen.",
        },
        [German] = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["Back"] = "Zurück",
            ["Yes"] = "Ja",
            ["No"] = "Nein",
            ["Close"] = "Schließen",
            ["Stats.Title"] = "Statistik",
            ["Stats.Wins"] = "Siege",
            ["Stats.ThisWeekWins"] = "Siege diese Woche",
            ["Stats.LastWeekWins"] = "Siege letzte Woche",
            ["Stats.ThisMonthWins"] = "Siege diesen Monat",
            ["Stats.Attempts"] = "Begonnene Spiele",
            ["Stats.Draw1Wins"] = "Siege mit 1 Karte",
            ["Stats.Draw3Wins"] = "Siege mit 3 Karten",
            ["Stats.AverageMoves"] = "Züge im Mittel",
            ["Stats.ThisWeekAverageMoves"] = "Züge im Mittel, diese Woche",
            ["Stats.LastWeekAverageMoves"] = "Züge im Mittel, letzte Woche",
            ["Stats.TotalMoves"] = "Züge insgesamt",
            ["Stats.FastestTime"] = "Schnellste Zeit",
            ["Stats.FastestTimeThisWeek"] = "Schnellste diese Woche",
            ["Stats.FastestTimeLastWeek"] = "Schnellste letzte Woche",
            ["Stats.AverageTime"] = "Zeit im Mittel",
            ["Stats.TotalTime"] = "Zeit insgesamt",
            ["Stats.TotalUndo"] = "Rücknahmen insgesamt",
            ["Stats.AverageUndo"] = "Rücknahmen im Mittel",
            ["Stats.Chart"] = "Siege pro Woche",
            ["Stats.ChartNow"] = "diese Woche",
            ["Stats.ChartWeeksAgo"] = "vor {0} Wochen",
            ["Contact.Title"] = "Kontakt",
            ["Contact.Text"] = "Fragen, Ideen oder einen Fehler gefunden? Schreiben Sie uns, wir lesen jede Nachricht.",
            ["Contact.Email"] = "E-Mail schreiben",
            ["Login.Title"] = "Willkommen",
            ["Login.Text"] = "Melden Sie sich mit Ihrer E-Mail-Adresse an, um Ihr Profil zu behalten, oder spielen Sie gleich los.",
            ["Login.Email"] = "Mit E-Mail anmelden",
            ["Login.Skip"] = "Ohne Anmeldung spielen",
            ["MoreGames.Title"] = "Weitere Spiele",
            ["MoreGames.Open"] = "Öffnen",
            ["Ad.Label"] = "Werbung",
            ["Ad.Get"] = "Holen",

            // Ranked match rules
            ["Ranked.UndoRefused"] = "Im Ranglistenspiel kann Rückgängig keine Karte verdecken, die Sie schon gesehen haben.",
        },
    };

    /// <summary>The languages the table has, by their English names.</summary>
    public static IReadOnlyCollection<string> SupportedLanguages => Languages.Keys;

    /// <summary>
    /// The null test comes first because ContainsKey throws on null. An empty name is simply not in
    /// the table, which LanguageManager.Use relies on: Use("", "German") fails here for "", resets
    /// to English, then passes here for "German" and ends in German.
    /// </summary>
    public static bool Supports(string? language) => language is not null && Languages.ContainsKey(language);

    /// <summary>The text of a key in a language, or "" when the language or the key has none.</summary>
    public static string Lookup(string language, string key) =>
        Languages.TryGetValue(language, out var texts) && texts.TryGetValue(key, out var text) ? text : "";

    /// <summary>Every key of a language; for tests that check a translation covers English.</summary>
    public static IReadOnlyCollection<string> KeysOf(string language) =>
        Languages.TryGetValue(language, out var texts) ? [.. texts.Keys] : [];
}
