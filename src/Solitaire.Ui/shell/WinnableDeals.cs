using Solitaire.Core.Data;
using Solitaire.Core.Solver;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// What the screens show of the solver's verdicts: the "winnable deals only" choice of the level
/// screen (stored in the settings, on until the player turns it off), the verdict line of one level,
/// and the level picks that keep to the levels known to be winnable with the chosen draw count.
/// </summary>
public static class WinnableDeals
{
    public const string SettingWinnableOnly = "SettingWinnableOnly";

    /// <summary>The player's choice, on by default.</summary>
    public static bool IsWinnableOnly(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetInt(SettingWinnableOnly, 1) != 0;
    }

    public static void SetWinnableOnly(SettingsStore settings, bool on)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.SetInt(SettingWinnableOnly, on ? 1 : 0);
    }

    /// <summary>
    /// A level of the class (null for any level): with <paramref name="winnableOnly"/>, one known to be
    /// winnable with the draw count when the class has one; otherwise the class's usual pick.
    /// </summary>
    public static int Pick(Levels levels, string? difficulty, int drawCount, bool winnableOnly)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (!winnableOnly)
        {
            return difficulty switch
            {
                null => levels.GetRandomLevel(),
                LevelDifficulty.Easy => levels.GetEasyLevel(),
                LevelDifficulty.Medium => levels.GetMediumLevel(),
                LevelDifficulty.Hard => levels.GetHardLevel(),
                LevelDifficulty.CrazyNinja => levels.GetCrazyNinjaLevel(),
                _ => levels.GetLevelWhere(difficulty, _ => true),
            };
        }

        var winnability = Globals.Winnability;
        return levels.GetLevelWhere(difficulty, level => winnability.IsWinnable(level, drawCount));
    }

    /// <summary>
    /// How many levels a pick from the class chooses among: with <paramref name="winnableOnly"/>, those
    /// known to be winnable with the draw count, unless there are none (then the pick takes any).
    /// </summary>
    public static int ClassSize(IReadOnlyCollection<Level> levels, int drawCount, bool winnableOnly)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (!winnableOnly)
        {
            return levels.Count;
        }

        var winnability = Globals.Winnability;
        var winnable = levels.Count(level => winnability.IsWinnable(level.Name, drawCount));
        return winnable > 0 ? winnable : levels.Count;
    }

    /// <summary>The table key of a level's verdict: "can be won", "cannot be won", or null when not known.</summary>
    public static string? VerdictKey(SolverVerdict verdict) => verdict switch
    {
        SolverVerdict.Winnable => "Solver.CanBeWon",
        SolverVerdict.NotWinnable => "Solver.CannotBeWon",
        _ => null,
    };

    /// <summary>The level's stored verdict as shown to the player, or "" when it is not known.</summary>
    public static string VerdictText(Device device, int level, int drawCount)
    {
        var key = VerdictKey(Globals.Winnability.Of(level, drawCount));
        return key is null ? "" : LocalizationHelper.TextOf(device, key, key);
    }
}
