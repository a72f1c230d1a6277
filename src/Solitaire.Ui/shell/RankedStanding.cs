using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// The player's ranked rating and league as the game service last answered them, kept in the settings
/// file so the menu shows the service's word instead of a new profile's defaults. A player the service
/// has never answered for has no league and the starting rating.
/// </summary>
public sealed record RankedStanding(string? League, long Rating)
{
    public const long UnratedRating = 1000;
    public const string LeagueKey = "RankedLeague";
    public const string RatingKey = "RankedRating";

    /// <summary>
    /// Raised after <see cref="Store"/> has kept a new answer, on the thread that stored it, so a screen
    /// already open (the menu, when a result's answer arrives after the player left the match) can show it.
    /// </summary>
    public static event Action? Stored;

    /// <summary>The standing of a player the service has not answered for.</summary>
    public static RankedStanding Unknown { get; } = new(null, UnratedRating);

    /// <summary>Whether the service has ever answered for this player on this device.</summary>
    public static bool IsKnown(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.HasKey(RatingKey);
    }

    public static RankedStanding Read(SettingsStore settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsKnown(settings))
        {
            return Unknown;
        }

        var league = settings.GetText(LeagueKey, "");
        return new RankedStanding(league.Length == 0 ? null : league, settings.GetInt(RatingKey, (int)UnratedRating));
    }

    /// <summary>Keeps a statistics answer: its league (none when absent) and its rating (the starting one when absent).</summary>
    public static RankedStanding Store(SettingsStore settings, LeaderBoard answer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(answer);
        var standing = new RankedStanding(string.IsNullOrEmpty(answer.League) ? null : answer.League, answer.Rating ?? UnratedRating);
        settings.SetText(LeagueKey, standing.League ?? "");
        settings.SetInt(RatingKey, (int)standing.Rating);
        Stored?.Invoke();
        return standing;
    }
}
