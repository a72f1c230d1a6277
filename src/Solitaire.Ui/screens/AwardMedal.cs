using System.Globalization;
using System.Text.RegularExpressions;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Screens;

/// <summary>
/// How an award's medal looks on the achievements list, so medals tell their awards apart: a mark for
/// the award's kind (a star for wins, a suit for a foundation streak, …), the rung's figure ("10",
/// "60s", "5x") and a metal that grows finer up each ladder (bronze, silver, gold, then platinum).
/// </summary>
public sealed partial record AwardMedal(string Mark, string Figure, UiColor Metal, UiColor MarkColor)
{
    public static readonly UiColor Bronze = new(196, 124, 58);
    public static readonly UiColor Silver = new(188, 194, 204);
    public static readonly UiColor Gold = new(226, 178, 60);
    public static readonly UiColor Platinum = new(150, 214, 226);

    private static readonly UiColor Dark = new(40, 30, 16);
    private static readonly UiColor Red = new(190, 30, 36);

    /// <summary>The medal of a stored award name; a name of no known kind gets a plain gold star.</summary>
    public static AwardMedal Of(string award)
    {
        var title = AwardTitles.English(award);
        var number = Number().Match(title) is { Success: true } found ? int.Parse(found.Value, CultureInfo.InvariantCulture) : 1;
        string Count() => number.ToString(CultureInfo.InvariantCulture);
        if (Suit().Match(title) is { Success: true } suit)
        {
            var (mark, color) = suit.Groups[1].Value switch
            {
                "Club" => ("\u2663", Dark),
                "Spade" => ("\u2660", Dark),
                "Heart" => ("\u2665", Red),
                _ => ("\u2666", Red),
            };
            return new(mark, Count() + "x", Rung(number, 4, 6, 8), color);
        }

        return title switch
        {
            "Played First Game" => new("\u2713", "", Bronze, Dark),
            "First Played" => new("\u2192", "1", Bronze, Dark),
            _ when title.EndsWith("Rounds Played", StringComparison.Ordinal) => new("\u2192", Count(), Rung(number, 10, 50, 150), Dark),
            "First Win" => new("\u2605", "1", Bronze, Dark),
            _ when title.EndsWith(" Wins", StringComparison.Ordinal) => new("\u2605", Count(), Rung(number, 10, 50, 150), Dark),
            _ when title.EndsWith("in one session", StringComparison.Ordinal) => new("\u2605\u2605", Count(), Rung(number, 4, 6, 7), Dark),
            _ when title.StartsWith("Win Under", StringComparison.Ordinal) => new("\u2713", Count() + "s", Rung(-number, -180, -120, -60), Dark),
            _ when title.EndsWith("Challenges Played", StringComparison.Ordinal) => new("\u2022", Count(), Rung(number, 10, 50, 100), Dark),
            _ when title.EndsWith("Challenges Won", StringComparison.Ordinal) => new("\u2713", Count(), Rung(number, 10, 50, 100), Red),
            _ when title.StartsWith("Reveal Card Streak", StringComparison.Ordinal) => new("\u2191", Count() + "x", Rung(number, 5, 8, 11), Dark),
            _ when title.StartsWith("Speed Streak", StringComparison.Ordinal) => new("\u2192\u2192", Count() + "x", Rung(number, 4, 6, 8), Dark),
            _ when title.StartsWith("Search the Deck", StringComparison.Ordinal) => new("\u21BB", Count(), Rung(number, 20, 50, 100), Dark),
            "Rate Game" => new("\u2606", "", Silver, Dark),
            "See More Games" => new("\u2660\u2665", "", Silver, Dark),
            _ => new("\u2605", "", Gold, Dark),
        };
    }

    // Bronze below the first step, silver below the second, gold below the third, platinum from it on.
    private static UiColor Rung(int value, int silver, int gold, int platinum) =>
        value >= platinum ? Platinum : value >= gold ? Gold : value >= silver ? Silver : Bronze;

    [GeneratedRegex(@"\d+")]
    private static partial Regex Number();

    [GeneratedRegex(@"^Foundations (Club|Spade|Diamond|Heart) Streak")]
    private static partial Regex Suit();
}
