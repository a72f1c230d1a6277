using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Posts a ranked result on the host's runner, which outlives every screen, so leaving the online game
/// right after its end loses nothing. The result goes through the kept results of the data folder
/// (<see cref="RankedResultOutbox"/>), so a post that fails is sent again later. After the post it asks
/// the service for the player's statistics and keeps the answered rating and league for the menu
/// (<see cref="RankedStanding"/>).
/// </summary>
public static class RankedResultRunner
{
    private static readonly TimeSpan SendingWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Starts the post and the statistics request after it. On the frame loop,
    /// <paramref name="onStanding"/> hears the new standing, or <paramref name="onKept"/> hears that the
    /// service did not take the result and it stays kept for a later try.
    /// </summary>
    public static void Post(AppHost host, RankedResult result, Func<SolitaireService> createService, Action<RankedStanding>? onStanding = null, Action? onKept = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(createService);
        host.Tasks.Start(async cancellationToken =>
        {
            var service = createService();
            if (RankedResultOutbox.Current is { } outbox)
            {
                await outbox.Post(result, service).RunAsync(cancellationToken).ConfigureAwait(true);

                // Another sender (the start-up's) may have taken this result along; its answer is awaited.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (outbox.IsSending && IsKept(outbox, result) && waited.Elapsed < SendingWait)
                {
                    await Task.Delay(100, cancellationToken).ConfigureAwait(true);
                }

                if (IsKept(outbox, result))
                {
                    DiagnosticLog.Info("The ranked result stays kept; it is sent again at the next start or post");
                    onKept?.Invoke();
                    return;
                }
            }
            else
            {
                await service.InsertRankedGame(result.Name, result.DeviceId, result.GameReplayId, result.Level, result.GameData, result.Results, result.Score)
                    .RunAsync(cancellationToken).ConfigureAwait(true);
            }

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
            DiagnosticLog.Info($"Ranked standing after the match: {standing.ShownRating} {standing.League ?? "none"}");
            onStanding?.Invoke(standing);
        }).RunAsync(cancellationToken).ConfigureAwait(true);
    }

    private static bool IsKept(RankedResultOutbox outbox, RankedResult result) =>
        outbox.Pending.Any(kept => kept.MatchId == result.MatchId);
}
