using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>Boards on a manual clock whose automatic finish sleeps in virtual time.</summary>
internal static class TestBoards
{
    public static GameBoardServices Services(ManualClock clock, Action<Exception>? reportError = null) => new()
    {
        Clock = clock,
        Sleep = clock.Advance,
        PickRandomLevel = () => 4321,
        ReportError = reportError,
    };

    public static GameBoardModel New(int level = 1102, int drawCount = 3, ManualClock? clock = null, bool isSimulation = false) =>
        new(level, drawCount, isSimulation, Services(clock ?? new ManualClock()));

    public static Card Card(this GameBoardModel board, string code) => board.GetCardByCode(code)!;

    public static CardPile Pile(this GameBoardModel board, string name) => board.GetCardPileByName(name)!;

    /// <summary>Records every notification name, from any thread.</summary>
    public static List<string> Notices(this GameBoardModel board)
    {
        var names = new List<string>();
        board.PropertyChanged += (_, e) =>
        {
            lock (names)
            {
                names.Add(e.PropertyName!);
            }
        };
        return names;
    }

    /// <summary>
    /// Lays cards out by hand (outside the rules, recording off): each pile gets the listed codes
    /// bottom first, "+" face up and "-" face down; cards not listed stay where they are.
    /// </summary>
    public static void Arrange(this GameBoardModel board, params (string Pile, string Cards)[] layout)
    {
        lock (board.SyncRoot)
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

            foreach (var name in new[] { "pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7" })
            {
                board.Pile(name).Update();
            }

            board.SmartDragUpdate();
        }
    }
}
