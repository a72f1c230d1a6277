using Solitaire.Core.Engine;
using Solitaire.Core.Solver;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Core.Tests.Solver;

public class KlondikeSolverTests
{
    private static readonly SolverLimits Ample = new(3_000_000, TimeSpan.FromMinutes(5));

    public static TheoryData<string, int, SolverVerdict> HandBuiltDeals => new()
    {
        { "SortedSuits", 1, SolverVerdict.Winnable },
        { "SortedSuits", 3, SolverVerdict.Winnable },
        { "FourRunsWithTheAcesInTheStock", 1, SolverVerdict.Winnable },
        { "FourRunsWithTheAcesInTheStock", 3, SolverVerdict.Winnable },
        { "KingsAndJacksOnEverything", 1, SolverVerdict.NotWinnable },
        { "KingsAndJacksOnEverything", 3, SolverVerdict.NotWinnable },
        { "KingsAndJacksWithTheStockOnTheWaste", 1, SolverVerdict.NotWinnable },
        { "KingsAndJacksWithTheStockOnTheWaste", 3, SolverVerdict.NotWinnable },
        { "FourOfSpadesOverTheFiveOfHeartsOverTheThreeOfSpades", 1, SolverVerdict.Winnable },
        { "FourOfSpadesOverTheFiveOfHeartsOverTheThreeOfSpades", 3, SolverVerdict.Winnable },
        { "FourOfSpadesOverTheThreeOfSpadesWithTheRedFivesInTheStock", 1, SolverVerdict.Winnable },
        { "FourOfSpadesOverTheThreeOfSpadesWithTheRedFivesInTheStock", 3, SolverVerdict.Winnable },
        { "TheStockCardThatMustCarryTheFiveOfClubs", 1, SolverVerdict.Winnable },
        { "TheStockCardThatMustCarryTheFiveOfClubs", 3, SolverVerdict.Winnable },
    };

    // Each deal is solved as usual and by the full search alone, whose pruning must keep every win.
    [Theory]
    [MemberData(nameof(HandBuiltDeals))]
    public void HandBuiltDealsGetThePlainVerdict(string deal, int drawCount, SolverVerdict expected)
    {
        foreach (var solver in new[] { new KlondikeSolver(), new KlondikeSolver { NarrowPasses = false, AcrossDrawCounts = false } })
        {
            var board = StartedBoard(drawCount);
            board.Arrange(Layout(deal));
            var result = solver.Solve(board, Ample);

            Assert.Equal(expected, result.Verdict);
            if (expected == SolverVerdict.Winnable)
            {
                Assert.True(SolutionReplay.Wins(board, result.Moves), string.Join('\n', result.Moves));
            }
            else
            {
                Assert.Empty(result.Moves);
            }
        }
    }

    // Levels whose whole game tree is small enough for a plain search on the real board to settle.
    [Theory]
    [InlineData(957, 1)]
    [InlineData(2305, 1)]
    [InlineData(74, 3)]
    [InlineData(79, 3)]
    [InlineData(95, 3)]
    [InlineData(138, 3)]
    [InlineData(223, 3)]
    public void LevelsThatThePlainSearchOnTheBoardCannotWinAreNotWinnable(int level, int drawCount)
    {
        bool? reference = null;
        var thread = new Thread(() => reference = ReferenceSearch.CanWin(new GameBoardModel(level, drawCount, true), 50_000), 256 << 20);
        thread.Start();
        thread.Join();

        var result = new KlondikeSolver().SolveLevel(level, drawCount, Ample);

        Assert.False(reference);
        Assert.Equal(SolverVerdict.NotWinnable, result.Verdict);
    }

