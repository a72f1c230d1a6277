/*
 * Times Dealer.Deal on freshly built piles: each call allocates its own card list, seven cascades
 * and stock, so no state passes from one deal to the next and the measured memory includes the
 * piles.
 */
using BenchmarkDotNet.Attributes;
using Solitaire.Core.Engine;

namespace Solitaire.Benchmarks;

/// <summary>Fill, shuffle and deal: once, and for 10,000 consecutive levels.</summary>
[MemoryDiagnoser]
public class DealBenchmarks
{
    [Benchmark]
    public int DealOneLevel() => DealLevel(1102);

    [Benchmark(OperationsPerInvoke = 10_000)]
    public int DealTenThousandLevels()
    {
        var sum = 0;
        for (var level = 0; level < 10_000; level++)
        {
            sum += DealLevel(level);
        }

        // Returning the sum keeps the deals' results in use, so the JIT cannot drop the work.
        return sum;
    }

    private static int DealLevel(int level)
    {
        var allCards = new List<Card>(52);
        var cascades = new CardPile_Cascade[7];
        for (var i = 0; i < 7; i++)
        {
            cascades[i] = new CardPile_Cascade("pr" + (i + 1));
        }

        var stock = new CardPile_Draw("pd");
        Dealer.Deal(level, allCards, [.. cascades, stock], cascades, stock);
        return stock.TopCard!.cardNumber;
    }
}
