/*
 * Posts altered versions of a stored recording to the shared service and checks that they are
 * recognised, both as duplicates of a stored game and as copies of the opponent's moves. Variant
 * changes the way the text is written, while Restamp and DoubleSpeed change its times. For the
 * copies, the test first asks RankedGameVerifier for a result that the copy would earn, so that
 * the refusal can be put down to the repeated moves. A last test posts an independently played
 * game of the same deal, which must still count. The private query methods read the service's
 * SQLite file directly.
 */
using System.Globalization;
using System.Net;
using Microsoft.Data.Sqlite;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Games;

/// <summary>The opponent's recording posted back, written differently, shifted or sped up, is no game of the player's.</summary>
[Collection(ServiceCollection.Name)]
public sealed class CopyTests(ServiceFixture service)
{
    private const int Level = 10;

    // Slow enough that the copy at double speed stays within the pace a person keeps.
    private static readonly HumanPace Pace = new(3, 1.3, 0.8, 1.2);

    // A won recording: the game whose copy would win.
    private static readonly Lazy<string> Won = new(() =>
        Enumerable.Range(0, 300).Select(seed => ComputerRecording.Record(Level, 1, seed, 1.0, Pace)).First(recording => recording.IsWon).GameData);

    public static TheoryData<string> WrittenDifferently() => new() { "crlf", "blank-line", "decimal-zero", "trailing-spaces" };

    [Theory]
    [MemberData(nameof(WrittenDifferently))]
    public async Task AStoredGameWrittenDifferentlyIsTheSameGameAndTheStoredTextStaysAsPosted(string variant)
    {
        // The variant names have 4, 10, 12 and 15 characters, which gives 504, 510, 512 and 515: a
        // different game for each case, so none collides with one stored by an earlier case.
        var game = PlayedGames.Sent(Level, 3, 500 + variant.Length);
        var posted = Variant(game, variant);
        using var first = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Writer", "writer-" + variant, 0, Level, posted, "Sent", "0"));
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        // Comparison ignores the way a game is written, but storage must not: the text comes back
        // with its line ends and spaces as posted.
        Assert.Equal(posted, await StoredTextAsync(await LastGameIdAsync()));

        // Another player on another device sends the ordinary form, so the conflict can come from
        // the game data alone.
        using var plain = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Echo", "echo-" + variant, 0, Level, game, "Sent", "0"));

        Assert.Equal(HttpStatusCode.Conflict, plain.StatusCode);
        Assert.Equal("duplicate game: the same game data is stored already", await plain.Content.ReadAsStringAsync());
    }

