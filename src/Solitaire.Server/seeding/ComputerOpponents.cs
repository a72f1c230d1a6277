using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Server.Games;
using Solitaire.Server.Ratings;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Seeding;

/// <summary>
/// The computer players: opponents from the first minute. A new database gets recordings by the
/// <see cref="ComputerPlayer"/> at several skills, each paced like a person and under its own name
/// and rating, on levels of every difficulty class; when a player has met every recording close to
/// their rating, the nearest computer player records a fresh game for them.
/// </summary>
public sealed partial class ComputerOpponents(IGameStore store, Microsoft.Extensions.Options.IOptions<GameServiceOptions> options, SeedLevelPreference preference, TimeProvider time, ILogger<ComputerOpponents> logger)
{
    /// <summary>The computer players, from the weakest up: attention, pace and the shown rating they start with.</summary>
    public static readonly IReadOnlyList<ComputerSkill> Skills =
    [
        new("Pip Sorrel", 0.35, new HumanPace(7.0, 2.8, 1.1, 2.0), 850, "/Avatars/clown_256.png"),
        new("Wren Calder", 0.55, HumanPace.Casual, 950, "/Avatars/librarian_256.png"),
        new("Juno Marsh", 0.7, new HumanPace(4.0, 1.7, 0.7, 1.3), 1050, "/Avatars/guide_256.png"),
        new("Basil Thorne", 0.85, new HumanPace(3.5, 1.4, 0.6, 1.1), 1150, "/Avatars/guard_256.png"),
        new("Ivy Larkspur", 0.95, new HumanPace(3.0, 1.1, 0.5, 0.9), 1250, "/Avatars/technical_256.png"),
        new("Otto Quill", 1.0, new HumanPace(2.5, 0.9, 0.45, 0.8), 1350, "/Avatars/spyware_256.png"),
    ];

    // Device keys of real players are 64 hexadecimal digits, so this prefix can never be claimed by a device id.
    private const string ComputerKeyPrefix = "computer:";

    private readonly Lazy<IReadOnlyDictionary<string, IReadOnlyList<int>>> catalogue =
        new(() => LevelCatalogue.Load(AppContext.BaseDirectory, logger), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Seeds a database that has no computer players yet; several instances seeding at once store each recording once.</summary>
    public async Task SeedAsync(CancellationToken cancellationToken)
    {
        if (await store.CountComputerPlayersAsync(cancellationToken).ConfigureAwait(false) > 0)
        {
            return;
        }

        var started = time.GetTimestamp();
        var stored = 0;
        var perPlayer = options.Value.SeedGamesPerComputerPlayer;
        for (var index = 0; index < Skills.Count; index++)
        {
            var skill = Skills[index];
            var player = await AddPlayerAsync(skill, cancellationToken).ConfigureAwait(false);
            for (var game = 0; game < perPlayer; game++)
            {
                var levelClass = LevelCatalogue.Classes[(game + index) % LevelCatalogue.Classes.Count];
                var drawCount = game % 3 == 2 ? 3 : 1;
                var seed = (index * 1000) + game + 1;
                if (await RecordAsync(player, skill, PickLevel(levelClass, drawCount, seed), drawCount, seed, cancellationToken).ConfigureAwait(false) is not null)
                {
                    stored++;
                }
            }
        }

        var elapsed = time.GetElapsedTime(started).TotalMilliseconds;
        LogSeeded(logger, stored, Skills.Count, elapsed);
    }

    /// <summary>
    /// A fresh recording by the computer player whose rating is nearest <paramref name="shownRating"/>,
    /// for a player who has met every recording in reach; none when the database has no computer players.
    /// </summary>
    public async Task<int?> RecordFreshAsync(int shownRating, CancellationToken cancellationToken)
    {
        var skill = Skills.MinBy(candidate => Math.Abs(candidate.ShownRating - shownRating))!;
        var player = await store.FindPlayerAsync(ComputerKeyPrefix + skill.Name, cancellationToken).ConfigureAwait(false);
        if (player is null)
        {
            return null;
        }

        var seed = Random.Shared.Next(1, int.MaxValue);
        var drawCount = seed % 3 == 0 ? 3 : 1;
        var levelClass = LevelCatalogue.Classes[seed % LevelCatalogue.Classes.Count];
        return await RecordAsync(player, skill, PickLevel(levelClass, drawCount, seed), drawCount, seed, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>A level of the class, a preferred one when any of the first tries is preferred.</summary>
    internal int PickLevel(string levelClass, int drawCount, int seed)
    {
        var levels = catalogue.Value[levelClass];
        var random = new SubtractiveGenerator(seed);
        if (levels.Count == 0)
        {
            return random.Next(Levels.MaxRandomLevel);
        }

        var first = levels[random.Next(levels.Count)];
        for (var attempt = 0; attempt < 24; attempt++)
        {
            var candidate = attempt == 0 ? first : levels[random.Next(levels.Count)];
            if (preference(candidate, drawCount))
            {
                return candidate;
            }
        }

        return first;
    }

    private async Task<PlayerRow> AddPlayerAsync(ComputerSkill skill, CancellationToken cancellationToken)
    {
        var player = await store.UpsertPlayerAsync(new PlayerProfile(ComputerKeyPrefix + skill.Name, skill.Name, skill.Avatar, "", "", IsComputer: true), cancellationToken).ConfigureAwait(false);
        if (player.RatedGames == 0)
        {
            await store.SetRatingAsync(player.Id, new Glicko2Rating(skill.ShownRating + Leagues.ShownOffset, 100, 0.06), 1, cancellationToken).ConfigureAwait(false);
        }

        return player;
    }

    private async Task<int?> RecordAsync(PlayerRow player, ComputerSkill skill, int level, int drawCount, int seed, CancellationToken cancellationToken)
    {
        var recording = ComputerRecording.Record(level, drawCount, seed, skill.Attention, skill.Pace);

        // A recording the verifier would refuse would break every match against it.
        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(level, recording.GameData, "Sent", 0), null);
        if (!verdict.IsAccepted)
        {
            LogUnusable(logger, level, drawCount, verdict.Reason);
            return null;
        }

        var game = new NewRankedGame(
            player.Id,
            null,
            level,
            drawCount,
            recording.GameData,
            RankedGameService.HashOf(recording.GameData),
            "Sent",
            0,
            recording.Points,
            0,
            true,
            time.GetUtcNow().ToUnixTimeMilliseconds());
        var inserted = await store.InsertGameAsync(game, static (_, _) => null, cancellationToken).ConfigureAwait(false);
        return inserted.Id;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Seeded {Games} recorded games of {Players} computer players in {Milliseconds:0} ms")]
    private static partial void LogSeeded(ILogger logger, int games, int players, double milliseconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A computer recording of level {Level} (draw {DrawCount}) was refused by the verifier: {Reason}")]
    private static partial void LogUnusable(ILogger logger, int level, int drawCount, string reason);
}

/// <summary>One computer player: its name, <see cref="ComputerPlayer.Attention"/>, pace, starting shown rating and avatar.</summary>
public sealed record ComputerSkill(string Name, double Attention, HumanPace Pace, int ShownRating, string Avatar);
