using Microsoft.Extensions.Options;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Matches;

/// <summary>
/// Retires recordings older than the settings' age from matchmaking, at start and every hour, so the
/// offered recordings stay a bounded, current set however many games accumulate (the match count that
/// retires a recording is applied by the store as each match is stored). A retired recording can still
/// be posted against by a match that was offered it before; it is only no longer offered.
/// </summary>
public sealed partial class RecordingRetirement(IGameStore store, IOptions<GameServiceOptions> options, TimeProvider time, ILogger<RecordingRetirement> logger) : BackgroundService
{
    private static readonly TimeSpan Every = TimeSpan.FromHours(1);

    /// <summary>Retires the recordings past the age now; returns how many.</summary>
    public async Task<int> RetireAsync(CancellationToken cancellationToken)
    {
        var madeBefore = time.GetUtcNow().AddDays(-options.Value.RecordingMaxAgeDays).ToUnixTimeMilliseconds();
        var retired = await store.RetireRecordingsAsync(madeBefore, cancellationToken).ConfigureAwait(false);
        if (retired > 0)
        {
            LogRetired(logger, retired, options.Value.RecordingMaxAgeDays);
        }

        return retired;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every, time);
        do
        {
            try
            {
                await RetireAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception error) when (error is not OperationCanceledException)
            {
                // A database that is briefly away costs one round; the next hour tries again.
                LogFailed(logger, error);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Retired {Count} recordings older than {Days} days from matchmaking")]
    private static partial void LogRetired(ILogger logger, int count, int days);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Retiring old recordings failed")]
    private static partial void LogFailed(ILogger logger, Exception error);
}
