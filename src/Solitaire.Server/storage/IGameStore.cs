namespace Solitaire.Server.Storage;

/// <summary>
/// The service's storage: players, recorded ranked games and the telemetry sinks. Two implementations
/// keep the same schema (SQLite for one file, PostgreSQL for a database shared by several instances);
/// every operation is safe to call from many requests at once.
/// </summary>
public interface IGameStore
{
    /// <summary>Applies the migrations the database has not recorded yet, in order, each recorded once applied.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>The versions of the applied migrations, in order.</summary>
    Task<IReadOnlyList<int>> AppliedMigrationsAsync(CancellationToken cancellationToken);

    /// <summary>Adds the player of a device key, or updates its non-empty profile values; returns the stored row.</summary>
    /// <exception cref="NameTakenException">Another player holds the name (as <see cref="Players.DisplayNames"/> compares names); nothing was written.</exception>
    Task<PlayerRow> UpsertPlayerAsync(PlayerProfile profile, CancellationToken cancellationToken);

    /// <summary>The player of a device key; none when unknown.</summary>
    Task<PlayerRow?> FindPlayerAsync(string deviceKey, CancellationToken cancellationToken);

    /// <summary>The ranks of a rated player; <paramref name="leagueFrom"/> and <paramref name="leagueBelow"/> bound the league's shown ratings.</summary>
    Task<PlayerStanding> StandingAsync(int shownRating, int leagueFrom, int? leagueBelow, CancellationToken cancellationToken);

    /// <summary>
    /// A random offered game of another player whose shown rating lies between the bounds, one that
    /// <paramref name="playerId"/> has not played yet; none when there is no such game.
    /// </summary>
    Task<OfferedGame?> FindMatchAsync(int playerId, int lowestRating, int highestRating, CancellationToken cancellationToken);

    /// <summary>Stops offering a recorded game as an opponent (one an answer can't carry); the game itself stays.</summary>
    Task WithdrawOfferAsync(int gameId, CancellationToken cancellationToken);
    /// <summary>Stops offering the recordings made before <paramref name="madeBefore"/> (Unix milliseconds); returns how many it retired.</summary>
    Task<int> RetireRecordingsAsync(long madeBefore, CancellationToken cancellationToken);

    /// <summary>A stored game; none when unknown.</summary>
    Task<StoredGame?> GetGameAsync(int gameId, CancellationToken cancellationToken);

    /// <summary>
    /// Stores a verified game in one transaction with the new ratings of both players, unless the same
    /// game (same data) or the same player's game against the same recording is stored already.
    /// </summary>
    Task<InsertedGame> InsertGameAsync(NewRankedGame game, RateGame rate, CancellationToken cancellationToken);

    /// <summary>The number of computer players.</summary>
    Task<int> CountComputerPlayersAsync(CancellationToken cancellationToken);

    /// <summary>Sets a player's rating directly (the seeded computer players' own ratings).</summary>
    Task SetRatingAsync(int playerId, Ratings.Glicko2Rating rating, int ratedGames, CancellationToken cancellationToken);

    /// <summary>Stores an event of the event-logging sink, keeping at most <paramref name="keepRows"/> rows.</summary>
    Task AddTelemetryEventAsync(TelemetryEvent telemetryEvent, int keepRows, CancellationToken cancellationToken);

    /// <summary>Stores a screen view of the analytics sink, keeping at most <paramref name="keepRows"/> rows.</summary>
    Task AddScreenViewAsync(ScreenView view, int keepRows, CancellationToken cancellationToken);

    /// <summary>Row counts of the tables, for health and tests: players, ranked games, telemetry events, screen views.</summary>
    Task<(long Players, long Games, long Events, long Views)> CountsAsync(CancellationToken cancellationToken);

    /// <summary>Runs the database's own consistency check; true when it finds nothing wrong.</summary>
    Task<bool> CheckIntegrityAsync(CancellationToken cancellationToken);
}
