using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.LoadDriver;

/// <summary>
/// One player as the game behaves: its own data folder and kept-results outbox, its profile, then
/// match after match: find an opponent's recording, play the deal (the computer player, at a human
/// pace), post the result through the outbox, which keeps whatever the service did not take and sends
/// it again before the next post. After play, what is still kept is sent until it is taken.
/// </summary>
internal sealed class SimulatedPlayer(int index, DriverOptions options, RequestLog log, Func<bool> mayStartGame)
{
    private static readonly (string Results, double Score)[] Claims = [("Win", 1), ("Lose", 0), ("Tie", 0.5)];

    private readonly PlayerRequests requests = new();
    private readonly RankedResultOutbox outbox = new(new PlatformHost(Path.Combine(options.Folder, "player" + index.ToString(CultureInfo.InvariantCulture))));
    private readonly SolitaireService service = new(options.Url) { RequestTimeout = TimeSpan.FromSeconds(options.TimeoutSeconds) };
    private readonly string name = options.NamePrefix + index.ToString(CultureInfo.InvariantCulture);
    private readonly string deviceId = Guid.NewGuid().ToString("N");

    public int Played { get; private set; }

    public int NoOpponent { get; private set; }

    public int Pending => outbox.Pending.Count;

    public async Task PlayAsync(double until, CancellationToken cancellationToken)
    {
        RequestLog.Begin(requests, "GetUserStats2", log.Now);
        await service.GetUserStats(name, deviceId, "", _ => { }).RunAsync(cancellationToken).ConfigureAwait(false);
        var seed = options.SeedBase + (index * 100_000);
        while (log.Now < until && mayStartGame())
        {
            uspFindRankedMatchResult? match = null;
            RequestLog.Begin(requests, "FindRankedMatch", log.Now);
            await service.FindRankedMatch(name, deviceId, found => match = found).RunAsync(cancellationToken).ConfigureAwait(false);
            if (match?.GameData is { } opponent && Play(match.Level, opponent, ref seed) is var (game, results, score))
            {
                var result = new RankedResult
                {
                    Name = name,
                    DeviceId = deviceId,
                    GameReplayId = match.Id,
                    Level = match.Level,
                    GameData = game,
                    Results = results,
                    Score = score,
                    CreateDate = DateTime.UtcNow,
                    MatchId = Guid.NewGuid().ToString("N"),
                };
                Played++;
                RequestLog.Begin(requests, "InsertRankedGame2", log.Now);
                await outbox.Post(result, service).RunAsync(cancellationToken).ConfigureAwait(false);
            }
            else
            {
                NoOpponent++;
            }

            await Task.Delay(options.ThinkMilliseconds, cancellationToken).ConfigureAwait(false);
        }
    }

    /// <summary>Sends what the outbox still keeps until it is empty or <paramref name="until"/>.</summary>
    public async Task DrainAsync(double until, CancellationToken cancellationToken)
    {
        while (outbox.Pending.Count > 0 && log.Now < until)
        {
            RequestLog.Begin(requests, "InsertRankedGame2", log.Now);
            await outbox.SendPending(service).RunAsync(cancellationToken).ConfigureAwait(false);
            if (outbox.Pending.Count > 0)
            {
                await Task.Delay(1000, cancellationToken).ConfigureAwait(false);
            }
        }
    }

    // The deal of the opponent's recording, played with its draw count; the result claimed is the one the points give.
    private static (string Game, string Results, double Score)? Play(int level, string opponent, ref int seed)
    {
        var drawCount = int.Parse(opponent.Split('\n')[0].Split(';')[3], CultureInfo.InvariantCulture);
        // People take their own time over a deal: no two games of the run have the same time stamps, so
        // none is refused as a copy of another player's game.
        var pace = new HumanPace(1.0 + ((seed % 100_000) * 0.013) + ((seed / 100_000) * 0.0007), 0.8, 0.4, 0.7);
        var game = ComputerRecording.Record(level, drawCount, seed++, 0.8, pace).GameData;
        foreach (var (results, score) in Claims)
        {
            if (RankedGameVerifier.Verify(new RankedGameClaim(level, game, results, score), opponent).IsAccepted)
            {
                return (game, results, score);
            }
        }

        return null;
    }
}