    // Levels the game's own computer player wins with the tie-break seed given.
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(7, 1, 1)]
    [InlineData(10, 3, 0)]
    [InlineData(17, 3, 0)]
    [InlineData(47, 3, 1)]
    public void LevelsTheComputerPlayerWinsAreWinnableAndTheSolutionWinsOnTheBoard(int level, int drawCount, int seed)
    {
        var played = new GameBoardModel(level, drawCount, true);
        Assert.Equal(ComputerGameOutcome.Won, new ComputerPlayer(played, seed).Play());

        var result = new KlondikeSolver().SolveLevel(level, drawCount, Ample);

        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.True(SolutionReplay.WinsLevel(level, drawCount, result.Moves));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void NoLevelTheComputerPlayerWinsIsJudgedNotWinnable(int drawCount)
    {
        var solver = new KlondikeSolver();
        for (var level = 0; level < 80; level++)
        {
            var won = Enumerable.Range(0, 3).Any(seed => new ComputerPlayer(new GameBoardModel(level, drawCount, true), seed).Play() == ComputerGameOutcome.Won);
            if (won)
            {
                Assert.NotEqual(SolverVerdict.NotWinnable, solver.SolveLevel(level, drawCount, SolverLimits.Quick).Verdict);
            }
        }
    }

    // Levels that a search with one card per draw alone leaves open at this budget, where one with three
    // cards per draw finds a win: the win is played with one card per draw on the real board.
    [Theory]
    [InlineData(34)]
    [InlineData(52)]
    [InlineData(93)]
    public void AWinWithThreeCardsPerDrawIsAWinWithOneCardPerDraw(int level)
    {
        var limits = new SolverLimits(20_000, TimeSpan.FromMinutes(1));

        var alone = new KlondikeSolver { AcrossDrawCounts = false }.SolveLevel(level, 1, limits);
        var across = new KlondikeSolver().SolveLevel(level, 1, limits);

        Assert.Equal(SolverVerdict.Unknown, alone.Verdict);
        Assert.Equal(SolverVerdict.Winnable, across.Verdict);
        Assert.True(SolutionReplay.WinsLevel(level, 1, across.Moves), string.Join('\n', across.Moves));
    }

    // Levels that a search with three cards per draw alone leaves open at this budget, whose search with
    // one card per draw runs out: lost with one card per draw, they are lost with three.
    [Theory]
    [InlineData(443)]
    [InlineData(1045)]
    [InlineData(2964)]
    public void ALossWithOneCardPerDrawIsALossWithThree(int level)
    {
        var limits = new SolverLimits(20_000, TimeSpan.FromMinutes(1));

        var alone = new KlondikeSolver { AcrossDrawCounts = false }.SolveLevel(level, 3, limits);
        var across = new KlondikeSolver().SolveLevel(level, 3, limits);
        var withOneCard = new KlondikeSolver().SolveLevel(level, 1, Ample);

        Assert.Equal(SolverVerdict.Unknown, alone.Verdict);
        Assert.Equal(SolverVerdict.NotWinnable, across.Verdict);
        Assert.Empty(across.Moves);
        Assert.Equal(SolverVerdict.NotWinnable, withOneCard.Verdict);
    }

    // Levels that no first pass wins within this budget, where a restart in another order of moves does.
    [Theory]
    [InlineData(2044, 1)]
    [InlineData(4011, 1)]
    [InlineData(418, 3)]
    [InlineData(1777, 3)]
    public void ARestartInAnotherOrderOfMovesFindsAWinTheFirstPassesMiss(int level, int drawCount)
    {
        var limits = new SolverLimits(300_000, TimeSpan.FromMinutes(1));

        var withoutRestarts = new KlondikeSolver { Restarts = 0 }.SolveLevel(level, drawCount, limits);
        var result = new KlondikeSolver().SolveLevel(level, drawCount, limits);

        Assert.Equal(SolverVerdict.Unknown, withoutRestarts.Verdict);
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.True(SolutionReplay.WinsLevel(level, drawCount, result.Moves), string.Join('\n', result.Moves));
    }

    // Levels whose full search, alone, spends this budget in its own order, where another order wins at once.
    [Theory]
    [InlineData(86, 1, 1)]
    [InlineData(88, 1, 1)]
    [InlineData(2, 3, 1)]
    [InlineData(13, 3, 1)]
    public void AFullSearchInAnotherOrderFindsAWinItsOwnOrderMisses(int level, int drawCount, int order)
    {
        var limits = new SolverLimits(100_000, TimeSpan.FromMinutes(1));
        var solver = new KlondikeSolver { NarrowPasses = false, AcrossDrawCounts = false };

        var own = solver.SolveLevel(level, drawCount, limits);
        solver.Order = order;
        var other = solver.SolveLevel(level, drawCount, limits);

        Assert.Equal(SolverVerdict.Unknown, own.Verdict);
        Assert.Equal(SolverVerdict.Winnable, other.Verdict);
        Assert.True(SolutionReplay.WinsLevel(level, drawCount, other.Moves), string.Join('\n', other.Moves));
    }

    // An exhausted search proves the same whatever order it tries its moves in.
    [Theory]
    [InlineData(302)]
    [InlineData(416)]
    [InlineData(444)]
    public void ALostDealIsLostInEveryOrder(int level)
    {
        var limits = new SolverLimits(3_000_000, TimeSpan.FromMinutes(1));
        var solver = new KlondikeSolver { AcrossDrawCounts = false };
        foreach (var order in new[] { 0, 1, 2, 977 })
        {
            solver.Order = order;
            Assert.Equal(SolverVerdict.NotWinnable, solver.SolveLevel(level, 3, limits).Verdict);
        }
    }

    // A position a search would take long to exhaust, settled before any search by a card that can never leave.
    [Theory]
    [InlineData("QueenOfHeartsOverItsJackAndBothBlackKings", 1)]
    [InlineData("QueenOfHeartsOverItsJackAndBothBlackKings", 3)]
    [InlineData("TwoCascadesWaitingOnEachOther", 1)]
    [InlineData("TwoCascadesWaitingOnEachOther", 3)]
    public void ACardThatCanNeverLeaveItsCascadeProvesTheDealLostWithoutSearch(string deal, int drawCount)
    {
        var board = StartedBoard(drawCount);
        board.Arrange(Layout(deal));

        var result = new KlondikeSolver().Solve(board, new SolverLimits(1, TimeSpan.FromMinutes(1)));

        Assert.Equal(SolverVerdict.NotWinnable, result.Verdict);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EveryVerdictOnTheFirstLevelsIsRightAndEverySolutionWinsOnTheBoard(int drawCount)
    {
        var solver = new KlondikeSolver();
        var small = new SolverLimits(4_000, TimeSpan.FromMinutes(1));
        for (var level = 0; level < 30; level++)
        {
            var full = solver.SolveLevel(level, drawCount, SolverLimits.Quick);
            var cut = solver.SolveLevel(level, drawCount, small);
            foreach (var result in new[] { full, cut })
            {
                if (result.Verdict == SolverVerdict.Winnable)
                {
                    Assert.True(SolutionReplay.WinsLevel(level, drawCount, result.Moves), $"level {level}");
                }
            }

            // A smaller budget may only turn a verdict into unknown, never into the other verdict.
            Assert.True(cut.Verdict == SolverVerdict.Unknown || full.Verdict == SolverVerdict.Unknown || cut.Verdict == full.Verdict, $"level {level}");
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(51, 1)]
    [InlineData(96, 3)]
    public void ASpentBudgetGivesUnknownWithoutMoves(int level, int drawCount)
    {
        var solver = new KlondikeSolver();

        var byPositions = solver.SolveLevel(level, drawCount, new SolverLimits(500, TimeSpan.FromMinutes(1)));
        var byTime = solver.SolveLevel(level, drawCount, new SolverLimits(long.MaxValue, TimeSpan.Zero));
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();
        var byCancellation = solver.SolveLevel(level, drawCount, new SolverLimits(long.MaxValue, TimeSpan.FromMinutes(1)), cancelled.Token);

        foreach (var result in new[] { byPositions, byTime, byCancellation })
        {
            Assert.Equal(SolverVerdict.Unknown, result.Verdict);
            Assert.Empty(result.Moves);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(10, 3)]
    [InlineData(1102, 3)]
    public void APositionInTheMiddleOfAGameIsSolvedAsItStands(int level, int drawCount)
    {
        var board = new GameBoardModel(level, drawCount, isSimulation: true, SolutionReplay.ImmediateServices);
        board.StartGame();
        var player = new ComputerPlayer(board, 0);
        for (var step = 0; step < 25 && board.GameState == GameStates.Game; step++)
        {
            player.Step();
        }

        var result = new KlondikeSolver().Solve(board, Ample);

        Assert.NotEqual(SolverVerdict.Unknown, result.Verdict);
        if (result.Verdict == SolverVerdict.Winnable)
        {
            Assert.True(SolutionReplay.Wins(board, result.Moves));
        }
    }

    [Fact]
    public void ACopiedPositionIsSolvedAfterTheBoardHasMovedOn()
    {
        var board = new GameBoardModel(10, 3, isSimulation: true, SolutionReplay.ImmediateServices);
        board.StartGame();
        var position = SolverPosition.Of(board);
        var player = new ComputerPlayer(board, 0);
        for (var step = 0; step < 10; step++)
        {
            player.Step();
        }

        var result = new KlondikeSolver().Solve(position, Ample);

        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        Assert.True(SolutionReplay.WinsLevel(10, 3, result.Moves));
    }

    [Fact]
    public void APositionPlayCannotReachIsUnknown()
    {
        var board = StartedBoard(3);
        var layout = Layout("SortedSuits");
        layout[0] = ("pr1", "1200- 1100- 1000- 0900- 0800- 0700- 0600- 0500- 0400- 0300- 0200- 0100+ 0000-");
        board.Arrange(layout);

        Assert.Equal(SolverVerdict.Unknown, new KlondikeSolver().Solve(board, Ample).Verdict);
    }

    [Fact]
    public void ADrawCountOtherThanOneOrThreeIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new KlondikeSolver().SolveLevel(5, 2, Ample));

    [Theory]
    [InlineData(SolverMoveKind.Draw, "", "", "", "dc")]
    [InlineData(SolverMoveKind.TurnOver, "", "", "", "fd")]
    [InlineData(SolverMoveKind.Move, "0603", "pr2", "ps", "cm 0603 pr2 ps")]
    public void AMoveIsWrittenAsTheGameLogWritesTheSameAction(SolverMoveKind kind, string card, string to, string from, string expected) =>
        Assert.Equal(expected, new SolverMove(kind, card, to, from).ToString());

    [Fact]
    public void ASolutionWithAWrongStepDoesNotReplayToAWin()
    {
        var result = new KlondikeSolver().SolveLevel(0, 1, Ample);
        Assert.Equal(SolverVerdict.Winnable, result.Verdict);
        var moves = result.Moves.ToList();
        var first = moves.FindIndex(move => move.Kind == SolverMoveKind.Move);
        moves[first] = moves[first] with { To = moves[first].To == "pr7" ? "pr6" : "pr7" };

        Assert.False(SolutionReplay.WinsLevel(0, 1, moves));
    }

    private static GameBoardModel StartedBoard(int drawCount)
    {
        var board = new GameBoardModel(1102, drawCount, isSimulation: true, SolutionReplay.ImmediateServices);
        board.StartGame();
        return board;
    }

    private static (string Pile, string Cards)[] Layout(string deal) => deal switch
    {
        // Each suit face down from the king to the two with its ace face up on top: every card goes home in turn.
        "SortedSuits" => [.. Enumerable.Range(0, 4).Select(suit => ($"pr{suit + 1}", Run(suit, 12, 0, faceUpFrom: 0)))],

        // Four alternating runs from the king down to the two, face up; the aces in the stock.
        "FourRunsWithTheAcesInTheStock" =>
        [
            .. Enumerable.Range(0, 4).Select(run => ($"pr{run + 1}", AlternatingRun(run))),
            ("pd", "0000- 0001- 0002- 0003-"),
        ],

        // Tops of kings and jacks; nothing in the stock fits on them and every ace, queen and ten lies face down.
        "KingsAndJacksOnEverything" =>
        [
            ("pr1", "0000- 1100- 0900- 1200+"),
            ("pr2", "0001- 1101- 0901- 1201+"),
            ("pr3", "0002- 1102- 0902- 1202+"),
            ("pr4", "0003- 1103- 0903- 1203+"),
            ("pr5", "0200- 0201- 0202- 1000+"),
            ("pr6", "0203- 1003- 0300- 1001+"),
            ("pr7", "0301- 0302- 0303- 1002+"),
            ("pd", "0100- 0101- 0102- 0103- 0400- 0401- 0402- 0403- 0500- 0501- 0502- 0503- 0600- 0601- 0602- 0603- 0700- 0701- 0702- 0703- 0800- 0801- 0802- 0803-"),
        ],

        "KingsAndJacksWithTheStockOnTheWaste" =>
        [
            .. Layout("KingsAndJacksOnEverything")[..7],
            ("ps", Layout("KingsAndJacksOnEverything")[7].Cards.Replace('-', '+')),
        ],
        // The only way on: the four of spades moves from the five of hearts (both face up) to the five of
        // diamonds, and the five of hearts goes home, turning the three of spades; the black sixes lie under it.
        "FourOfSpadesOverTheFiveOfHeartsOverTheThreeOfSpades" =>
        [
            ("pr1", Run(0, 12, 6, faceUpFrom: -1) + " 0501- 0500- 0200- 0402+ 0300+"),
            ("pr2", Run(1, 12, 6, faceUpFrom: -1) + " " + Run(1, 4, 0, faceUpFrom: 0)),
            ("pr3", Run(2, 12, 5, faceUpFrom: -1) + " 0403+"),
            ("pr4", Run(3, 12, 5, faceUpFrom: 5)),
            ("pr5", Run(2, 3, 0, faceUpFrom: 0)),
            ("pr6", Run(0, 1, 0, faceUpFrom: 0)),
            ("pr7", Run(3, 3, 0, faceUpFrom: 0)),
            ("pd", "0400-"),
        ],

        // The only way on: a red five from the stock goes on the six of clubs and the four of spades on it,
        // turning the three of spades; the red fours lie under it, the spades and high hearts further down.
        "FourOfSpadesOverTheThreeOfSpadesWithTheRedFivesInTheStock" =>
        [
            ("pr1", Run(0, 12, 4, faceUpFrom: -1) + " " + Run(2, 12, 5, faceUpFrom: -1) + " 0302- 0303- 0200- 0300+"),
            ("pr2", Run(1, 12, 5, faceUpFrom: 5)),
            ("pr3", Run(3, 12, 5, faceUpFrom: 5)),
            ("pr4", Run(2, 2, 0, faceUpFrom: 0)),
            ("pr5", Run(3, 2, 0, faceUpFrom: 0)),
            ("pr6", Run(1, 4, 0, faceUpFrom: 0)),
            ("pr7", Run(0, 1, 0, faceUpFrom: 0)),
            ("pd", "0402- 0403-"),
        ],

        // The queen of hearts lies face down over the jack of hearts and both black kings.
        "QueenOfHeartsOverItsJackAndBothBlackKings" =>
        [
            ("pr1", "1200- 1201- 1002- 1102- 1100- 1000- 0900- 0800- 0700- 0600- 0500- 0400- 0300- 0200- 0100- 0000+"),
            ("pr2", Run(1, 11, 0, faceUpFrom: 0)),
            ("pr3", "1202- " + Run(2, 9, 0, faceUpFrom: 0)),
            ("pr4", Run(3, 12, 0, faceUpFrom: 0)),
        ],

        // The queen of hearts waits for the king of clubs (or the jack of hearts) under the jack of hearts,
        // which waits for the ten of hearts or a black queen, all under the queen of hearts.
        "TwoCascadesWaitingOnEachOther" =>
        [
            ("pr1", "1200- 1100- 1101- 0902- 1102- 0000+"),
            ("pr2", "1201- 1002- 0001+"),
            ("pr3", Run(0, 10, 1, faceUpFrom: 1)),
            ("pr4", Run(1, 10, 1, faceUpFrom: 1)),
            ("pr5", "1202- " + Run(2, 8, 0, faceUpFrom: 0)),
            ("pr6", Run(3, 12, 0, faceUpFrom: 0)),
        ],
        // The five of clubs covers the ace of hearts, the four of clubs and the fives of spades and
        // diamonds; its only way off is onto the six of diamonds, which lies alone in the stock, cannot go
        // home before the five of diamonds, and so must first be put on the seven of spades.
        "TheStockCardThatMustCarryTheFiveOfClubs" =>
        [
            ("pl1", Home(0, 3)),
            ("pl2", Home(1, 2)),
            ("pl4", Home(3, 3)),
            ("pr1", "0403- 0400- 0301- 0002- 0401+"),
            ("pr2", "0600+"),
            ("pr3", Run(0, 12, 7, faceUpFrom: -1) + " 0500+"),
            ("pr4", Run(1, 12, 5, faceUpFrom: 5)),
            ("pr5", Run(2, 12, 1, faceUpFrom: 1)),
            ("pr6", Run(3, 12, 6, faceUpFrom: 6)),
            ("pd", "0503-"),
        ],
        _ => throw new ArgumentException(deal, nameof(deal)),
    };

    // From the king down to the two in alternating colours: runs 0 and 2 share spades and hearts, 1 and 3 clubs and diamonds.
    private static string AlternatingRun(int run) =>
        string.Join(' ', Enumerable.Range(0, 12).Select(offset => Card.FormatCode(12 - offset, offset % 2 == 0 ? run : (run + 2) % 4) + "+"));

    // A foundation from the ace up to a rank.
    private static string Home(int suit, int to) =>
        string.Join(' ', Enumerable.Range(0, to + 1).Select(rank => Card.FormatCode(rank, suit) + "+"));

    // One suit from one rank down to another; cards of rank faceUpFrom and below face up.
    private static string Run(int suit, int from, int to, int faceUpFrom) =>
        string.Join(' ', Enumerable.Range(to, from - to + 1).Reverse().Select(rank => Card.FormatCode(rank, suit) + (rank <= faceUpFrom ? "+" : "-")));
}
