using Solitaire.Core.Engine;
using Solitaire.Core.Tests.Tasks;

namespace Solitaire.Core.Tests.Engine;

/// <summary>Boards on a manual clock whose automatic finish runs at once, its pauses passing in virtual time.</summary>
internal static class TestBoards
{
    public static GameBoardServices Services(ManualClock clock, Action<Exception>? reportError = null) => new()
    {
        Clock = clock,
        Pause = (pause, _) =>
        {
            clock.Advance(pause);
            return Task.CompletedTask;
        },
        PickRandomLevel = () => 4321,
        ReportError = reportError,
    };

    /// <summary>The services with the finish run as a frame task of the pump, pausing in its game time.</summary>
    public static GameBoardServices OnFrames(this GameBoardServices services, FramePump pump) => services with
    {
        RunFinish = work => pump.Runner.Start(work, "AutomaticFinish").Completion,
        Pause = (pause, cancellation) => pump.Time.Delay(pause.TotalSeconds, cancellation),
    };

    /// <summary>Runs frames of a twentieth of a second until the board's finish has ended; at most a minute of them.</summary>
    public static void FinishOn(this GameBoardModel board, FramePump pump)
    {
        for (var frame = 0; frame < 1200 && board.AutoEndGameTask is { IsCompleted: false }; frame++)
        {
            pump.Frame(0.05);
        }

        Assert.True(board.AutoEndGameTask?.IsCompleted, "the automatic finish did not end");
    }

    public static GameBoardModel New(int level = 1102, int drawCount = 3, ManualClock? clock = null, bool isSimulation = false) =>
        new(level, drawCount, isSimulation, Services(clock ?? new ManualClock()));

    public static Card Card(this GameBoardModel board, string code) => board.GetCardByCode(code)!;

    public static CardPile Pile(this GameBoardModel board, string name) => board.GetCardPileByName(name)!;

    /// <summary>
    /// Records every notification in order: a property's name, and each change of the board as
    /// "changed:" followed by the changed piles' names in layout order ("changed: pr2 pr6").
    /// </summary>
    public static List<string> Notices(this GameBoardModel board)
    {
        var names = new List<string>();
        board.PropertyChanged += (_, e) => names.Add(e.PropertyName!);
        board.Changed += (_, change) => names.Add(Describe(change));
        return names;
    }

    /// <summary>A change as "changed:" and the changed piles' names in layout order.</summary>
    public static string Describe(BoardChange change) =>
        string.Concat(change.Piles.Select(pile => " " + PileTable.NameOf(pile)).Prepend("changed:"));

    /// <summary>
    /// Every card but the fives to kings on the foundations; the rest on four alternating runs from
    /// the king down, "pr1" to "pr4", with the five of diamonds that completes "pr4" on the waste.
    /// Playing that five onto "pr4" leaves 36 cards for the automatic finish.
    /// </summary>
    public static void ArrangeThirtySixLeft(this GameBoardModel board) => board.Arrange(
        ("pl1", "0000+ 0100+ 0200+ 0300+"),
        ("pl2", "0001+ 0101+ 0201+ 0301+"),
        ("pl3", "0002+ 0102+ 0202+ 0302+"),
        ("pl4", "0003+ 0103+ 0203+ 0303+"),
        ("pr1", "1200+ 1102+ 1001+ 0903+ 0800+ 0702+ 0601+ 0503+ 0400+"),
        ("pr2", "1201+ 1103+ 1000+ 0902+ 0801+ 0703+ 0600+ 0502+ 0401+"),
        ("pr3", "1202+ 1100+ 1003+ 0901+ 0802+ 0700+ 0603+ 0501+ 0402+"),
        ("pr4", "1203+ 1101+ 1002+ 0900+ 0803+ 0701+ 0602+ 0500+"),
        ("ps", "0403+"));

    /// <summary>Every card on its foundation but the king of diamonds, which lies on the waste.</summary>
    public static void ArrangeOneCardLeft(this GameBoardModel board)
    {
        var layout = new List<(string, string)>();
        for (var suit = 0; suit < 4; suit++)
        {
            var ranks = suit == 3 ? 12 : 13;
            layout.Add(($"pl{suit + 1}", string.Join(' ', Enumerable.Range(0, ranks).Select(rank => Solitaire.Core.Engine.Card.FormatCode(rank, suit) + "+"))));
        }

        layout.Add(("ps", "1203+"));
        board.Arrange([.. layout]);
    }

    /// <summary>
    /// Lays cards out by hand (outside the rules, recording off): each pile gets the listed codes
    /// bottom first, "+" face up and "-" face down; cards not listed stay where they are.
    /// </summary>
    public static void Arrange(this GameBoardModel board, params (string Pile, string Cards)[] layout)
    {
        foreach (var (pileName, cards) in layout)
        {
            var pile = board.Pile(pileName);
            foreach (var entry in cards.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var card = board.Card(entry[..4]);
                pile.Add(card);
                card.showFront = entry.Length < 5 || entry[4] == '+';
            }
        }

        foreach (var cascade in PileTable.Cascades)
        {
            board.Pile(cascade).Update();
        }

        board.SmartDragUpdate();
    }
}
