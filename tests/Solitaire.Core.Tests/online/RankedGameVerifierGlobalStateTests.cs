/*
 * Runs RankedGameVerifier.Verify a thousand times in parallel and compares a snapshot of the
 * global counts and the device id taken before with one taken after.
 */
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Progress;
using Solitaire.Core.Tests.Data;

namespace Solitaire.Core.Tests.Online;

// The service verifies games on many threads at once beside its own state: the global records must
// stay untouched, which only a test that runs alone can see.
[Collection(GlobalStateCollection.Name)]
public sealed class RankedGameVerifierGlobalStateTests
{
    [Fact]
    public void AThousandParallelVerificationsLeaveTheGlobalStateAlone()
    {
        Globals.Reset();
        var before = (Globals.Scores.Count, EventLog.App.Items.Count, Globals.EventLog.Items.Count, AwardsManager.NewAwards.Count, Globals.User.DeviceId);
        // Three kinds of claim that must all be accepted: a win, the same match seen from the
        // losing side, and a game sent without an opponent. The index modulo 3 deals them out 334,
        // 333 and 333 times.
        var claims = new[]
        {
            (new RankedGameClaim(6, RankedGameVerifierTests.Win.Value.GameData, "Win", 1), RankedGameVerifierTests.Unfinished.Value.GameData),
            (new RankedGameClaim(6, RankedGameVerifierTests.Unfinished.Value.GameData, "Lose", 0), RankedGameVerifierTests.Win.Value.GameData),
            (new RankedGameClaim(6, RankedGameVerifierTests.Win.Value.GameData, "Sent", 0), (string?)null),
        };
        // Shared by all the worker threads, so it is only raised through Interlocked; a plain
        // increment could lose counts and fail the test at random.
        var accepted = 0;

        Parallel.For(0, 1000, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, index =>
        {
            var (claim, opponent) = claims[index % claims.Length];
            if (RankedGameVerifier.Verify(claim, opponent).IsAccepted)
            {
                Interlocked.Increment(ref accepted);
            }
        });

        Assert.Equal(1000, accepted);
        Assert.Equal(before, (Globals.Scores.Count, EventLog.App.Items.Count, Globals.EventLog.Items.Count, AwardsManager.NewAwards.Count, Globals.User.DeviceId));
    }
}
