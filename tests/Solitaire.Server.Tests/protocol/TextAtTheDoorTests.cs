/*
 * Sends a running service text that XML 1.0 answers can't carry and checks both ways it can do
 * harm. On the way in, query values, JSON fields, a JSON key and percent-encoded game data must be
 * refused with 400 and a reason that says where the character was. On the way out, bad text is
 * written straight into the service's SQLite file, past its checks, and requests that meet it must
 * still be answered with 200. Most tests share the collection's service; the one on stored
 * recordings starts its own on a temporary folder, because it has to know which games are on
 * offer.
 */
using System.Net;
using System.Text;
using System.Xml;
using Microsoft.Data.Sqlite;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Protocol;

/// <summary>
/// Text an XML answer can't carry never gets in, on any field of any request; and what was stored
/// before the door was watched never turns another player's request into a 500.
/// </summary>
[Collection(ServiceCollection.Name)]
public sealed class TextAtTheDoorTests(ServiceFixture service)
{
    /// <summary>
    /// The UTF-8 bytes of U+FFFE, percent-encoded beforehand so that they can be joined to a query
    /// as they stand.
    /// </summary>
    private const string Nonchar = "%EF%BF%BE";
    /// <summary>
    /// The UTF-8 bytes of U+FFFF, for the same use.
    /// </summary>
    private const string LastNonchar = "%EF%BF%BF";

    /// <summary>
    /// Each row is a request and a piece of the reason it must get. Tab, U+007F and U+0085 are
    /// legal in XML 1.0 and are refused all the same, so the rule at the door is stricter than the
    /// format. A path that starts with "/../" is not under the game's base path: Address cuts those
    /// four characters and joins the rest to the service root, so "/../collect" becomes the root
    /// followed by "collect".
    /// </summary>
    public static TheoryData<string, string> BadQueries() => new()
    {
        { "/UpdateUser2?name=Otto" + Nonchar + "&deviceId=t1", "\"name\" holds a character the service's answers can't carry (U+FFFE)" },
        { "/UpdateUser2?name=Otto%01&deviceId=t1", "\"name\" holds a control character (U+0001)" },
        { "/UpdateUser2?name=Otto%09Quill&deviceId=t1", "\"name\" holds a control character (U+0009)" },
        { "/UpdateUser2?name=Otto%C2%85&deviceId=t1", "\"name\" holds a control character (U+0085)" },
        { "/UpdateUser2?name=Ann&deviceId=t1&email=a" + LastNonchar + "@mail.test", "\"email\" holds" },
        { "/UpdateUser2?name=Ann&deviceId=t1&avatar=https://pictures.example/" + Nonchar, "\"avatar\" holds" },
        { "/UpdateUser2?name=Ann&deviceId=t1&culture=en" + Nonchar, "\"culture\" holds" },
        { "/UpdateUser2?name=Ann&deviceId=t" + Nonchar, "\"deviceId\" holds" },
        { "/GetUserStats2?name=Ann%7F&deviceId=t1", "\"name\" holds a control character (U+007F)" },
        { "/FindRankedMatch?userName=Ann" + LastNonchar + "&deviceId=t1", "\"userName\" holds" },
        { "/../WP7/Service.svc/LogEvent?AppName=Solitaire&Event=Start&Culture=English&DeviceUniqueID=d&SessionID=3f2504e0-4f89-11d3-9a0c-0305e82c3301&Version=1&Parameter1=" + Nonchar + "&Parameter2=", "\"Parameter1\" holds" },
        { "/../collect?v=1&tid=UA-1&cid=c&t=screenview&cd=Menu%01&an=a&av=1&aid=x", "\"cd\" holds a control character" },
    };

