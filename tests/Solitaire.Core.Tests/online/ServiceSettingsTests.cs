/*
 * Checks how ServiceSettings.Load combines a settings file in each of two folders, environment
 * variables and command-line arguments. Each test writes JSON into the temporary folders, goes
 * through the private Load helper and compares the resulting values. Both folders belong to one
 * test instance and are disposed with it, so no file carries over to the next test.
 */
using Solitaire.Core.Online;
using Solitaire.Core.Tests.Data;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Online;

public sealed class ServiceSettingsTests : IDisposable
{
    private readonly TempFolder program = new();
    private readonly TempFolder data = new();

    public void Dispose()
    {
        program.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// The program folder comes before the data folder, and the later file wins. A null
    /// environment, like a name missing from the dictionary, answers null.
    /// </summary>
    private ServiceSettings Load(Dictionary<string, string>? environment = null, params string[] arguments) =>
        ServiceSettings.Load([program.Path, data.Path], name => environment?.GetValueOrDefault(name), arguments);

    [Fact]
    public void WithoutAnySourceEveryServiceIsNotConfigured()
    {
        Assert.Equal(new ServiceSettings(), Load());
        Assert.Equal("", Load().ServiceBaseUrl);
    }

    [Fact]
    public void EachSourceReplacesOnlyTheValuesItNames()
    {
        File.WriteAllText(Path.Combine(program.Path, ServiceSettings.FileName), """
            { "serviceBaseUrl": "https://game.example/Solitaire/v1_1/service.svc", "eventLogUrl": "https://log.example/WP7/Service.svc/LogEvent?",
              "analyticsUrl": "https://collect.example/collect?", "analyticsTrackingId": "UA-00000000-1" }
            """);
        // An empty string is a value here, not an absence, so it blanks the program file's
        // address. The comment and trailing comma must be accepted too, or that address would
        // survive.
        File.WriteAllText(Path.Combine(data.Path, ServiceSettings.FileName), """{ "EventLogUrl": "", /* the player's own */ }""");

        // Covers both argument forms, "--name value" and "--name=value". The unrelated "--deal
        // 1102" must not disturb its neighbours.
        var settings = Load(
            new() { ["SOLITAIRE_ANALYTICS_URL"] = "http://127.0.0.1:9/collect?" },
            "--deal", "1102", "--analytics-tracking-id", "UA-12345678-9", "--service-url=https://other.example/Solitaire/v1_1/service.svc");

        Assert.Equal("https://other.example/Solitaire/v1_1/service.svc", settings.ServiceBaseUrl);
        Assert.Equal("", settings.EventLogUrl);
        Assert.Equal("http://127.0.0.1:9/collect?", settings.AnalyticsUrl);
        Assert.Equal("UA-12345678-9", settings.AnalyticsTrackingId);
    }

    /// <summary>
    /// Three kinds of bad content: broken syntax, valid JSON whose root is an array, and a number
    /// where text is expected.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[\"https://game.example\"]")]
    [InlineData("{ \"serviceBaseUrl\": 42 }")]
    public void AnUnreadableSettingsFileIsLoggedAndIgnored(string content)
    {
        File.WriteAllText(Path.Combine(program.Path, ServiceSettings.FileName), content);
        using var log = new LogCapture();

        var settings = Load();

        Assert.Equal("", settings.ServiceBaseUrl);
        Assert.Contains(log.Lines, line => line.Contains(ServiceSettings.FileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// A number may also be written as a JSON string. Zero, a word and 86400 are unusable and leave
    /// the ten seconds in place.
    /// </summary>
    [Theory]
    [InlineData("{ \"requestTimeoutSeconds\": 2.5 }", null, 2.5)]
    [InlineData("{ \"requestTimeoutSeconds\": \"4\" }", null, 4)]
    [InlineData("{}", "--service-timeout=3", 3)]
    [InlineData("{}", "--service-timeout=0", 10)]
    [InlineData("{}", "--service-timeout=soon", 10)]
    [InlineData("{}", "--service-timeout=86400", 10)]
    public void RequestTimeOutIsTenSecondsUnlessASourceSetsAUsableOne(string file, string? argument, double seconds)
    {
        File.WriteAllText(Path.Combine(program.Path, ServiceSettings.FileName), file);

        var settings = argument is null ? Load() : Load(null, argument);

        Assert.Equal(TimeSpan.FromSeconds(seconds), settings.RequestTimeout);
    }
}
