namespace Solitaire.Core.Data;

/// <summary>
/// The score records, one per level ever started, in the order they were created. Stored as
/// "scores.xml" (root ArrayOfScore); the two challenge counters are not stored and start at 0 in every
/// process. The global list is shared by every board that ends a game: read or change it, its
/// records and its counters only while holding <see cref="Globals.SyncRoot"/>.
/// </summary>
public class Scores : List<Score>
{
    /// <summary>The clock that stamps records made by <see cref="GetScore"/>; not stored.</summary>
    public IClock Clock { get; set; } = SystemClock.Instance;

    /// <summary>Ranked games won in this process.</summary>
    public int ChallengesWon { get; set; }

    /// <summary>Ranked games lost in this process.</summary>
    public int ChallengesLost { get; set; }

    /// <summary>
    /// The first record of the level, made (stamped now) and appended when there is none, so one level
    /// never has two records. Takes <see cref="Globals.SyncRoot"/> itself.
    /// </summary>
    public Score GetScore(int level)
    {
        lock (Globals.SyncRoot)
        {
            foreach (var score in this)
            {
                if (score.Name == level)
                {
                    return score;
                }
            }

            var created = new Score(Clock.Now) { Name = level };
            Add(created);
            return created;
        }
    }
}
