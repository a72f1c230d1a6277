using Solitaire.Core.Engine;

namespace Solitaire.Core.Data;

/// <summary>
/// The level catalogue: entries in document order, read from "Data/levels.xml" (root
/// <c>ArrayOfLevel</c>) or built by <see cref="Default()"/>. It sorts its levels into four playable
/// classes by win rate and picks random levels. Level numbers are expected to be unique; nothing
/// checks it. Picks never fail: an empty class falls back to a number below the catalogue's size.
/// </summary>
/// <remarks>
/// Each catalogue owns its own random source, made when the list is made and never stored. It is
/// not thread-safe; the catalogue is picked from on the frame loop.
/// </remarks>
public class Levels : List<Level>
{
    /// <summary>Random levels are drawn from 0 to one less than this.</summary>
    public const int MaxRandomLevel = 10000;

    /// <summary>The size of the built-in catalogue.</summary>
    public const int DefaultCount = 1000;

    private readonly SubtractiveGenerator random;

    /// <summary>An empty catalogue whose random source is seeded from the system clock.</summary>
    public Levels()
        : this(SystemClock.Instance)
    {
    }

    /// <summary>An empty catalogue whose random source is seeded from <paramref name="clock"/>.</summary>
    public Levels(IClock clock)
        : this(SeedFrom(clock))
    {
    }

    /// <summary>An empty catalogue whose picks follow the given seed, for reproducible picks.</summary>
    public Levels(int seed)
    {
        random = new SubtractiveGenerator(seed);
    }

    /// <summary>
    /// The built-in catalogue: levels 0 to 999 in that order, each with a win rate drawn uniformly
    /// from 0.000 to 0.999 in thousandths by one clock-seeded source made for this call; every other
    /// figure is 0.
    /// </summary>
    public static Levels Default() => Default(SeedFrom(SystemClock.Instance));

    /// <summary>The built-in catalogue with its win rates drawn from the given seed.</summary>
    public static Levels Default(int seed)
    {
        var rates = new SubtractiveGenerator(seed);
        var levels = new Levels(unchecked(seed + 1));
        for (var name = 0; name < DefaultCount; name++)
        {
            levels.Add(new Level { Name = name, WinRate = rates.Next(1000) / 1000.0 });
        }

        return levels;
    }

    /// <summary>A level number from 0 to 9999, uniformly, whether or not the catalogue lists it.</summary>
    public int GetRandomLevel() => random.Next(MaxRandomLevel);

    /// <summary>The "Easy" levels, by level number ascending.</summary>
    public List<Level> GetEasyLevels() => LevelsOf(LevelDifficulty.Easy);

    /// <summary>The number of a random "Easy" level, or the fallback of an empty class.</summary>
    public int GetEasyLevel() => Pick(GetEasyLevels());

    /// <summary>The "Medium" levels, by level number ascending.</summary>
    public List<Level> GetMediumLevels() => LevelsOf(LevelDifficulty.Medium);

    /// <summary>The number of a random "Medium" level, or the fallback of an empty class.</summary>
    public int GetMediumLevel() => Pick(GetMediumLevels());

    /// <summary>The "Hard" levels, by level number ascending.</summary>
    public List<Level> GetHardLevels() => LevelsOf(LevelDifficulty.Hard);

    /// <summary>The number of a random "Hard" level, or the fallback of an empty class.</summary>
    public int GetHardLevel() => Pick(GetHardLevels());

    /// <summary>The "CrazyNinja" levels, by level number ascending.</summary>
    public List<Level> GetCrazyNinjaLevels() => LevelsOf(LevelDifficulty.CrazyNinja);

    /// <summary>The number of a random "CrazyNinja" level, or the fallback of an empty class.</summary>
    public int GetCrazyNinjaLevel() => Pick(GetCrazyNinjaLevels());

    /// <summary>
    /// The number of a random level that <paramref name="accept"/> takes, among the class's levels, or
    /// among 0 to <see cref="MaxRandomLevel"/> - 1 for a difficulty of null; when it takes none of them,
    /// the class's usual pick (any random level for null).
    /// </summary>
    public int GetLevelWhere(string? difficulty, Predicate<int> accept)
    {
        ArgumentNullException.ThrowIfNull(accept);
        List<int> candidates = difficulty is null
            ? [.. Enumerable.Range(0, MaxRandomLevel).Where(level => accept(level))]
            : [.. LevelsOf(difficulty).Select(level => level.Name).Where(level => accept(level))];
        if (candidates.Count > 0)
        {
            return candidates[random.Next(candidates.Count)];
        }

        return difficulty is null ? GetRandomLevel() : Pick(LevelsOf(difficulty));
    }

    private List<Level> LevelsOf(string difficulty)
    {
        var levels = FindAll(level => level.Difficulty == difficulty);

        // A stable sort, so equal numbers (which nothing forbids) keep their document order.
        return [.. levels.OrderBy(level => level.Name)];
    }

    // An empty class yields a number below the catalogue's size without any lookup, so a class that
    // a catalogue lacks still deals a game.
    private int Pick(List<Level> levels) =>
        levels.Count == 0 ? random.Next(Count) : levels[random.Next(levels.Count)].Name;

    private static int SeedFrom(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        var ticks = clock.Now.Ticks;
        return unchecked((int)ticks ^ (int)(ticks >> 32));
    }
}
