using Solitaire.Core.Data;
using Solitaire.Core.Tasks;

namespace Solitaire.Core.Online;

/// <summary>
/// The ranked results that the service has not taken yet, kept in the data folder as
/// <see cref="FileName"/> so that a result survives a failed post, a pulled network and a killed
/// program, and is sent again later: at start and before the next post.
/// </summary>
/// <remarks>
/// <para>A match keeps its result here before it is posted, and from 45 s of play on it keeps a
/// provisional "Quit" that its real result replaces (<see cref="RankedResult.Provisional"/>). A
/// provisional result found when the file is read comes from a program that did not live to finish
/// its match: it becomes a final "Quit", counted as a challenge lost, and is sent like any other. So
/// leaving a ranked match by any means after 45 s is a loss.</para>
/// <para>A result leaves the file once the service accepts it, or refuses it for good (a duplicate
/// or a forgery: <see cref="RankedPostOutcome.Refused"/>); a failed post keeps it and stops the
/// sending until the next start or post.</para>
/// <para>A file that exists but can't be read is never written over: the results of this run are
/// then kept in memory only, and that is logged.</para>
/// <para>Threads. Every member is safe on any thread (a match may end on the automatic finish's
/// worker); the sending itself runs as a frame task.</para>
/// </remarks>
public sealed class RankedResultOutbox
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "PendingRankedResults.xml";

    /// <summary>The most results the file keeps; past it the oldest final results are dropped (logged).</summary>
    public const int MaxKeptResults = 100;

    private static readonly Lock CurrentLock = new();
    private static RankedResultOutbox? current;

    private readonly Lock gate = new();
    private readonly IPlatform? platform;
    private readonly HashSet<string> runningMatches = [];

    // Who waits for the service's answer to a match's post, by match: told once, when the result is
    // taken or refused, or when a sending stops without it.
    private readonly Dictionary<string, Action<RankedPostOutcome, LeaderBoard?>> waiting = [];
    private RankedResults results = [];
    private bool loaded;
    private bool unreadable;
    private object? sender;

    /// <summary>An outbox stored through <paramref name="platform"/>; with none, results are kept in memory only.</summary>
    public RankedResultOutbox(IPlatform? platform) => this.platform = platform;

    /// <summary>
    /// The outbox of the loaded global state (<see cref="Globals.Platform"/>); none before the global
    /// state is loaded. The same object while the platform stays the same.
    /// </summary>
    public static RankedResultOutbox? Current
    {
        get
        {
            var platform = Globals.Platform;
            if (platform is null)
            {
                return null;
            }

            lock (CurrentLock)
            {
                if (current is null || !ReferenceEquals(current.platform, platform))
                {
                    current = new RankedResultOutbox(platform);
                }

                return current;
            }
        }
    }

    /// <summary>The kept results, oldest first, as copies.</summary>
    public IReadOnlyList<RankedResult> Pending
    {
        get
        {
            lock (gate)
            {
                EnsureLoaded();
                return [.. results.Select(Copy)];
            }
        }
    }

    /// <summary>True while a <see cref="SendPending"/> task is sending.</summary>
    public bool IsSending
    {
        get
        {
            lock (gate)
            {
                return sender is not null;
            }
        }
    }

    /// <summary>
    /// Keeps a result and writes the file: it replaces a kept result of the same
    /// <see cref="RankedResult.MatchId"/>, or is added last. A provisional result marks its match as
    /// running in this process (never sent); a final one ends that.
    /// </summary>
    public void Keep(RankedResult result)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentException.ThrowIfNullOrEmpty(result.MatchId, nameof(result));
        lock (gate)
        {
            EnsureLoaded();
            KeepLoaded(result);
        }
    }

    private void KeepLoaded(RankedResult result)
    {
        var copy = Copy(result);
        var index = results.FindIndex(kept => kept.MatchId == copy.MatchId);
        if (index >= 0)
        {
            results[index] = copy;
        }
        else
        {
            results.Add(copy);
        }

        if (copy.Provisional)
        {
            runningMatches.Add(copy.MatchId!);
        }
        else
        {
            runningMatches.Remove(copy.MatchId!);
        }

        DropOverflow();
        Write();
    }

    /// <summary>Forgets the kept result of a match (a match that counts for no one); true when there was one.</summary>
    public bool Discard(string? matchId)
    {
        Action<RankedPostOutcome, LeaderBoard?>? waiter;
        bool removed;
        lock (gate)
        {
            EnsureLoaded();
            runningMatches.Remove(matchId ?? "");
            waiting.Remove(matchId ?? "", out waiter);
            removed = results.RemoveAll(kept => kept.MatchId == matchId) > 0;
            if (removed)
            {
                Write();
            }
        }

        // A discarded result is never sent: for whoever waits, it counts for no one.
        waiter?.Invoke(RankedPostOutcome.Refused, null);
        return removed;
    }

    /// <summary>
    /// Keeps the result (unless the match kept this very result already, which is not written again),
    /// then sends it after every older one: what a finished match posts. <paramref name="answered"/>
    /// hears once how the service took this result, with the player's statistics from an accepted
    /// post's answer; <see cref="RankedPostOutcome.Failed"/> when the sending stopped first (the result
    /// stays kept), whichever task was sending.
    /// </summary>
    public FrameTask Post(RankedResult result, SolitaireService service, Action<RankedPostOutcome, LeaderBoard?>? answered = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(service);
        ArgumentException.ThrowIfNullOrEmpty(result.MatchId, nameof(result));
        lock (gate)
        {
            EnsureLoaded();
            if (!results.Any(kept => kept.MatchId == result.MatchId && kept.Provisional == result.Provisional && Identity(kept) == Identity(result)))
            {
                KeepLoaded(result);
            }

            if (answered is not null)
            {
                waiting[result.MatchId] = answered;
            }
        }

        return SendPending(service);
    }

    /// <summary>
    /// Sends every kept result whose match is not running, oldest first, one request at a time, and
    /// removes each one the service accepts or refuses for good. The first failed post stops the
    /// sending; that result and the later ones stay for the next time. While another task sends,
    /// this one ends at once: the sending one picks up whatever was kept meanwhile.
    /// </summary>
    public FrameTask SendPending(SolitaireService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        return new FrameTask(async cancellationToken =>
        {
            var self = new object();
            var unanswered = new List<Action<RankedPostOutcome, LeaderBoard?>>();
            lock (gate)
            {
                EnsureLoaded();
                if (sender is not null)
                {
                    return;
                }

                sender = self;
            }

            try
            {
                var tried = new HashSet<string>();
                while (NextToSend(self, tried, unanswered) is { } next)
                {
                    var outcome = RankedPostOutcome.Failed;
                    LeaderBoard? stats = null;
                    await service.InsertRankedGame(next.Name, next.DeviceId, next.GameReplayId, next.Level, next.GameData, next.Results, next.Score, (taken, answer) => (outcome, stats) = (taken, answer))
                        .RunAsync(cancellationToken)
                        .ConfigureAwait(true);
                    cancellationToken.ThrowIfCancellationRequested();
                    if (outcome == RankedPostOutcome.Failed)
                    {
                        DiagnosticLog.Warning($"Ranked result of match {next.MatchId} not taken by the service; it stays kept and is sent again later");
                        return;
                    }

                    if (outcome == RankedPostOutcome.Refused)
                    {
                        DiagnosticLog.Warning($"Ranked result of match {next.MatchId} refused by the service for good; no longer kept");
                    }

                    Taken(next)?.Invoke(outcome, stats);
                }
            }
            finally
            {
                lock (gate)
                {
                    if (ReferenceEquals(sender, self))
                    {
                        sender = null;
                        StopWaiting(unanswered);
                    }
                }

                foreach (var waiter in unanswered)
                {
                    waiter(RankedPostOutcome.Failed, null);
                }
            }
        }, nameof(SendPending));
    }

    private static RankedResult Copy(RankedResult result) => new()
    {
        Name = result.Name,
        DeviceId = result.DeviceId,
        GameReplayId = result.GameReplayId,
        Level = result.Level,
        GameData = result.GameData,
        Results = result.Results,
        Score = result.Score,
        CreateDate = result.CreateDate,
        MatchId = result.MatchId,
        Provisional = result.Provisional,
    };

    private RankedResult? NextToSend(object self, HashSet<string> tried, List<Action<RankedPostOutcome, LeaderBoard?>> unanswered)
    {
        lock (gate)
        {
            // A match whose result is replaced while it is being sent is sent once more, with the new result.
            var next = results.FirstOrDefault(kept => !runningMatches.Contains(kept.MatchId ?? "") && tried.Add(Identity(kept)));
            if (next is null && ReferenceEquals(sender, self))
            {
                // Given up under the same lock that keeps results, so a result kept after this finds no sender and starts one.
                sender = null;
                StopWaiting(unanswered);
            }

            return next is null ? null : Copy(next);
        }
    }

    private static string Identity(RankedResult result) =>
        string.Join('\n', result.MatchId, result.Results, result.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), result.GameData?.Length ?? 0);

    // Whoever waits for the answer to the match's post, once the sent result has left the file.
    private Action<RankedPostOutcome, LeaderBoard?>? Taken(RankedResult sent)
    {
        lock (gate)
        {
            // Removed only when the kept one is still the one that was sent; a newer result of the match stays.
            if (results.RemoveAll(kept => kept.MatchId == sent.MatchId && Identity(kept) == Identity(sent)) == 0)
            {
                return null;
            }

            Write();
            return waiting.Remove(sent.MatchId!, out var waiter) ? waiter : null;
        }
    }

    // The sending stops with these results still kept: their waiters hear it (outside the lock), and a
    // result kept after this starts a sending of its own.
    private void StopWaiting(List<Action<RankedPostOutcome, LeaderBoard?>> unanswered)
    {
        unanswered.AddRange(waiting.Values);
        waiting.Clear();
    }

    private void DropOverflow()
    {
        while (results.Count > MaxKeptResults && results.FindIndex(kept => !kept.Provisional) is var oldest and >= 0)
        {
            DiagnosticLog.Warning($"Ranked result of match {results[oldest].MatchId} dropped: more than {MaxKeptResults} results wait to be sent");
            results.RemoveAt(oldest);
        }
    }

    private void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        if (platform is null)
        {
            return;
        }

        try
        {
            results = platform.LoadFile<RankedResults>(FileName);
            results.RemoveAll(kept => kept is null || string.IsNullOrEmpty(kept.MatchId));
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception exception)
        {
            unreadable = true;
            DiagnosticLog.Exception($"\"{FileName}\" can't be read; it is left as it is and this run's ranked results are kept in memory only", exception);
            return;
        }

        var abandoned = results.Where(kept => kept.Provisional).ToList();
        if (abandoned.Count == 0)
        {
            return;
        }

        // The program that kept these did not live to finish their matches: each is the loss it stands for.
        foreach (var result in abandoned)
        {
            result.Provisional = false;
        }

        lock (Globals.SyncRoot)
        {
            Globals.Scores.ChallengesLost += abandoned.Count;
        }

        DiagnosticLog.Info($"{abandoned.Count} ranked match(es) left unfinished by an earlier run count as lost");
        Write();
    }

    private void Write()
    {
        if (platform is null || unreadable)
        {
            return;
        }

        try
        {
            platform.SaveFile(FileName, results);
        }
        catch (Exception exception)
        {
            DiagnosticLog.Exception($"\"{FileName}\" can't be written; the ranked results stay in memory and are written with the next change", exception);
        }
    }
}
