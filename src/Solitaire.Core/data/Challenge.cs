using System.Xml.Serialization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Data;

/// <summary>
/// A head-to-head challenge: another player's recorded game of a level and the match's outcome.
/// Stored as one element of "Challenges.xml". A new challenge has every number 0, every text absent
/// and the default date-time.
/// </summary>
public class Challenge
{
    /// <summary>The game service's id of the recorded game.</summary>
    public int Id { get; set; }

    /// <summary>The opponent's name.</summary>
    public string? Name { get; set; }

    /// <summary>The level number.</summary>
    public int Level { get; set; }

    public int ChallengerId { get; set; }

    public string? ChallengerEmail { get; set; }

    /// <summary>The name of the player whose recorded game is replayed.</summary>
    public string? ChallengerName { get; set; }

    public string? ChallengerAvatar { get; set; }

    public long ChallengerRating { get; set; }

    public string? ChallengerLeague { get; set; }

    public int OpponentId { get; set; }

    public string? OpponentName { get; set; }

    public string? OpponentEmail { get; set; }

    public long OpponentRating { get; set; }

    /// <summary>The recorded game in the event-log text form.</summary>
    public string? GamesData { get; set; }

    /// <summary>The outcome of the match.</summary>
    public string? Results { get; set; }

    /// <summary>"Ranked" for a ranked match.</summary>
    public string? Type { get; set; }

    public long Wins { get; set; }

    public double Score { get; set; }

    public string? Status { get; set; }

    public DateTime CreateDate { get; set; }

    /// <summary>
    /// A new log on every read, parsed from <see cref="GamesData"/> (which came from another device:
    /// malformed lines are skipped, see <see cref="Engine.EventLog.Deserialize"/>). Not stored.
    /// </summary>
    [XmlIgnore]
    public EventLog EventLog
    {
        get
        {
            var log = new EventLog();
            log.Deserialize(GamesData);
            return log;
        }
    }
}
