namespace Solitaire.Server.Ratings;

/// <summary>
/// The shown rating and the leagues. The shown rating is the Glicko rating less 500, so a new player
/// starts at 1000 (as the game shows when it knows none); leagues are bands of the shown rating.
/// </summary>
public static class Leagues
{
    /// <summary>The difference between the Glicko rating and the rating the game shows.</summary>
    public const double ShownOffset = 500;

    /// <summary>The leagues from the lowest up, each with the lowest shown rating that belongs to it.</summary>
    public static readonly IReadOnlyList<(string Name, int From)> Bands =
    [
        ("Pebble", int.MinValue),
        ("Cobble", 850),
        ("Flint", 950),
        ("Granite", 1050),
        ("Marble", 1150),
        ("Jade", 1300),
        ("Obsidian", 1450),
    ];

    /// <summary>The rating the game shows for a Glicko rating.</summary>
    public static int Shown(double glickoRating) => (int)Math.Round(glickoRating - ShownOffset, MidpointRounding.AwayFromZero);

    /// <summary>The league of a shown rating.</summary>
    public static string Of(int shownRating) => Band(shownRating).Name;

    /// <summary>The league of a shown rating, with its lowest shown rating and the lowest of the next league (none for the top).</summary>
    public static (string Name, int From, int? Below) Band(int shownRating)
    {
        for (var index = Bands.Count - 1; index >= 0; index--)
        {
            if (shownRating >= Bands[index].From)
            {
                return (Bands[index].Name, Bands[index].From, index + 1 < Bands.Count ? Bands[index + 1].From : null);
            }
        }

        return (Bands[0].Name, Bands[0].From, Bands.Count > 1 ? Bands[1].From : null);
    }
}
