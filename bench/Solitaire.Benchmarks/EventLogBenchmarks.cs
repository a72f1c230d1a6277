using BenchmarkDotNet.Attributes;
using Solitaire.Core.Engine;

namespace Solitaire.Benchmarks;

/// <summary>The text form of a 400-record game log, as sent to and read from the game service.</summary>
[MemoryDiagnoser]
public class EventLogBenchmarks
{
    private readonly EventLog log = SaveDataFixture.LongGameLog();
    private readonly EventLog target = new();
    private string text = "";

    [GlobalSetup]
    public void SetUp() => text = log.Serialize();

    [Benchmark]
    public int Serialize400Records() => log.Serialize().Length;

    [Benchmark]
    public int Parse400Records()
    {
        target.Deserialize(text);
        return target.Items.Count;
    }
}
