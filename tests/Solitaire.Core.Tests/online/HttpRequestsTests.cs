using System.Text;
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class HttpRequestsTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    [Fact]
    public async Task PostSendsItsBodyAsUtf8WithTheGivenHeaders()
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(201, "made");

        var answer = await HttpRequests.PostAsync(
            route.BaseUrl + "/post",
            "{\"name\":\"Zoë\"}",
            [new("Content-Type", "application/json"), new("X-Game", "Solitaire")],
            CancellationToken.None);

        var request = route.Single();
        Assert.Equal("POST", request.Method);
        Assert.Equal("application/json", request.Headers["Content-Type"]);
        Assert.Equal("Solitaire", request.Headers["X-Game"]);
        Assert.Equal("{\"name\":\"Zoë\"}"u8.ToArray(), request.Body);
        Assert.False(answer.IsError);
        Assert.Equal(201, answer.StatusCode);
        Assert.Equal("made", answer.Text);
    }

    [Fact]
    public async Task AnswerTextIsDecodedByItsDeclaredCharacterSetAndBytesAreKeptAsSent()
    {
        var route = server.NewRoute();
        var latin1 = Encoding.Latin1.GetBytes("Zoë");
        route.Answer = _ => new CannedAnswer(200, latin1, "text/plain; charset=iso-8859-1", false);

        var answer = await HttpRequests.GetAsync(route.BaseUrl + "/text", CancellationToken.None);

        Assert.Equal("Zoë", answer.Text);
        Assert.Equal(latin1, answer.Bytes);
    }

    [Fact]
    public async Task PictureDownloadGivesTheEncodedBytes()
    {
        var route = server.NewRoute();
        byte[] picture = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 1, 2, 255];
        route.Answer = _ => new CannedAnswer(200, picture, "image/png", false);

        var answer = await HttpRequests.DownloadPictureAsync(route.BaseUrl + "/avatar.png", CancellationToken.None);

        Assert.False(answer.IsError);
        Assert.Equal(picture, answer.Bytes);
        Assert.Equal("GET", route.Single().Method);
    }

    [Theory]
    [InlineData(400, "400 Bad Request")]
    [InlineData(404, "404 Not Found")]
    [InlineData(500, "500 Internal Server Error")]
    public async Task StatusOf400OrMoreIsAnErrorThatKeepsTheBody(int status, string error)
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Text(status, "details");

        var answer = await HttpRequests.GetAsync(route.BaseUrl + "/x", CancellationToken.None);

        Assert.True(answer.IsError);
        Assert.Equal(error, answer.Error);
        Assert.Equal(status, answer.StatusCode);
        Assert.Equal("details", answer.Text);
    }

    [Fact]
    public async Task TransportFailureIsAnErrorWithoutAStatusOrTheAddress()
    {
        var url = LoopbackServer.UnusedAddress() + "/UpdateUser2?facebookAccessToken=secret";

        var answer = await HttpRequests.GetAsync(url, CancellationToken.None);

        Assert.True(answer.IsError);
        Assert.Equal(0, answer.StatusCode);
        Assert.Empty(answer.Text);
        Assert.DoesNotContain("secret", answer.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("/relative/path")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    public async Task AnAddressThatIsNotHttpFailsWithoutSending(string url)
    {
        var answer = await HttpRequests.GetAsync(url, CancellationToken.None);

        Assert.True(answer.IsError);
        Assert.Equal(0, answer.StatusCode);
    }

    [Fact]
    public async Task AnAnswerLargerThanTheLimitIsAnError()
    {
        var route = server.NewRoute();
        var huge = new byte[HttpRequests.MaxAnswerBytes + 1];
        route.Answer = _ => new CannedAnswer(200, huge, "application/octet-stream", false);

        var answer = await HttpRequests.GetAsync(route.BaseUrl + "/huge", CancellationToken.None);

        Assert.True(answer.IsError);
        Assert.Empty(answer.Bytes);
    }

    [Fact]
    public async Task CancellationAbortsARequestInFlight()
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Held("late");
        using var cancellation = new CancellationTokenSource();

        var pending = HttpRequests.GetAsync(route.BaseUrl + "/held", cancellation.Token);
        route.WaitForRequests(1);
        await cancellation.CancelAsync();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        route.ReleaseHeldAnswers();
    }

    [Fact]
    public async Task RequestThatOutlastsItsTimeOutIsAFailedAnswer()
    {
        var route = server.NewRoute();
        route.Answer = _ => CannedAnswer.Held("late");

        var answer = await HttpRequests.GetAsync(route.BaseUrl + "/slow", TimeSpan.FromMilliseconds(300), CancellationToken.None);
        route.ReleaseHeldAnswers();

        Assert.True(answer.IsError);
        Assert.Equal(0, answer.StatusCode);
        Assert.Contains("timed out after 0.3 s", answer.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(302, "file:///etc/passwd")]
    [InlineData(301, "data:text/plain,hello")]
    [InlineData(307, "ftp://127.0.0.1/x")]
    [InlineData(308, "{other}/stolen")]
    [InlineData(307, "https://localhost:{port}/r")]
    [InlineData(302, "https://127.0.0.1:{otherPort}/r")]
    [InlineData(303, "{self}/again")]
    [InlineData(302, "https://user:secret@127.0.0.1:{port}/r")]
    [InlineData(302, "http://[::1")]
    public async Task RedirectOutsideHttpsOnTheSameHostIsAFailedAnswerAndSendsNothingThere(int status, string location)
    {
        using var other = new LoopbackServer();
        var otherRoute = other.NewRoute();
        var route = server.NewRoute();
        var target = location.Replace("{other}", otherRoute.BaseUrl, StringComparison.Ordinal)
            .Replace("{self}", route.BaseUrl, StringComparison.Ordinal)
            .Replace("{otherPort}", other.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{port}", server.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        route.Answer = _ => CannedAnswer.Redirect(status, target);

        var answer = await HttpRequests.PostAsync(route.BaseUrl + "/post", "{\"secret\":1}", null, CancellationToken.None);

        Assert.True(answer.IsError);
        Assert.Equal(0, answer.StatusCode);
        Assert.DoesNotContain("secret", answer.Error, StringComparison.Ordinal);
        Assert.Single(route.Requests);
        Assert.Empty(otherRoute.Requests);
    }

    [Theory]
    [InlineData("https://games.example/a", "https://games.example/b", true)]
    [InlineData("http://games.example/a", "https://GAMES.example/b", true)]
    [InlineData("https://games.example:8443/a", "https://games.example:8443/b", true)]
    [InlineData("http://games.example:8080/a", "https://games.example/b", false)]
    [InlineData("https://games.example/a", "http://games.example/b", false)]
    [InlineData("https://games.example/a", "https://other.example/b", false)]
    [InlineData("https://games.example/a", "https://games.example.evil/b", false)]
    [InlineData("https://games.example/a", "https://games.example:444/b", false)]
    [InlineData("https://games.example/a", "https://me@games.example/b", false)]
    [InlineData("https://games.example/a", "file:///etc/passwd", false)]
    [InlineData("https://games.example/a", "ftp://games.example/b", false)]
    public void RedirectIsFollowedOnlyToHttpsOnTheSameHostAndPort(string from, string to, bool allowed)
    {
        Assert.Equal(allowed, HttpRequests.IsAllowedRedirect(new Uri(from), new Uri(to)));
    }
}
