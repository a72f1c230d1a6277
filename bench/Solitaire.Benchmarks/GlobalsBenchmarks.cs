using BenchmarkDotNet.Attributes;
using Solitaire.Core.Data;

namespace Solitaire.Benchmarks;

/// <summary>Loading and saving the whole global state of a long-time player from and to a real folder.</summary>
[MemoryDiagnoser]
public class GlobalsBenchmarks
{
    private string folder = "";
    private PlatformHost host = null!;

    [GlobalSetup]
    public void SetUp()
    {
        folder = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Guid.NewGuid().ToString("N"));
        host = new PlatformHost(folder);
        SaveDataFixture.FillGlobals(host);
        Globals.Save();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Globals.Reset();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Load()
    {
        Globals.Load(host);
        return Globals.Scores.Count;
    }

    [Benchmark]
    public void Save() => Globals.Save();
}
