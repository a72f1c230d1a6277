namespace Solitaire.Server.Storage;

/// <summary>A player as stored: the device id only as its keyed hash.</summary>
public sealed record PlayerRow
{
    public int Id { get; init; }

    public string DeviceKey { get; init; } = "";

    public string Name { get; init; } = "";

    public string Avatar { get; init; } = "";

    public string Email { get; init; } = "";

    public bool IsComputer { get; init; }

    public double Rating { get; init; }

    public double RatingDeviation { get; init; }

    public double Volatility { get; init; }

    public int RatedGames { get; init; }

    public int ShownRating { get; init; }

    public long CreatedAt { get; init; }

    public long? LastPlayed { get; init; }

    /// <summary>When the rating was last brought up to date (Unix milliseconds); none for a rating never changed.</summary>
    public long? RatedAt { get; init; }

    /// <summary>The shown rating the player's offered recordings are placed by in matchmaking; it follows the shown rating in steps.</summary>
    public int OfferedRating { get; init; }
}

/// <summary>What a profile update writes; empty texts leave the stored values as they are.</summary>
public sealed record PlayerProfile(string DeviceKey, string Name, string Avatar, string Email, string Culture, bool IsComputer = false);

/// <summary>Where a rated player stands among all rated players and within the league's band.</summary>
public sealed record PlayerStanding(long GlobalRank, long LeagueRank, long RatedPlayers);

/// <summary>A recorded game offered as an opponent, with its owner's name, shown rating and avatar.</summary>
public sealed class OfferedGame
{
    public int Id { get; init; }

    public int UserId { get; init; }

    public int Rating { get; init; }

    public int Level { get; init; }

    public string GameData { get; init; } = "";

    public string Results { get; init; } = "";

    public double Score { get; init; }

    public long CreatedAt { get; init; }

    public string UserName { get; init; } = "";

    public string Avatar { get; init; } = "";

    /// <summary>The owner's stored rating, from which the game tells whether it is provisional.</summary>
    public PlayerRow Owner => new() { Id = UserId, IsComputer = OwnerIsComputer, RatedGames = OwnerRatedGames, ShownRating = Rating, RatingDeviation = OwnerDeviation, Volatility = OwnerVolatility, RatedAt = OwnerRatedAt };

    public bool OwnerIsComputer { get; init; }

    public int OwnerRatedGames { get; init; }

    public double OwnerDeviation { get; init; }

    public double OwnerVolatility { get; init; }

    public long? OwnerRatedAt { get; init; }
}

/// <summary>A stored recorded game, as verification needs it.</summary>
public sealed class StoredGame
{
    public int Id { get; init; }

    public int PlayerId { get; init; }

    public int Level { get; init; }

    public int DrawCount { get; init; }

    public string GameData { get; init; } = "";
}

/// <summary>
/// A verified game to store; <see cref="OpponentGameId"/> is none for a sent challenge. When
/// <see cref="AddressKey"/> is set, the games of that address move the recording's owner by at most
/// <see cref="MaxOwnerMovePerDay"/> rating points a day (UTC) in all. A game that doesn't
/// <see cref="ShowsPlay"/> is no match of the recording: it never brings the recording nearer retirement.
/// </summary>
public sealed record NewRankedGame(
    int PlayerId,
    int? OpponentGameId,
    int Level,
    int DrawCount,
    string GameData,
    string DataHash,
    string Results,
    double Score,
    int Points,
    int OpponentPoints,
    bool IsOffered,
    long CreatedAt,
    string AddressKey = "",
    double MaxOwnerMovePerDay = double.PositiveInfinity,
    bool ShowsPlay = true);

/// <summary>New ratings for the poster and the recording's owner, decided from their stored rows inside the insert.</summary>
public delegate (Ratings.Glicko2Rating Player, Ratings.Glicko2Rating? Owner)? RateGame(PlayerRow player, PlayerRow? owner);

/// <summary>The outcome of storing a game: its id, or why it was refused.</summary>
public sealed record InsertedGame(int? Id, string? Refusal);

/// <summary>One event of the event-logging sink; the device id only as its keyed hash.</summary>
public sealed record TelemetryEvent(long ReceivedAt, string AppName, string Event, string Parameter1, string Parameter2, string Culture, string SessionId, string DeviceKey, string Version, string Os);

/// <summary>One screen view of the analytics sink; the client id only as its keyed hash.</summary>
public sealed record ScreenView(long ReceivedAt, string TrackingId, string ClientKey, string Screen, string AppName, string Version, string AppId);
