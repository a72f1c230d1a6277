using System.Globalization;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// The player's ranked rating and league as the game service last answered them, kept in the settings
/// file so the menu shows the service's word instead of a new profile's defaults. A player the service
/// has never answered for has no league and the starting rating, provisional. A provisional rating
/// (too few games to have settled) is shown as such ("1000?") and has no league, so the league moves
/// only with a settled rating.
/// </summary>
public sealed record RankedStanding(string? League, long Rating, bool Provisional = false)
{
    public const long UnratedRating = 1000;
    public const string LeagueKey = "RankedLeague";
    public const string RatingKey = "RankedRating";
    public const string ProvisionalKey = "RankedProvisional";

    /// <summary>
    /// Raised after <see cref="Store"/> has kept a new answer, on the thread that stored it, so a screen
    /// already open (the menu, when a result's answer arrives after the player left the match) can show it.
    /// </summary>
    public static event Action? Stored;

    /// <summary>The standing of a player the service has not answered for.</summary>
    public static RankedStanding Unknown { get; } = new(null, UnratedRating, true);

    /// <summary>The rating as the game shows it: "1000", or "1000?" while provisional.</summary>
    public string ShownRating => RatingText(Rating, Provisional);

    /// <summary>A rating as the game shows it: "1000", or "1000?" while provisional.</summary>
    public static string RatingText(long rating, bool provisional) =>
        rating.ToString(CultureInfo.InvariantCulture) + (provisional ? "?" : "");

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
        var provisional = settings.GetInt(ProvisionalKey, 0) != 0;
        return new RankedStanding(league.Length == 0 || provisional ? null : league, settings.GetInt(RatingKey, (int)UnratedRating), provisional);
    }

    /// <summary>
    /// Keeps a statistics answer: its league (none when absent or provisional) and its rating (the
    /// starting one, provisional, when absent). A service that does not mark provisional ratings gives settled ones.
    /// </summary>
    public static RankedStanding Store(SettingsStore settings, LeaderBoard answer)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(answer);
        var provisional = answer.Provisional == true || answer.Rating is null;
        var standing = new RankedStanding(string.IsNullOrEmpty(answer.League) || provisional ? null : answer.League, answer.Rating ?? UnratedRating, provisional);
        settings.SetText(LeagueKey, standing.League ?? "");
        settings.SetInt(RatingKey, (int)standing.Rating);
        settings.SetInt(ProvisionalKey, provisional ? 1 : 0);
        Stored?.Invoke();
        return standing;
    }
}