    public static TheoryData<string> Copies() => new()
    {
        "crlf", "blank-line", "decimal-zero", "trailing-spaces", "0.01-s-earlier", "0.6-s-earlier", "1-s-earlier", "double-speed-one-foundation-move-dropped",
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public async Task TheRecordingPostedBackInAnyFormIsRefusedAndRatesNoOne(string variant)
    {
        var owner = "owner-" + variant;
        using (var sent = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Owner", owner, 0, Level, Won.Value, "Sent", "0")))
        {
            // Each case needs its own recording; all but the first find the same text stored, so they play against that one.
            Assert.True(sent.StatusCode is HttpStatusCode.OK or HttpStatusCode.Conflict, sent.StatusCode.ToString());
        }

        // Looks the recording up by its text, as it may have been stored by an earlier case under
        // another owner.
        var recordingId = await GameIdOfAsync(Won.Value);
        var lines = Won.Value.TrimEnd('\n').Split('\n').ToList();
        // Each result appears with its score twice, as text for the request body and as a number
        // for the verifier.
        var claims = new[] { ("Win", "1", 1.0), ("Tie", "0.5", 0.5) };
        // Tells whether a changed game would still win or tie against the recording. The search
        // below uses it to find a move that can be left out, trying the last foundation moves
        // first.
        bool Earns(string game) => claims.Any(result => RankedGameVerifier.Verify(new RankedGameClaim(Level, game, result.Item1, result.Item3), Won.Value).IsAccepted);

        // A foundation move whose absence the rest of the game survives, as a player who missed it would have played on.
        var droppable = Enumerable.Range(0, lines.Count).Reverse()
            .Where(index => lines[index].StartsWith("cm;", StringComparison.Ordinal) && lines[index].Split(';')[3].StartsWith("pl", StringComparison.Ordinal))
            .Select(index => DoubleSpeed([.. lines.Where((_, other) => other != index)]))
            .FirstOrDefault(Earns);
        var copy = variant switch
        {
            "0.01-s-earlier" => Restamp(lines, at => at - 0.01),
            "0.6-s-earlier" => Restamp(lines, at => at - 0.6),
            "1-s-earlier" => Restamp(lines, at => at - 1),
            "double-speed-one-foundation-move-dropped" => droppable!,
            _ => Variant(Won.Value, variant),
        };

        // The claim the match would have ended with, so only the copy rule stands in the way.
        var claim = claims.First(result => RankedGameVerifier.Verify(new RankedGameClaim(Level, copy, result.Item1, result.Item3), Won.Value).IsAccepted);
        // Taken after the owner's post, so that the comparison at the end covers the copy alone.
        var before = await service.CountsAsync();

        using var answer = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Copycat", "copycat-" + variant, recordingId, Level, copy, claim.Item1, claim.Item2));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal("game refused: the game repeats the moves of the recording it was played against", await answer.Content.ReadAsStringAsync());
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task AnIndependentGameOfTheSameDealStillCounts()
    {
        // The answer is not checked: the recording is either stored now or was stored already by
        // another test, and both will do.
        using (await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Owner", "owner-independent", 0, Level, Won.Value, "Sent", "0")))
        {
        }

        var recordingId = await GameIdOfAsync(Won.Value);
        // The same level and draw count, but another seed, a lower fourth argument and a brisker
        // pace, so the moves are not taken from the recording.
        var own = ComputerRecording.Record(Level, 1, 4242, 0.7, PlayedGames.Brisk).GameData;
        // Tries Win, Tie and Lose in turn and claims the first that the verifier accepts, so the
        // test holds however this game compares with the recording.
        var claim = new[] { ("Win", "1", 1.0), ("Tie", "0.5", 0.5), ("Lose", "0", 0.0) }.First(result => RankedGameVerifier.Verify(new RankedGameClaim(Level, own, result.Item1, result.Item3), Won.Value).IsAccepted);

        using var answer = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("Player", "independent-player", recordingId, Level, own, claim.Item1, claim.Item2));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    /// <summary>
    /// Rewrites the text without changing a move or a time. The default arm serves trailing-spaces:
    /// dc;3;;; gains two spaces, while cm and sf records stay as they are.
    /// </summary>
    private static string Variant(string game, string variant) => variant switch
    {
        "crlf" => game.Replace("\n", "\r\n", StringComparison.Ordinal),
        "blank-line" => game.Insert(game.IndexOf('\n', StringComparison.Ordinal) + 1, "\n"),
        "decimal-zero" => game.Replace("sg;0;", "sg;0.0;", StringComparison.Ordinal),
        // Spaces after the records whose last field the game leaves empty; elsewhere they would name no pile.
        _ => string.Concat(game.TrimEnd('\n').Split('\n').Select(line => line.StartsWith("cm;", StringComparison.Ordinal) || line.StartsWith("sf;", StringComparison.Ordinal) ? line + "\n" : line + "  \n")),
    };

    // The player's own actions twice as fast; the board's automatic finish then takes the time it takes.
    private static string DoubleSpeed(List<string> lines)
    {
        // Finds the time of the last move or draw. If that is 100, a move at 60 goes to 30 and a
        // record at 104 to 54, so the finish still follows the last action by 4 seconds.
        var lastAction = double.Parse(lines.Last(line => line.StartsWith("cm;", StringComparison.Ordinal) || line.StartsWith("dc;", StringComparison.Ordinal)).Split(';')[1], CultureInfo.InvariantCulture);
        return Restamp(lines, at => at <= lastAction ? at / 2 : at - (lastAction / 2));
    }

    /// <summary>
    /// Rewrites the second field of each record, rounded to two decimals and never below 0: 12.34
    /// moved 0.6 earlier becomes 11.74, and the start record at 0 stays there. Each record needs
    /// five fields; the invariant culture keeps the decimal point whatever the machine's settings.
    /// </summary>
    private static string Restamp(List<string> lines, Func<double, double> time) =>
        string.Concat(lines.Select(line => line.Split(';') is var fields
            ? string.Join(';', fields[0], Math.Max(0, Math.Round(time(double.Parse(fields[1], CultureInfo.InvariantCulture)), 2)).ToString(CultureInfo.InvariantCulture), fields[2], fields[3], fields[4]) + "\n"
            : line));

    /// <summary>
    /// The highest id is the game just posted only as long as no other test posts in between, which
    /// the shared collection ensures.
    /// </summary>
    private async Task<int> LastGameIdAsync() => Convert.ToInt32(await ScalarAsync("SELECT max(id) FROM ranked_games", null), CultureInfo.InvariantCulture);

    /// <summary>
    /// Matches the text exactly. With no such row the scalar is null, which Convert turns into 0.
    /// </summary>
    private async Task<int> GameIdOfAsync(string gameData) => Convert.ToInt32(await ScalarAsync("SELECT id FROM ranked_games WHERE game_data = $data", gameData), CultureInfo.InvariantCulture);

    private async Task<string> StoredTextAsync(int id) => (string)(await ScalarAsync("SELECT game_data FROM ranked_games WHERE id = " + id.ToString(CultureInfo.InvariantCulture), null))!;

    /// <summary>
    /// Opens a read-only connection beside the running service. The parameter is added only when
    /// data is given, so a query that names $data must pass it.
    /// </summary>
    private async Task<object?> ScalarAsync(string sql, string? data)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(service.Folder, ServicePaths.SqliteFileName)};Mode=ReadOnly");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        if (data is not null)
        {
            command.Parameters.AddWithValue("$data", data);
        }

        return await command.ExecuteScalarAsync();
    }
}
