namespace Solitaire.Core.Data;

/// <summary>The class labels of the level catalogue, from the hardest to the easiest, and the fallback.</summary>
public static class LevelDifficulty
{
    public const string UnSolved = "UnSolved";
    public const string CrazyNinja = "CrazyNinja";
    public const string Hard = "Hard";
    public const string Medium = "Medium";
    public const string Easy = "Easy";

    /// <summary>A win rate of exactly 0.2 or not a number.</summary>
    public const string UnKnown = "UnKnown";

    /// <summary>
    /// The label of a win rate. Every bound is strict: 0.006 is "CrazyNinja", 0.0175 "Hard", 0.05
    /// "Medium"; 0.2 itself falls through every test and is "UnKnown", as is a rate that is not a number.
    /// </summary>
    public static string Of(double winRate)
    {
        if (winRate < 0.006)
        {
            return UnSolved;
        }

        if (winRate < 0.0175)
        {
            return CrazyNinja;
        }

        if (winRate < 0.05)
        {
            return Hard;
        }

        if (winRate < 0.2)
        {
            return Medium;
        }

        return winRate > 0.2 ? Easy : UnKnown;
    }
}
