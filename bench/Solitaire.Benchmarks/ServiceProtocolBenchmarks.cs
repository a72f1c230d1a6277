using BenchmarkDotNet.Attributes;
using Solitaire.Core.Online;

namespace Solitaire.Benchmarks;

/// <summary>Building what the game sends to the game service and reading what it answers.</summary>
[MemoryDiagnoser]
public class ServiceProtocolBenchmarks
{
    private const string MatchDocument =
        "<uspFindRankedMatchResult xmlns=\"http://schemas.datacontract.org/2004/07/Solitaire\"><Id>991</Id><UserId>5</UserId><Rating>1310</Rating>"
        + "<Level>1102</Level><GameData>sg;0;1102;3</GameData><Results>Win</Results><Score>0.5</Score>"
        + "<CreateDate>2026-11-30T08:00:00</CreateDate><UserName>Anna</UserName><Avatar>/Avatars/user_256.png</Avatar>"
        + "</uspFindRankedMatchResult>";

    // A played game's log: a few hundred records of the event-log text form.
    private readonly string gameLog = string.Join("\n", Enumerable.Range(0, 300).Select(index => $"cm;{index * 1.25:0.00};pr{(index % 7) + 1};pl{(index % 4) + 1};0{index % 13}02"));

    [Benchmark]
    public string EscapeQueryValue() => UriEscaping.EscapeDataString("Zoë & Tom #1 100%");

    [Benchmark]
    public string RankedGameBody() => SolitaireService.RankedGameBody("Ann", "0f8fad5b-d9cb-469f-a165-70867728950e", 991, 1102, gameLog, "Win", 0.5);

    [Benchmark]
    public uspFindRankedMatchResult? ReadMatchAnswer() => SolitaireService.Deserialize<uspFindRankedMatchResult>(MatchDocument);
}
