using System.ComponentModel.DataAnnotations;

namespace Solitaire.Server;

/// <summary>
/// The service's settings, bound from the configuration section "GameService" (appsettings.json,
/// environment variables such as GameService__Provider, or the command line).
/// </summary>
public sealed class GameServiceOptions
{
    public const string Section = "GameService";

    /// <summary>"Sqlite" (one file, the default) or "PostgreSql" (one database shared by several instances).</summary>
    [RegularExpression("^(Sqlite|PostgreSql)$", ErrorMessage = "GameService:Provider is Sqlite or PostgreSql")]
    public string Provider { get; set; } = "Sqlite";

    /// <summary>
    /// The database's connection string. For SQLite it may be left empty: the file "solitaire-service.db"
    /// in <see cref="DataFolder"/> is used. PostgreSQL needs one (Host, Port, Database, Username, Password).
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>
    /// PostgreSQL only: where reads that may be a moment old go (players' ranks), such as a streaming
    /// replica; empty: to <see cref="ConnectionString"/>.
    /// </summary>
    public string ReadConnectionString { get; set; } = "";

    /// <summary>Where the SQLite file and the generated secret are kept; empty: "data" beside the working folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// The key of the device-id hashes, base64 (at least 32 bytes). Empty: read from
    /// "service-secret.key" in <see cref="DataFolder"/>, made there (owner-readable only) on first start.
    /// </summary>
    public string Secret { get; set; } = "";

    /// <summary>Seed a database that has no computer players with their recorded games.</summary>
    public bool SeedComputerPlayers { get; set; } = true;

    /// <summary>How many recordings each computer player leaves on a new database.</summary>
    [Range(0, 1000)]
    public int SeedGamesPerComputerPlayer { get; set; } = 6;

    /// <summary>The most bytes a request body may hold; a longer one is refused with 413.</summary>
    [Range(1024, 16 * 1024 * 1024)]
    public int MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>Requests per second that one address may make (with a burst of ten times that).</summary>
    [Range(1, 1_000_000)]
    public int RequestsPerSecondPerAddress { get; set; } = 20;

    /// <summary>Requests per second that one device id may make (with a burst of ten times that).</summary>
    [Range(1, 1_000_000)]
    public int RequestsPerSecondPerDevice { get; set; } = 5;

    /// <summary>The most rows each telemetry table keeps; older rows are dropped.</summary>
    [Range(100, 100_000_000)]
    public int TelemetryRetentionRows { get; set; } = 200_000;

    /// <summary>
    /// Serve plain http on addresses beyond this machine, for a service behind a proxy that ends https;
    /// otherwise such an address stops the start.
    /// </summary>
    public bool AllowPlainHttpBeyondLoopback { get; set; }

    /// <summary>
    /// The fewest actions (card moves, draws, turn-overs, undos) a posted game needs to count for the
    /// recording's owner and to be offered as a recording itself.
    /// </summary>
    [Range(0, 1000)]
    public int MinActionsToShowPlay { get; set; } = 10;

    /// <summary>A poster with fewer rated games than this is provisional: the game leaves the recording owner's rating as it is.</summary>
    [Range(0, 1000)]
    public int ProvisionalRatedGames { get; set; } = 10;

    /// <summary>The most shown-rating points the games from one address may move one recording owner by in a day (UTC).</summary>
    [Range(0, 100_000)]
    public double MaxOwnerMovePerAddressPerDay { get; set; } = 30;

    /// <summary>The most new device ids one address may bring in an hour; beyond it a new device gets 429.</summary>
    [Range(1, 1_000_000)]
    public int NewDevicesPerAddressPerHour { get; set; } = 10;

    /// <summary>The Glicko-2 system constant τ.</summary>
    [Range(0.2, 1.5)]
    public double Tau { get; set; } = 0.5;

    /// <summary>
    /// The length of a Glicko-2 rating period: each whole period a player goes without a rated game
    /// widens the rating deviation (up to 350).
    /// </summary>
    [Range(typeof(TimeSpan), "00:01:00", "366.00:00:00", ErrorMessage = "GameService:RatingPeriod lies between one minute and 366 days")]
    public TimeSpan RatingPeriod { get; set; } = TimeSpan.FromDays(1);

    /// <summary>
    /// The rating deviation (widened by the rating periods sat out) above which a rating is provisional:
    /// shown as such, with no league, and a poster's game leaves the recording owner's rating as it is.
    /// </summary>
    [Range(30.0, 350.0)]
    public double ProvisionalDeviation { get; set; } = 110;

    /// <summary>How many matches a recorded game is offered for before it is retired.</summary>
    [Range(1, 1_000_000)]
    public int RecordingMaxMatches { get; set; } = 50;

    /// <summary>How many days a recorded game is offered before it is retired.</summary>
    [Range(1, 3650)]
    public int RecordingMaxAgeDays { get; set; } = 90;

    /// <summary>
    /// Addresses of the proxies whose X-Forwarded-For and X-Forwarded-Proto are believed, so the
    /// per-address limits see the players behind them. From any other sender the headers are ignored;
    /// with none here (and no <see cref="KnownNetworks"/>) they are ignored from everyone.
    /// </summary>
    public IList<string> KnownProxies { get; } = [];

    /// <summary>Networks ("10.0.0.0/24") whose every address counts as a known proxy.</summary>
    public IList<string> KnownNetworks { get; } = [];

    /// <summary>
    /// The longest a request may take; past it the work is cancelled and the answer is 503 with
    /// Retry-After. Below the game's own time-out (10 s), so a slow database never leaves a player waiting.
    /// </summary>
    [Range(1, 300)]
    public int RequestTimeoutSeconds { get; set; } = 8;

    /// <summary>Every how many seconds the count of refused requests (by status and reason) is logged.</summary>
    [Range(1, 86_400)]
    public int RefusalSummarySeconds { get; set; } = 60;
}
