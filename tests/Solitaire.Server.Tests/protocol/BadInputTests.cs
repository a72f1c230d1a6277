using System.Net;
using System.Net.Sockets;
using System.Text;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests.Protocol;

/// <summary>Bad input on every endpoint gets 400 or 413 with a reason, never a 500, and stores nothing.</summary>
[Collection(ServiceCollection.Name)]
public sealed class BadInputTests(ServiceFixture service)
{
    private static readonly string Huge = new('a', 20_000);

    public static TheoryData<string, string> BadQueries() => new()
    {
        { "/UpdateUser2?name=Ann&avatar=&email=", "\"deviceId\" is missing" },
        { "/UpdateUser2?name=Ann&deviceId=", "\"deviceId\" is empty" },
        { "/UpdateUser2?name=" + Huge + "&deviceId=d1", "\"name\" is longer than 64" },
        { "/UpdateUser2?name=Ann&deviceId=d1&email=" + Huge, "\"email\" is longer than 254" },
        { "/UpdateUser2?name=Ann%2&deviceId=d1", "broken percent-encoding" },
        { "/UpdateUser2?name=Ann%ZZ&deviceId=d1", "broken percent-encoding" },
        { "/UpdateUser2?name=%FF%FE&deviceId=d1", "not UTF-8" },
        { "/UpdateUser2?name=Ann&deviceId=d1&deviceId=d2", "comes more than once" },
        { "/UpdateUser2?name=A%0AB&deviceId=d1", "control character" },
        { "/GetUserStats2?deviceId=d1&email=&cache=x", "\"name\" is missing" },
        { "/GetUserStats2?name=Ann&deviceId=%C3", "not UTF-8" },
        { "/GetUserStats2?name=Ann&deviceId=" + Huge, "\"deviceId\" is longer than 128" },
        { "/FindRankedMatch?deviceId=d1", "\"userName\" is missing" },
        { "/FindRankedMatch?userName=Ann&deviceId=", "\"deviceId\" is empty" },
        { "/FindRankedMatch?userName=%E2%82&deviceId=d1", "not UTF-8" },
        { "/../WP7/Service.svc/LogEvent?AppName=Solitaire&Event=Start", "\"DeviceUniqueID\" is missing" },
        { "/../WP7/Service.svc/LogEvent?AppName=Solitaire&Event=Start&Culture=English&DeviceUniqueID=d&SessionID=nope&Version=1&Parameter1=&Parameter2=", "not a globally unique identifier" },
        { "/../collect?v=1&tid=UA-1&cid=c&t=event&cd=Menu&an=a&av=1&aid=x", "only screen views" },
        { "/../collect?v=1&tid=UA-1&cid=c&t=screenview&cd=" + Huge + "&an=a&av=1&aid=x", "\"cd\" is longer than 256" },
    };

    public static TheoryData<string, string, string> BadBodies() => new()
    {
        { "not json at all", "application/json", "the body is not JSON" },
        { "[1,2,3]", "application/json", "not a JSON object" },
        { "{\"name\":\"A\",\"deviceId\":\"d\"", "application/json", "the body is not JSON" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"results\":\"Sent\",\"score\":\"0\",}", "application/json", "\"gameData\" is missing" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"x\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\",}", "application/json", "\"gameReplayId\" is not a whole number" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"-4\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\",}", "application/json", "\"level\" is not a whole number" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"sg%ZZ\",\"results\":\"Sent\",\"score\":\"0\",}", "application/json", "broken percent-encoding" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"%FF\",\"results\":\"Sent\",\"score\":\"0\",}", "application/json", "not UTF-8" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"NaN\",}", "application/json", "\"score\" is not a number" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\",\"score\":\"1\",}", "application/json", "comes more than once" },
        { "{\"name\":{\"deep\":1},\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\"}", "application/json", "\"name\" is not a string" },
        { "{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\",}", "text/plain", "the body must be application/json" },
    };

    [Theory]
    [MemberData(nameof(BadQueries))]
    public async Task ABadQueryIsRefusedWithItsReason(string pathAndQuery, string reason)
    {
        var before = await service.CountsAsync();

        // Sent as raw bytes: an HTTP client would mend the broken escapes before sending them.
        var (status, text) = await RawGetAsync(Encoding.ASCII.GetBytes(Target(pathAndQuery)));

        Assert.Equal(400, status);
        Assert.Contains(reason, text, StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Theory]
    [MemberData(nameof(BadBodies))]
    public async Task ABadBodyIsRefusedWithItsReason(string body, string contentType, string reason)
    {
        var before = await service.CountsAsync();

        using var answer = await service.PostAsync("/InsertRankedGame2", body, contentType);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task BodyBytesThatAreNotUtf8AreRefused()
    {
        var body = Encoding.UTF8.GetBytes("{\"name\":\"A\",\"deviceId\":\"d\",\"gameReplayId\":\"0\",\"level\":\"6\",\"gameData\":\"\",\"results\":\"Sent\",\"score\":\"0\",}");
        body[10] = 0xFF;

        using var answer = await service.PostAsync("/InsertRankedGame2", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("not UTF-8", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ABodyOverTheLimitIsRefusedAs413()
    {
        var before = await service.CountsAsync();
        var body = "{\"name\":\"A\",\"deviceId\":\"d\",\"gameData\":\"" + new string('x', 300 * 1024) + "\"}";

        // Its own connection: the service answers without reading the body and then closes the connection.
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, service.BaseUrl + "/InsertRankedGame2") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.ConnectionClose = true;
        using var answer = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Contains("the body is longer than", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(before, await service.CountsAsync());
    }

    [Fact]
    public async Task RawBytesThatAreNotAsciiInTheRequestLineAreRefused()
    {
        var target = Encoding.ASCII.GetBytes(Target("/GetUserStats2?name=")).Concat(new byte[] { 0xFF, 0xFE }).Concat(Encoding.ASCII.GetBytes("&deviceId=d1")).ToArray();

        var (status, _) = await RawGetAsync(target);

        Assert.Equal(400, status);
    }

    [Theory]
    [InlineData("/UpdateUser2?name=Ann&deviceId=d1&culture=en-US")]
    [InlineData("/GetUserStats2?name=Ann&deviceId=d1&email=&cache=3f2504e0-4f89-11d3-9a0c-0305e82c3301")]
    public async Task AGoodRequestBesideThemIsAnswered(string pathAndQuery)
    {
        using var answer = await service.GetAsync(pathAndQuery);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.StartsWith("<?xml version=\"1.0\" encoding=\"utf-8\"?><LeaderBoard><UserId>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    private string Target(string pathAndQuery) =>
        // "/../" leaves the service's path for the telemetry sinks at the host's root.
        pathAndQuery.StartsWith("/../", StringComparison.Ordinal) ? pathAndQuery[3..] : new Uri(service.BaseUrl).AbsolutePath + pathAndQuery;

    /// <summary>A GET of exactly these request-target bytes over HTTP/1.0, so the answer ends with the connection.</summary>
    private async Task<(int Status, string Body)> RawGetAsync(byte[] target)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, new Uri(service.BaseUrl).Port);
        await using var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET ").Concat(target).Concat(Encoding.ASCII.GetBytes(" HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n")).ToArray());
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var answer = await reader.ReadToEndAsync();
        var status = int.Parse(answer.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        var bodyStart = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyStart < 0 ? "" : answer[(bodyStart + 4)..]);
    }
}