    /// <summary>
    /// The doubled backslash leaves a six-character JSON escape in the body, so the character only
    /// comes into being when the service reads the JSON. The surrogate rows cover a high half at
    /// the end of a value (D800, DBFF) and a low half with no high half before it (DC00).
    /// </summary>
    public static TheoryData<string, string> BadFields() => new()
    {
        { "name", "Otto\\uFFFE" },
        { "name", "Otto\\u0001" },
        { "name", "Otto\\uD800" },
        { "name", "Otto\\uDC00Quill" },
        { "deviceId", "d\\uDBFF" },
        { "results", "Sent\\u0001" },
        { "score", "0\\uFFFF" },
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public async Task AQueryValueXmlCannotCarryIsRefusedWithItsReason(string pathAndQuery, string reason)
    {
        // Taken before the request so that an unchanged result shows the refusal stored nothing.
        // xUnit runs the tests of one collection one after another, so its other tests can't move
        // the counts in between.
        var before = await service.CountsAsync();

        using var answer = await service.Http.GetAsync(Address(pathAndQuery));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // Looks for a part, not the whole text, because several rows give only the start of the
        // reason.
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Theory]
    [MemberData(nameof(BadFields))]
    public async Task AJsonFieldXmlCannotCarryIsRefusedWithItsReason(string field, string escapedValue)
    {
        // Valid values for the fields under test; only one is then replaced, so the refusal can be
        // pinned on that field.
        var values = new Dictionary<string, string> { ["name"] = "Ann", ["deviceId"] = "door-json", ["results"] = "Sent", ["score"] = "0" };
        values[field] = escapedValue;
        // Joined by hand because a JSON serializer would escape the backslash again and send
        // harmless plain text. The comma before the closing brace is not strict JSON, but the
        // reason checked below names the field, so the comma can't be what the refusal is about.
        var body = "{\"name\":\"" + values["name"] + "\",\"deviceId\":\"" + values["deviceId"] + "\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\""
            + values["results"] + "\",\"score\":\"" + values["score"] + "\",}";
        var before = await service.CountsAsync();

        using var answer = await service.PostAsync("/InsertRankedGame2", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var reason = await answer.Content.ReadAsStringAsync();
        // The quoted field name ties the refusal to the replaced value; a 400 for any other cause
        // would fail here.
        Assert.Contains("\"" + field + "\" holds", reason, StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task AKeyWithALoneSurrogateIsRefused()
    {
        // The surrogate sits in the key, so there is no field name to report and the reason speaks
        // of "a key". The body also lacks the other fields, so this reason can only come out if
        // the key is judged before they are missed.
        using var answer = await service.PostAsync("/InsertRankedGame2", "{\"na\\uD800me\":\"Ann\"}");

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("a key holds a lone surrogate", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("%01", "U+0001")]
    [InlineData("%EF%BF%BE", "U+FFFE")]
    [InlineData("%09", "U+0009")]
    [InlineData("\\u0001", "U+0001")]
    [InlineData("\\uFFFF", "U+FFFF")]
    [InlineData("\\uD83D", "lone surrogate")]
    public async Task GameDataWithACharacterXmlCannotCarryInAFieldTheVerifierSkipsIsRefused(string inserted, string reason)
    {
        // The arguments are level, draw count and seed; a real recording is used so that nothing
        // but the inserted character is wrong with it.
        var game = PlayedGames.Sent(6, 1, 4711);

        // The start record's last field: the verifier never reads it, but the recording is offered word for word.
        var firstLineEnd = game.IndexOf('\n', StringComparison.Ordinal);
        // The text is cut just before the first line end, so the insertion becomes the tail of the
        // first line and the line end opens the second half. It is joined in after the escaping,
        // because it has to reach the service exactly as the row gives it.
        var escaped = UriEscaping(game[..firstLineEnd]) + inserted + UriEscaping(game[firstLineEnd..]);
        var body = "{\"name\":\"Ann\",\"deviceId\":\"door-data\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"" + escaped + "\",\"results\":\"Sent\",\"score\":\"0\",}";
        var before = await service.CountsAsync();

        using var answer = await service.PostAsync("/InsertRankedGame2", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var text = await answer.Content.ReadAsStringAsync();
        Assert.Contains("\"gameData\" holds", text, StringComparison.Ordinal);
        Assert.Contains(reason, text, StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task GameDataWithEmojiAndLineEndsIsStillTaken()
    {
        // The counterpart of the refusals: a recording's own line ends are control characters too,
        // so the check on game data has to let them pass, although a name is refused for a mere
        // tab.
        var game = PlayedGames.Sent(6, 1, 4712);

        // A surrogate pair in a part that is not percent-encoded, beside escapes.
        var body = PlayedGames.Body("Ann 😀", "door-emoji", 0, 6, game, "Sent", "0");

        // The emoji in the name is a high and a low surrogate in sequence, which must be told
        // apart from the lone halves refused above.
        using var answer = await service.PostAsync("/InsertRankedGame2", body);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("<UserName>Ann 😀</UserName>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AStoredNameAnAnswerCannotCarryIsLeftOutOfTheAnswerInsteadOfFailingIt()
    {
        // The player is created through the service with a clean name first, so that the row is
        // complete and only its name has to be spoilt.
        using var added = await service.GetAsync("/UpdateUser2?name=Stored%20Before&deviceId=door-stored");
        var id = UserIdOf(await added.Content.ReadAsStringAsync());
        // Goes to the database directly, since the service would refuse this name. The characters
        // are real ones here, not escapes, because nothing decodes a SQL parameter.
        await ExecuteAsync(service.Folder, "UPDATE players SET name = @name WHERE id = @id", ("@name", "Stored\uFFFE\u0001"), ("@id", id));
        // Has to be in place before the request whose log line is checked below.
        using var log = new LogLines();

        // The name is sent empty so that the stored one stays in force; a real name could replace
        // the bad text and leave nothing to test.
        using var answer = await service.GetAsync("/GetUserStats2?name=&deviceId=door-stored&email=&cache=1");

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var text = await answer.Content.ReadAsStringAsync();
        // The id shows that the answer is about the right player and that the rest of the record
        // survives the loss of one field.
        Assert.Contains("<UserId>" + id + "</UserId>", text, StringComparison.Ordinal);
        Assert.DoesNotContain("<UserName>", text, StringComparison.Ordinal);
        Assert.Single(log.All, line => line.Contains("Answer LeaderBoard: stored text an answer can't carry left out of UserName", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APostByAPlayerWhoseStoredNameAnAnswerCannotCarryIsStoredAndAnsweredWithoutAnError()
    {
        using var added = await service.GetAsync("/UpdateUser2?name=Posted%20Before&deviceId=door-poster");
        var id = UserIdOf(await added.Content.ReadAsStringAsync());
        // Same trick as for the statistics, but with a character that is bad on its own.
        await ExecuteAsync(service.Folder, "UPDATE players SET name = @name WHERE id = @id", ("@name", "Posted\uFFFF"), ("@id", id));
        // Counted after the set-up, so that the difference of one below belongs to the post alone.
        var before = await service.CountsAsync();

        // The empty name again keeps the spoilt one in place, so the answer to the post has to
        // cope with it.
        using var answer = await service.PostAsync("/InsertRankedGame2", PlayedGames.Body("", "door-poster", 0, 6, PlayedGames.Sent(6, 1, 4713), "Sent", "0"));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("<UserId>" + id + "</UserId>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // A 200 alone would not show that the game was kept; exactly one more row does.
        Assert.Equal(before.Games + 1, (await service.CountsAsync()).Games);
    }

    [Fact]
    public async Task StoredRecordingsAnAnswerCannotCarryAreSkippedByOtherPlayersSearchesWithOneLogLineEach()
    {
        // A separate folder gives this test an empty database; games left by other tests could
        // otherwise be matched and would upset the count of offered rows.
        var folder = Directory.CreateTempSubdirectory("solitaire-door-").FullName;
        try
        {
            // Computer players are left out so that no recording but the test's own is on offer,
            // and the limits are raised because twenty-one devices call from one address in quick
            // succession. The inner block ends the service before the finally part deletes its
            // folder.
            await using (var own = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
            {
                ["GameService:SeedComputerPlayers"] = "false",
                ["GameService:RequestsPerSecondPerAddress"] = "100000",
                ["GameService:RequestsPerSecondPerDevice"] = "100000",
                ["GameService:NewDevicesPerAddressPerHour"] = "100000",
            }))
            {
                using var http = new HttpClient();
                using var posted = await http.PostAsync(own.BaseUrl + "/InsertRankedGame2", new StringContent(PlayedGames.Body("Owner", "door-owner", 0, 6, PlayedGames.Sent(6, 1, 1), "Sent", "0"), Encoding.UTF8, "application/json"));
                Assert.Equal(HttpStatusCode.OK, posted.StatusCode);
                var owner = UserIdOf(await posted.Content.ReadAsStringAsync());
                // The table holds only the game just posted, so the highest id is its id. It must
                // be read before the bad rows are added.
                var goodGame = await ScalarAsync(folder, "SELECT max(id) FROM ranked_games");

                var good = PlayedGames.Sent(6, 1, 2);
                // Three ways to be unfit: U+FFFE before every line end, one U+0001 at the end of
                // the first line, and sound game data beside a bad results text. The last shows
                // that looking at the game data alone is not enough.
                var badData = good.Replace("\n", "\uFFFE\n", StringComparison.Ordinal);
                var badControl = good.Insert(good.IndexOf('\n', StringComparison.Ordinal), "\u0001");
                foreach (var (data, results) in new[] { (badData, "Sent"), (badControl, "Sent"), (good, "Sent\uFFFF") })
                {
                    // Inserted directly because the service would refuse the rows. They are marked
                    // as offered and share the level and draw count of the good game, so that
                    // searches can come upon them; the random hash keeps the rows distinct in that
                    // column.
                    await ExecuteAsync(
                        folder,
                        "INSERT INTO ranked_games (player_id, opponent_game_id, level, draw_count, game_data, data_hash, results, score, points, opponent_points, is_offered, created_at, pick_key, pick_order) VALUES (@owner, NULL, 6, 1, @data, @hash, @results, 0, 0, 0, 1, 0, 0, 1000 * 4294967296)",
                        ("@owner", owner),
                        ("@data", data),
                        ("@hash", Guid.NewGuid().ToString("N")),
                        ("@results", results));
                }

                using var log = new LogLines();
                var statuses = new List<HttpStatusCode>();
                // Each searcher is a new device, so none of them has a history that could steer
                // its match.
                for (var searcher = 0; searcher < 20; searcher++)
                {
                    using var answer = await http.GetAsync(own.BaseUrl + "/FindRankedMatch?userName=Searcher" + searcher + "&deviceId=door-searcher-" + searcher);
                    statuses.Add(answer.StatusCode);
                    // The good game is the only one that can be sent, so every searcher must get
                    // it, including those whose search meets a bad row first.
                    Assert.Contains("<Id>" + goodGame + "</Id>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
                }

                Assert.All(statuses, status => Assert.Equal(HttpStatusCode.OK, status));
                // Three lines for three bad rows over all twenty searches: a row is withdrawn once
                // and not reported again.
                Assert.Equal(3, log.All.Count(line => line.Contains("withdrawn from matchmaking", StringComparison.Ordinal)));
                // The withdrawal is stored, and it spared the good game.
                Assert.Equal(1L, await ScalarAsync(folder, "SELECT count(*) FROM ranked_games WHERE is_offered = 1"));
            }
        }
        finally
        {
            // Pooled connections keep the database file open, and Windows won't delete an open
            // file, so the pools go first.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string UriEscaping(string text) => Core.Online.UriEscaping.EscapeUriString(text);

    /// <summary>
    /// Reads the UserId element directly below the root. An answer without it throws, so a failed
    /// set-up step stops the test here.
    /// </summary>
    private static long UserIdOf(string answer)
    {
        var document = new XmlDocument();
        document.LoadXml(answer);
        return long.Parse(document.DocumentElement!["UserId"]!.InnerText, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Opens the database file of the service that runs on the folder, next to the service's own
    /// connections. Parameter names are given with their "@", as they stand in the SQL.
    /// </summary>
    private static async Task ExecuteAsync(string folder, string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value);
        }

        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// For queries that give one whole number. The max of an empty table comes back as DBNull,
    /// which the conversion rejects with an exception.
    /// </summary>
    private static async Task<long> ScalarAsync(string folder, string sql)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(folder, ServicePaths.SqliteFileName)}");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // Sent as the escapes stand: the client must not re-encode the bytes the test means.
    private Uri Address(string pathAndQuery) =>
        new(pathAndQuery.StartsWith("/../", StringComparison.Ordinal) ? service.Service.Root + pathAndQuery[4..] : service.BaseUrl + pathAndQuery, new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true });
}
