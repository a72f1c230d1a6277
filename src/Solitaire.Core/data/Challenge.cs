using System.Xml.Serialization;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Data;

/// <summary>
/// A head-to-head challenge: another player's recorded game of a level and the match's outcome.
/// Stored as one element of "Challenges.xml". A new challenge has every number 0, every text absent
/// and the default date-time. Texts are cleaned of what XML cannot carry as they are set. The
/// players' e-mail addresses are known in memory but never stored: the file keeps no other
/// player's address (old files that hold them still load).
/// </summary>
public class Challenge
{
    private string? name;
    private string? challengerEmail;
    private string? challengerName;
    private string? challengerAvatar;
    private string? challengerLeague;
    private string? opponentName;
    private string? opponentEmail;
    private string? gamesData;
    private string? results;
    private string? type;
    private string? status;

    /// <summary>The game service's id of the recorded game.</summary>
    public int Id { get; set; }

    /// <summary>The opponent's name.</summary>
    public string? Name
    {
        get => name;
        set => name = XmlText.Clean(value);
    }

    /// <summary>The level number.</summary>
    public int Level { get; set; }

    public int ChallengerId { get; set; }

    public string? ChallengerEmail
    {
        get => challengerEmail;
        set => challengerEmail = XmlText.Clean(value);
    }

    /// <summary>The name of the player whose recorded game is replayed.</summary>
    public string? ChallengerName
    {
        get => challengerName;
        set => challengerName = XmlText.Clean(value);
    }

    public string? ChallengerAvatar
    {
        get => challengerAvatar;
        set => challengerAvatar = XmlText.Clean(value);
    }

    public long ChallengerRating { get; set; }

    public string? ChallengerLeague
    {
        get => challengerLeague;
        set => challengerLeague = XmlText.Clean(value);
    }

    public int OpponentId { get; set; }

    public string? OpponentName
    {
        get => opponentName;
        set => opponentName = XmlText.Clean(value);
    }

    public string? OpponentEmail
    {
        get => opponentEmail;
        set => opponentEmail = XmlText.Clean(value);
    }

    public long OpponentRating { get; set; }

    /// <summary>The recorded game in the event-log text form.</summary>
    public string? GamesData
    {
        get => gamesData;
        set => gamesData = XmlText.Clean(value);
    }

    /// <summary>The outcome of the match.</summary>
    public string? Results
    {
        get => results;
        set => results = XmlText.Clean(value);
    }

    /// <summary>"Ranked" for a ranked match.</summary>
    public string? Type
    {
        get => type;
        set => type = XmlText.Clean(value);
    }

    public long Wins { get; set; }

    public double Score { get; set; }

    public string? Status
    {
        get => status;
        set => status = XmlText.Clean(value);
    }

    public DateTime CreateDate { get; set; }

    /// <summary>Never true: "Challenges.xml" keeps no player's e-mail address (a service answer may still carry one).</summary>
    public bool ShouldSerializeChallengerEmail() => false;

    /// <summary>Never true: "Challenges.xml" keeps no player's e-mail address.</summary>
    public bool ShouldSerializeOpponentEmail() => false;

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
