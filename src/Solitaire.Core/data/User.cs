using System.ComponentModel;
using System.Globalization;
using System.Xml.Serialization;

namespace Solitaire.Core.Data;

/// <summary>
/// The player's profile, stored as "user.xml" with its members in declaration order. Setting
/// <see cref="Id"/>, <see cref="UserName"/>, <see cref="Email"/>, <see cref="DeviceId"/>,
/// <see cref="Rating"/>, <see cref="League"/>, <see cref="LeagueRank"/>, <see cref="GlobalRank"/> or
/// <see cref="Avatar"/> raises <see cref="PropertyChanged"/> with the member's name after the value is
/// stored, even when it is unchanged; the other members change silently. Texts are cleaned of what XML
/// cannot carry as they are set (<see cref="XmlText"/>), so the file always saves.
/// </summary>
public class User : INotifyPropertyChanged
{
    /// <summary>The default display name of a player who has not given one.</summary>
    public const string DefaultUserName = "No Name";

    /// <summary>The league of a new player.</summary>
    public const string DefaultLeague = "Bronze";

    /// <summary>The rating of a new player.</summary>
    public const long DefaultRating = 1000;

    private int id;
    private string? userName = DefaultUserName;
    private string? email;
    private string? deviceId;
    private long? rating = DefaultRating;
    private string? league = DefaultLeague;
    private long? leagueRank;
    private long? globalRank;
    private string? avatar = Data.Avatar.Default;
    private string? facebookId;

    /// <summary>Makes a new player's profile with a freshly drawn <see cref="DeviceId"/>.</summary>
    public User()
        : this(System.Random.Shared)
    {
    }

    /// <summary>Makes a new player's profile, drawing <see cref="DeviceId"/> from the given source.</summary>
    public User(System.Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        deviceId = random.Next(0, 1_000_000_000).ToString(CultureInfo.InvariantCulture);
    }

    public event PropertyChangedEventHandler? PropertyChanged;

    /// <summary>The player's id at the game service.</summary>
    public int Id
    {
        get => id;
        set
        {
            id = value;
            OnPropertyChanged(nameof(Id));
        }
    }

    public string? UserName
    {
        get => userName;
        set
        {
            userName = XmlText.Clean(value);
            OnPropertyChanged(nameof(UserName));
        }
    }

    public string? Email
    {
        get => email;
        set
        {
            email = XmlText.Clean(value);
            OnPropertyChanged(nameof(Email));
        }
    }

    /// <summary>The id by which the services know this installation: a whole number below one thousand million.</summary>
    public string? DeviceId
    {
        get => deviceId;
        set
        {
            deviceId = XmlText.Clean(value);
            OnPropertyChanged(nameof(DeviceId));
        }
    }

    /// <summary>Ranked rating; no value when the service has none.</summary>
    public long? Rating
    {
        get => rating;
        set
        {
            rating = value;
            OnPropertyChanged(nameof(Rating));
        }
    }

    public string? League
    {
        get => league;
        set
        {
            league = XmlText.Clean(value);
            OnPropertyChanged(nameof(League));
        }
    }

    public long? LeagueRank
    {
        get => leagueRank;
        set
        {
            leagueRank = value;
            OnPropertyChanged(nameof(LeagueRank));
        }
    }

    public long? GlobalRank
    {
        get => globalRank;
        set
        {
            globalRank = value;
            OnPropertyChanged(nameof(GlobalRank));
        }
    }

    /// <summary>A packaged avatar path (<see cref="Data.Avatar"/>), a picture name or a web address.</summary>
    public string? Avatar
    {
        get => avatar;
        set
        {
            avatar = XmlText.Clean(value);
            OnPropertyChanged(nameof(Avatar));
        }
    }

    public string? FacebookId
    {
        get => facebookId;
        set => facebookId = XmlText.Clean(value);
    }

    /// <summary>
    /// The social network's access token, kept in memory for this run only: it is a secret, and the
    /// save files have no per-user protection on every platform, so it is never written to "user.xml".
    /// An old file that still holds one loads as before; the token it held is dropped at the next save.
    /// </summary>
    [XmlIgnore]
    public string? FacebookToken { get; set; }

    public DateTime FacebookExpirationTime { get; set; }

    public bool OptOutOfFacebook { get; set; }

    public bool IsLoggedIn { get; set; }

    private void OnPropertyChanged(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
}
