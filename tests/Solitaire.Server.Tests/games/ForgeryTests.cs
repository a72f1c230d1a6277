/*
 * Posts ranked games that break one rule each and checks the refusal, its reason and that the row
 * counts stay as they were. The forgeries start from a won game, produced once and shared by the
 * cases, whose records are edited as text with Insert, Restamp, Time and Later. The other tests
 * fetch a real opponent through MatchAsync or store a recording first, since their rules concern
 * the link between a game and the recording it is played against. All share one running service,
 * so device names differ from case to case and counts are taken just before the step under test.
 */
using System.Globalization;
using System.Net;
using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Games;

/// <summary>Forged or inconsistent ranked games are refused with 400 and their reason, and stored nowhere.</summary>
[Collection(ServiceCollection.Name)]
public sealed class ForgeryTests(ServiceFixture service)
{
    private const int Level = 6;

    // A won game of level 6 with one card per draw, found by playing.
    private static readonly Lazy<string> Won = new(() =>
        Enumerable.Range(0, 200).Select(seed => ComputerRecording.Record(Level, 1, seed, 1.0, PlayedGames.Brisk)).First(recording => recording.IsWon).GameData);

    /// <summary>
    /// Pairs each forgery with a fragment of the expected answer. Fragments ending in "record "
    /// stop short of the record number, which depends on the recording.
    /// </summary>
    public static TheoryData<string, string> Forgeries() => new()
    {
        { "illegal-move", "illegal move at record " },
        { "all-home-in-seconds", "faster than a person" },
        { "level", "does not match the game's start record" },
        { "past-the-match", "lies past the end of the match" },
        { "backwards", "time goes backwards at record " },
        { "false-win", "a win at record " },
        { "undo-of-a-turned-card", "undo of a shown card at record " },
        { "unknown-recording", "there is no recorded game 987654" },
        { "result-and-score", "does not go with result" },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public async Task AForgedSentGameIsRefusedWithItsReasonAndLeavesNothingBehind(string forgery, string reason)
    {
        var lines = Won.Value.TrimEnd('\n').Split('\n').ToList();
        // The positions of the first move, draw and sf record are where false records go in.
        // FindIndex gives -1 when there is none, and the forgeries that use that position would
        // then throw, so the recording must contain all three.
        var firstMove = lines.FindIndex(line => line.StartsWith("cm;", StringComparison.Ordinal));
        var firstDraw = lines.FindIndex(line => line.StartsWith("dc;", StringComparison.Ordinal));
        var turnUp = lines.FindIndex(line => line.StartsWith("sf;", StringComparison.Ordinal));
        // The claim of a truthful game sent without an opponent. Three forgeries leave the game
        // data intact and falsify this instead: level claims 7 for a game of level 6,
        // unknown-recording names an opponent that does not exist, and result-and-score asks 1
        // point for Sent.
        var (level, replayId, results, score) = (Level, 0, "Sent", "0");
        // Inserted records take a time that fits their place, so the intended rule is the one
        // broken: the false win shares the time of the draw before it, and the undo follows 0.4
        // seconds after the sf record. Dividing by 40 squeezes a game of 200 seconds into 5. The
        // past-the-match case first drops the wi and ae records, so that the draw at 185 is added
        // to a game without an ending.
        var data = forgery switch
        {
            "illegal-move" => Insert(lines, firstMove, "cm;" + Time(lines[firstMove]) + ";1200;pl1;pr7"),
            "all-home-in-seconds" => Restamp(Won.Value, at => at / 40),
            "level" => Won.Value,
            "past-the-match" => string.Join('\n', lines.Where(line => !line.StartsWith("wi;", StringComparison.Ordinal) && !line.StartsWith("ae;", StringComparison.Ordinal))) + "\ndc;185;;;\n",
            "backwards" => Insert(lines, firstDraw + 1, "dc;0.5;;;"),
            "false-win" => Insert(lines, firstDraw + 1, "wi;" + Time(lines[firstDraw]) + ";;;"),
            "undo-of-a-turned-card" => Insert(lines, turnUp + 1, "ud;" + Later(lines[turnUp], 0.4) + ";;;"),
            _ => Won.Value,
        };
        (level, replayId, results, score) = forgery switch
        {
            "level" => (Level + 1, 0, "Sent", "0"),
            "unknown-recording" => (Level, 987654, "Win", "1"),
            "result-and-score" => (Level, 0, "Sent", "1"),
            _ => (level, replayId, results, score),
        };
        var before = await service.CountsAsync();
        // Opened before the post, so that the refusal's log line falls within what it collects.
        using var log = new LogLines();

        // The device id contains the forgery's name, which gives the log check below a text to
        // search for.
        using var answer = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Forger", "forger-" + forgery, replayId, level, data, results, score));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.StartsWith("game refused: ", text, StringComparison.Ordinal);
        Assert.Contains(reason, text, StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());

        // The refusal is logged with its reason, never with the game's data or the device id.
        Assert.Contains(log.All, line => line.StartsWith("Game service (RankedGameService): Ranked game refused: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        // Looks for the game data both as plain text and with its semicolon percent-encoded, since
        // a logged request could carry either form.
        Assert.DoesNotContain(log.All, line => line.Contains("forger-" + forgery, StringComparison.Ordinal) || line.Contains("sg;0;", StringComparison.Ordinal) || line.Contains("sg%3B", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AGameAgainstARecordingMustKeepItsDrawCountAndEarnItsResult()
    {
        var (match, deviceId) = await MatchAsync();
        var drawCount = PlayedGames.DrawCountOf(match.GameData!);
        // Turns a draw count of 1 into 3 and 3 into 1, so the game is played by the other rule on
        // the right level.
        var otherDraw = PlayedGames.Sent(match.Level, 4 - drawCount, 1);
        var before = await service.CountsAsync();

        using var wrongDraw = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Forger", deviceId, match.Id, match.Level, otherDraw, "Win", "1"));
        Assert.Equal(HttpStatusCode.BadRequest, wrongDraw.StatusCode);
        Assert.Contains("draw count", await wrongDraw.Content.ReadAsStringAsync(), StringComparison.Ordinal);

        // A game that never moves a card cannot win against a recording that scores.
        var idle = $"sg;0;{match.Level};{drawCount};\ndc;3;;;\n";
        // The idle game has the right level and draw count, so what remains to be refused is the
        // claimed result.
        using var falseWin = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Forger", deviceId, match.Id, match.Level, idle, "Win", "1"));
        Assert.Equal(HttpStatusCode.BadRequest, falseWin.StatusCode);
        Assert.Contains("claimed Win", await falseWin.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // One comparison covers both refusals, as the counts were taken before the first.
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task TheSameGamePostedTwiceCountsOnce()
    {
        var (match, deviceId) = await MatchAsync();
        var game = PlayedGames.Sent(match.Level, PlayedGames.DrawCountOf(match.GameData!), 7);
        var body = PlayedGames.Body("Twice", deviceId, match.Id, match.Level, game, "Quit", "0");

        using var first = await service.PostAsync("/InsertRankedGame2", body);
        // Counted after the accepted post, so the two refused ones must leave the number of games
        // unchanged.
        var after = await service.CountsAsync();
        using var second = await service.PostAsync("/InsertRankedGame2", body);
        // The same game from a second device is a duplicate too: the game data decides, not who
        // sends it.
        using var otherDevice = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Copycat", deviceId + "-copy", match.Id, match.Level, game, "Quit", "0"));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, second.StatusCode);
        Assert.StartsWith("duplicate game", await second.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Conflict, otherDevice.StatusCode);
        Assert.Equal(after.Games, (await service.CountsAsync()).Games);
    }

    [Fact]
    public async Task APlayersOwnRecordingCannotBePlayedForRating()
    {
        // A new id for each run keeps this player free of earlier games in the shared database.
        var deviceId = "self-" + Guid.NewGuid().ToString("N");
        // Opponent 0 with the result Sent stores the game as a recording that others can be
        // matched with.
        using var sent = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Narcissus", deviceId, 0, Level, PlayedGames.Sent(Level, 1, 11), "Sent", "0"));
        Assert.Equal(HttpStatusCode.OK, sent.StatusCode);
        var ownId = await LastGameIdAsync();

        // The last argument of Sent differs from the first game's, 12 against 11, so the post is
        // not turned away as a duplicate. Whether the Win is earned is not worked out, so the
        // answer has to name the ownership and not the result.
        using var self = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Narcissus", deviceId, ownId, Level, PlayedGames.Sent(Level, 1, 12), "Win", "1"));

        Assert.Equal(HttpStatusCode.BadRequest, self.StatusCode);
        Assert.Contains("own recording", await self.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Asks for an opponent as a device the service has not seen before. The id is returned with
    /// the match, so that the game can be posted by the same player who was matched.
    /// </summary>
    private async Task<(uspFindRankedMatchResult Match, string DeviceId)> MatchAsync()
    {
        var deviceId = "device-" + Guid.NewGuid().ToString("N");
        using var answer = await service.GetAsync("/FindRankedMatch?userName=Forger&deviceId=" + deviceId);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (SolitaireService.Deserialize<uspFindRankedMatchResult>(await answer.Content.ReadAsStringAsync())!, deviceId);
    }

    /// <summary>
    /// Reads the newest id from the service's file. It belongs to the game just posted because
    /// tests of one collection do not overlap.
    /// </summary>
    private async Task<int> LastGameIdAsync()
    {
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(service.Folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT max(id) FROM ranked_games";
        return Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A record is a line of fields separated by semicolons, with its time second: "dc;185;;;"
    /// gives "185".
    /// </summary>
    private static string Time(string line) => line.Split(';')[1];

    /// <summary>
    /// Parses and formats with the invariant culture, so 12.5 plus 0.4 is written 12.9 and not with
    /// a decimal comma.
    /// </summary>
    private static string Later(string line, double seconds) =>
        (double.Parse(Time(line), CultureInfo.InvariantCulture) + seconds).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Works on a copy, so the caller's list and the positions found in it stay valid, and puts
    /// back the final line end that was trimmed before splitting.
    /// </summary>
    private static string Insert(List<string> lines, int index, string line)
    {
        var copy = lines.ToList();
        copy.Insert(index, line);
        return string.Join('\n', copy) + "\n";
    }

    /// <summary>
    /// Changes the time of each record and leaves the other fields alone. Times are rounded to two
    /// decimals: divided by 40, a record at 100 moves to 2.5.
    /// </summary>
    private static string Restamp(string text, Func<double, double> time) =>
        string.Join('\n', text.TrimEnd('\n').Split('\n').Select(line =>
        {
            var fields = line.Split(';');
            fields[1] = Math.Round(time(double.Parse(fields[1], CultureInfo.InvariantCulture)), 2).ToString(CultureInfo.InvariantCulture);
            return string.Join(';', fields);
        })) + "\n";
}
