namespace Solitaire.Server.Seeding;

/// <summary>
/// Which levels the computer players should record first: true for a level and draw count that is
/// preferred (for example one known to be winnable). A class of levels with no preferred level still
/// gets a recording, on a level the preference turned down.
/// </summary>
public delegate bool SeedLevelPreference(int level, int drawCount);
