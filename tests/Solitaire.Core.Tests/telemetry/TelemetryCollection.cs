namespace Solitaire.Core.Tests.Telemetry;

/// <summary>
/// Tests that set the telemetry clients' process-wide members (endpoints, facts, the error-report
/// runner) belong to this collection, so they never change them under each other. No other test of
/// this assembly reaches those members, so the collection runs beside the others.
/// </summary>
[CollectionDefinition(Name)]
public sealed class TelemetryCollection : ICollectionFixture<Online.LoopbackServer>
{
    public const string Name = "Telemetry clients";
}
