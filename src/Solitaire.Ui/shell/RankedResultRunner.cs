using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Posts a ranked result on the host's runner, which outlives every screen, so leaving the online game
/// right after its end loses nothing. After the post it asks the service for the player's statistics
/// and keeps the answered rating and league for the menu (<see cref="RankedStanding"/>).
/// </summary>
public static class RankedResultRunner
{
    /// <summary>Starts the post and the statistics request after it; <paramref name="onStanding"/> hears the new standing on the frame loop.</summary>
    public static void Post(AppHost host, RankedResult result, Func<SolitaireService> createService, Action<RankedStanding>? onStanding = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(createService);
        host.Tasks.Start(async cancellationToken =>
        {
            var service = createService();
            await service.InsertRankedGame(result.Name, result.DeviceId, result.GameReplayId, result.Level, result.GameData, result.Results, result.Score)
                .RunAsync(cancellationToken).ConfigureAwait(true);
            await RefreshStandingAsync(host, service, onStanding, cancellationToken).ConfigureAwait(true);
        }, "PostRankedResult");
    }

    /// <summary>Asks for the player's statistics and keeps the answer; a failed request keeps the last standing.</summary>
    public static async Task RefreshStandingAsync(AppHost host, SolitaireService service, Action<RankedStanding>? onStanding, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(service);
        var user = Globals.User;
        await service.GetUserStats(user.UserName, user.DeviceId, user.Email, stats =>
        {
            if (stats is null)
            {
                return;
            }

            user.League = stats.League ?? "None";
            user.Rating = stats.Rating;
            var standing = RankedStanding.Store(host.Settings, stats);
            DiagnosticLog.Info($"Ranked standing after the match: {standing.Rating} {standing.League}");
            onStanding?.Invoke(standing);
        }).RunAsync(cancellationToken).ConfigureAwait(true);
    }
}
