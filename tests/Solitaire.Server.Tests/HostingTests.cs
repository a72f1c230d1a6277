/*
 * Checks how the game service starts, listens and stops: which addresses may carry plain HTTP,
 * where it listens, what prevents a start, and how slow or unfinished requests end. Pure rules are
 * asked of GameServiceApp directly; EmbeddedService runs the service inside the test process;
 * ServiceProcess runs it as a program, because environment variables, arguments and a termination
 * signal belong to a whole process. Tests that need a disk folder make a temporary one and delete
 * it in a finally block, after the service has been disposed at the end of the try block. HeldBody
 * supplies a request that stays half sent until the test releases it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;
using Solitaire.Server.Tests.Support;

namespace Solitaire.Server.Tests;

public sealed class HostingTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("https://0.0.0.0:5443", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://10.1.2.3:5080", false)]
    public void PlainHttpIsServedOnlyOnTheLoopbackInterface(string address, bool safe) =>
        Assert.Equal(safe, GameServiceApp.IsSafeAddress(address));

    [Fact]
    public async Task TwoEmbeddedServicesTakeTheirOwnLoopbackPortsAndFolders()
    {
        // The two data folders below this root do not exist yet, so the start itself has to create
        // them.
        var root = Directory.CreateTempSubdirectory("solitaire-embedded-").FullName;
        try
        {
            await using var first = await EmbeddedService.StartAsync(Path.Combine(root, "one", "GameService"));
            // Without computer players this database starts with no recordings, which is what sets
            // the two services apart in the match requests below.
            await using var second = await EmbeddedService.StartAsync(Path.Combine(root, "two", "GameService"), new Dictionary<string, string?> { ["GameService:SeedComputerPlayers"] = "false" });
            using var http = new HttpClient();

            Assert.StartsWith("http://127.0.0.1:", first.BaseUrl, StringComparison.Ordinal);
            Assert.EndsWith("/Solitaire/v1_1/service.svc", first.BaseUrl, StringComparison.Ordinal);
            // Both services are still running here, so a fixed port would already have made the
            // second start fail.
            Assert.NotEqual(new Uri(first.BaseUrl).Port, new Uri(second.BaseUrl).Port);
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(first.Root, "health"))).StatusCode);
            Assert.True(File.Exists(Path.Combine(root, "one", "GameService", ServicePaths.SqliteFileName)));
            Assert.Contains("<Id>", await http.GetStringAsync(first.BaseUrl + "/FindRankedMatch?userName=A&deviceId=a"), StringComparison.Ordinal);
            // The same request finds an opponent in the first service and none in the second,
            // which also shows that they do not share a database.
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(second.BaseUrl + "/FindRankedMatch?userName=A&deviceId=a")).StatusCode);
            Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(first.BaseUrl + "/NoSuchThing")).StatusCode);
        }
        finally
        {
            // Microsoft.Data.Sqlite keeps closed connections in a pool with the file still open,
            // and an open file can block the delete on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The first value contains characters outside the base64 alphabet. The second is well formed,
    /// but eight base64 characters carry at most six bytes, far below the 32 required.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "is not base64 text")]
    [InlineData("c2hvcnQ=", "must hold at least 32 bytes")]
    public async Task ABadSecretStopsTheStartWithTheReason(string secret, string reason)
    {
        var root = Directory.CreateTempSubdirectory("solitaire-secret-").FullName;
        try
        {
            // The start itself has to throw, so there is no service to dispose. Seeding is off to
            // keep it from playing any part in the outcome.
            var error = await Assert.ThrowsAsync<InvalidOperationException>(() =>
                EmbeddedService.StartAsync(root, new Dictionary<string, string?> { ["GameService:Secret"] = secret, ["GameService:SeedComputerPlayers"] = "false" }));

            Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// A setting counts as naming an address when it holds a value and concerns where to listen: a
    /// Kestrel endpoint does, a Kestrel limit does not, and an empty urls entry is the same as
    /// none.
    /// </summary>
    [Theory]
    [InlineData("urls", "http://127.0.0.1:6001", true)]
    [InlineData("http_ports", "6001", true)]
    [InlineData("Kestrel:Endpoints:Http:Url", "http://127.0.0.1:6001", true)]
    [InlineData("Kestrel:Limits:MaxConcurrentConnections", "100", false)]
    [InlineData("urls", "", false)]
    [InlineData("GameService:Provider", "Sqlite", false)]
    public void TheDefaultAddressIsUsedOnlyWhenNoneIsNamed(string key, string value, bool named)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { [key] = value }).Build();

        Assert.Equal(named, GameServiceApp.NamesAddress(configuration));
    }

    [Theory]
    [InlineData("environment")]
    [InlineData("command line")]
    [InlineData("Kestrel section")]
    public async Task TheProgramListensWhereTheOperatorSays(string how)
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-hosting-").FullName;
        try
        {
            // The port is chosen before the program starts, because the test has to know the
            // address in order to pass it on and then poll it.
            var port = ServiceProcess.FreePort();
            var address = $"http://127.0.0.1:{port}";
            var environment = new Dictionary<string, string>();
            var arguments = new List<string>();
            switch (how)
            {
                case "environment":
                    environment["ASPNETCORE_URLS"] = address;
                    break;
                case "command line":
                    arguments.AddRange(["--urls", address]);
                    break;
                default:
                    // In environment variable names a double underscore stands for the colon of a
                    // configuration key, so this sets Kestrel:Endpoints:Http:Url.
                    environment["Kestrel__Endpoints__Http__Url"] = address;
                    break;
            }

            using var service = new ServiceProcess(folder, arguments, environment);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            await service.WaitUntilLiveAsync(http, address);

            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(address + "/health/ready")).StatusCode);
            // A service that also announced an address on port 5080 would name it in its output,
            // so this shows that the operator's choice replaces that address and does not add to
            // it.
            Assert.DoesNotContain("5080", service.Output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task OnSigtermTheProgramStopsListeningFinishesTheRequestInFlightAndExits()
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-sigterm-").FullName;
        try
        {
            var port = ServiceProcess.FreePort();
            var address = $"http://127.0.0.1:{port}";
            using var service = new ServiceProcess(folder, [], new Dictionary<string, string> { ["ASPNETCORE_URLS"] = address });
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            await service.WaitUntilLiveAsync(http, address);

            // A request whose body is still arriving when the signal comes.
            var body = new HeldBody();
            // Not awaited on purpose: the post cannot complete before body.Finish is called, and
            // the signal has to arrive in between.
            var inFlight = http.PostAsync(address + GameServiceApp.BasePath + "/InsertRankedGame2", body);
            await body.Started.WaitAsync(TimeSpan.FromSeconds(10));
            // Started only says that the client has written the first half. The pause gives the
            // server time to take up the request before the signal; the longer one after Terminate
            // gives it time to close its listener.
            await Task.Delay(300);
            service.Terminate();
            await Task.Delay(500);

            using (var late = new TcpClient())
            {
                // A new connection must fail while the earlier request is still open, so this
                // check has to come before body.Finish.
                await Assert.ThrowsAnyAsync<SocketException>(() => late.ConnectAsync(IPAddress.Loopback, port));
            }

            body.Finish();
            using var answer = await inFlight;
            // The exit code is read after the answer, since the process may end only once the
            // request in flight is done.
            var exitCode = await service.ExitCodeAsync(30);

            // The body is no game: refused with its reason, but answered in full rather than cut off.
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.NotEmpty(await answer.Content.ReadAsStringAsync());
            Assert.Equal(0, exitCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task ARequestThatOutlastsItsTimeIsAnswered503WithRetryAfter()
    {
        var folder = Directory.CreateTempSubdirectory("solitaire-timeout-").FullName;
        try
        {
            // The limit of 1 second lies well below the 3 seconds for which the body is held, so
            // the service's own timeout strikes first; the client's 20 seconds leave room for the
            // answer.
            await using var service = await EmbeddedService.StartAsync(folder, new Dictionary<string, string?>
            {
                ["GameService:SeedComputerPlayers"] = "false",
                ["GameService:RequestTimeoutSeconds"] = "1",
            });
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

            // Whatever holds the request up (here its body; elsewhere a database that does not answer).
            var body = new HeldBody();
            // Releases the body 3 seconds after its first half was sent, without blocking the
            // test, so that the client's sending side comes to an end as well.
            _ = body.Started.ContinueWith(_ => Task.Delay(3000).ContinueWith(_ => body.Finish(), TaskScheduler.Default), TaskScheduler.Default);
            using var answer = await http.PostAsync(service.BaseUrl + "/InsertRankedGame2", body);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
            // With no header the comparison is against null and yields false, so a missing
            // Retry-After fails here too.
            Assert.True(answer.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            Assert.Contains("took too long", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A JSON body sent in two parts, the second only once the test says so.</summary>
    private sealed class HeldBody : HttpContent
    {
        /// <summary>
        /// Completing either source must not run the waiting code inside the caller: otherwise the
        /// test could continue on the thread that is still writing the body, or the writing on the
        /// test's.
        /// </summary>
        private readonly TaskCompletionSource started = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly TaskCompletionSource finish = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public HeldBody() => Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");

        public Task Started => started.Task;

        /// <summary>
        /// TrySetResult makes a second call harmless, where SetResult would throw.
        /// </summary>
        public void Finish() => finish.TrySetResult();

        /// <summary>
        /// Writes the opening half, flushes it so that it does not sit in a buffer, reports Started
        /// and waits for Finish. The two halves join to {"UserName": "half a game"}, which is valid
        /// JSON but no ranked game, so a request that is read to its end is refused with 400.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(Encoding.UTF8.GetBytes("{\"UserName\": \"half"));
            await stream.FlushAsync();
            started.TrySetResult();
            await finish.Task;
            await stream.WriteAsync(Encoding.UTF8.GetBytes(" a game\"}"));
        }

        /// <summary>
        /// Reporting no length makes HttpClient send the body in chunks, so the server cannot know
        /// that it is complete until the second half has come.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}
