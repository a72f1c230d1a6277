using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.Server.Tests.Support;

/// <summary>Games a player could have posted, played by the computer player on the engine at a brisk pace.</summary>
internal static class PlayedGames
{
    public static readonly HumanPace Brisk = new(2.0, 0.8, 0.4, 0.7);

    // A player quicker than any computer opponent, so a won deal is won before the recording gets far.
    private static readonly HumanPace Quick = new(1.0, 0.35, 0.2, 0.3);

    /// <summary>The draw count of a recording's start record.</summary>
    public static int DrawCountOf(string gameData) => int.Parse(gameData.Split('\n')[0].Split(';')[3], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A game of the recording's deal that beats it, as the verifier decides; none when no seed tried does.</summary>
    public static string? Beating(int level, string opponentData)
    {
        var drawCount = DrawCountOf(opponentData);
        for (var seed = 0; seed < 40; seed++)
        {
            var game = ComputerRecording.Record(level, drawCount, seed, 1.0, Quick).GameData;
            if (RankedGameVerifier.Verify(new RankedGameClaim(level, game, "Win", 1), opponentData).IsAccepted)
            {
                return game;
            }
        }

        return null;
    }

    /// <summary>A sent challenge (a game without an opponent) of the level, distinct for each seed.</summary>
    public static string Sent(int level, int drawCount, int seed) => ComputerRecording.Record(level, drawCount, seed, 0.8, Brisk).GameData;

    /// <summary>The body the game posts for a ranked result.</summary>
    public static string Body(string name, string deviceId, int replayId, int level, string gameData, string results, string score) =>
        "{\"name\":\"" + name + "\",\"deviceId\":\"" + deviceId + "\",\"gameReplayId\":\"" + replayId + "\",\"level\":\"" + level
        + "\",\"gameData\":\"" + UriEscaping.EscapeUriString(gameData) + "\",\"results\":\"" + results + "\",\"score\":\"" + score + "\",}";
}
