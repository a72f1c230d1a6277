using Solitaire.Core;
using Solitaire.Core.Data;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>
/// Posts a ranked result on the host's runner, which outlives every screen, so leaving the online game
/// right after its end loses nothing. The result goes through the kept results of the data folder
/// (<see cref="RankedResultOutbox"/>), so a post that fails is sent again later. The post's answer
/// carries the player's statistics after the game; their rating and league are kept for the menu
/// (<see cref="RankedStanding"/>).
/// </summary>
public static class RankedResultRunner
{
    /// <summary>
    /// Starts the post. On the frame loop, <paramref name="onStanding"/> hears the new standing the
    /// service answered with, or <paramref name="onKept"/> hears that the service did not take the
    /// result and it stays kept for a later try.
    /// </summary>
    public static void Post(AppHost host, RankedResult result, Func<SolitaireService> createService, Action<RankedStanding>? onStanding = null, Action? onKept = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(createService);
        host.Tasks.Start(async cancellationToken =>
        {
            var service = createService();
            (RankedPostOutcome Outcome, LeaderBoard? Stats) answer = (RankedPostOutcome.Failed, null);
            if (RankedResultOutbox.Current is { } outbox)
            {
                // Another sender (the start-up's) may take this result along; the answer comes from whichever sends it.
                var answered = new TaskCompletionSource<(RankedPostOutcome, LeaderBoard?)>(TaskCreationOptions.RunContinuationsAsynchronously);
                await outbox.Post(result, service, (outcome, stats) => answered.TrySetResult((outcome, stats))).RunAsync(cancellationToken).ConfigureAwait(true);
                answer = await answered.Task.WaitAsync(cancellationToken).ConfigureAwait(true);
                if (answer.Outcome == RankedPostOutcome.Failed)
                {
                    DiagnosticLog.Info("The ranked result stays kept; it is sent again at the next start or post");
                    onKept?.Invoke();
                    return;
                }
            }
            else
            {
                await service.InsertRankedGame(result.Name, result.DeviceId, result.GameReplayId, result.Level, result.GameData, result.Results, result.Score, (outcome, stats) => answer = (outcome, stats))
                    .RunAsync(cancellationToken).ConfigureAwait(true);
            }

            if (answer.Stats is null)
            {
                DiagnosticLog.Info($"The ranked result's post was {answer.Outcome} without the player's statistics; the last standing stays");
                return;
            }

            KeepStanding(host, answer.Stats, onStanding);
        }, "PostRankedResult");
    }

    private static void KeepStanding(AppHost host, LeaderBoard stats, Action<RankedStanding>? onStanding)
    {
        var user = Globals.User;
        user.League = stats.League ?? "None";
        user.Rating = stats.Rating;
        var standing = RankedStanding.Store(host.Settings, stats);
        DiagnosticLog.Info($"Ranked standing after the match: {standing.ShownRating} {standing.League ?? "none"}");
        onStanding?.Invoke(standing);
    }
}
