namespace Solitaire.Core.Engine;

/// <summary>
/// A computer player of Klondike. It plays a <see cref="GameBoardModel"/> through the operations a
/// person uses (<see cref="GameBoardModel.TryToPlayCardOnPile"/> for a drag or a tap, and
/// <see cref="GameBoardModel.DrawCardToSteamPile"/> for a tap on the stock), so the board checks
/// every move and writes the game's event log as for a person.
/// </summary>
/// <remarks>
/// <para>It sees what a person sees: the face-up cards of the cascades, how many cards lie face down
/// under them, the top card of the waste and of each foundation, and how high the stock and the
/// waste are. It never reads a face-down card or the order of the stock, so two boards that differ
/// only in their face-down cards get the same decisions until a differing card turns up.</para>
/// <para>Each decision ranks the legal moves by fixed Klondike rules of thumb (below) and breaks ties
/// between equally ranked moves with its own seeded generator, so a game is reproducible from the
/// level, the draw count and the seed, and different seeds play a deal differently.</para>
/// <para>Ranking, best first: a foundation move that can never be regretted (aces, twos, and a card
/// whose two lower cards of the other colour are home); a move that turns up a face-down card, from
/// the cascade with most face-down cards first; the waste's card into the cascades; another
/// foundation move; emptying a cascade when a king waits for it; moving part of a run to free a card
/// for its foundation; a tap on the stock. Moves that only shuffle runs between cascades are never made.</para>
/// <para>The game stops when it is surely won (a started board then finishes it by itself), when no move
/// made progress through two turn-overs of the waste, after <see cref="IdleLimit"/> actions in a row
/// without progress, or after <see cref="ActionBudget"/> actions. Progress is a face-down card turned
/// up, a card sent home, or a card taken out of the stock and waste for good.</para>
/// <para>Not thread-safe: one player drives one board on one thread.</para>
/// </remarks>
public sealed class ComputerPlayer
{
    /// <summary>Actions (moves and taps on the stock) one game may take by default.</summary>
    public const int DefaultActionBudget = 1500;

    /// <summary>Actions in a row without progress one game may take by default.</summary>
    public const int DefaultIdleLimit = 300;

    private const int SafeFoundationRank = 1000;
    private const int RevealToFoundationRank = 900;
    private const int RevealRank = 800;
    private const int WasteToCascadeRank = 600;
    private const int WasteToFoundationRank = 550;
    private const int FoundationRank = 500;
    private const int EmptyForKingRank = 400;
    private const int FreeForFoundationRank = 300;
    private const int DrawRank = 100;
    private const int King = 12;

    private readonly GameBoardModel board;
    private readonly SubtractiveGenerator random;
    private readonly CardPile[] cascades = new CardPile[7];
    private readonly CardPile[] foundations = new CardPile[4];
    private readonly CardPile stock;
    private readonly CardPile waste;
    private readonly List<Card>[] faceUp = [[], [], [], [], [], [], []];
    private readonly int[] hidden = new int[7];
    private readonly int[] home = new int[4];
    private readonly List<ComputerMove> best = [];
    private int bestRank;
    private double attention = 1.0;
    private Card? wasteTop;
    private int wasteCount;
    private int stockCount;
    private int refillsSinceProgress;
    private int actionsSinceProgress;
    private (int Hidden, int Home, int Deck) lastProgress;

    /// <summary>A player for <paramref name="board"/> whose ties are broken by the generator of <paramref name="seed"/>.</summary>
    public ComputerPlayer(GameBoardModel board, int seed)
    {
        this.board = board ?? throw new ArgumentNullException(nameof(board));
        random = new SubtractiveGenerator(seed);
        for (var i = 0; i < PileTable.CascadeCount; i++)
        {
            cascades[i] = board.Pile(PileTable.Cascade(i));
        }

        for (var suit = 0; suit < PileTable.FoundationCount; suit++)
        {
            foundations[suit] = board.Pile(PileTable.Foundation(suit));
        }

        stock = board.Pile(PileId.Stock);
        waste = board.Pile(PileId.Waste);
        Look();
        lastProgress = Measure();
    }

    /// <summary>Most actions one game may take; reaching it ends the game as <see cref="ComputerGameOutcome.OutOfBudget"/>.</summary>
    public int ActionBudget { get; init; } = DefaultActionBudget;

    /// <summary>Most actions in a row without progress; reaching it ends the game as <see cref="ComputerGameOutcome.Looped"/>.</summary>
    public int IdleLimit { get; init; } = DefaultIdleLimit;

    /// <summary>
    /// The chance, from 0 to 1, that the player notices each possible card move when it looks at the
    /// board; 1 (the default) sees every move. Below 1 it plays like a person who overlooks moves now
    /// and then, which spreads the win rates of deals between easy and hard. Taps on the stock are
    /// always seen.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0 to 1 or not a number.</exception>
    public double Attention
    {
        get => attention;
        init
        {
            if (!(value is >= 0.0 and <= 1.0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Attention is a chance from 0 to 1.");
            }

            attention = value;
        }
    }

    /// <summary>The last action taken; none before the first.</summary>
    public ComputerMove? LastMove { get; private set; }

    /// <summary>How the game stands; <see cref="ComputerGameOutcome.Playing"/> until it stops.</summary>
    public ComputerGameOutcome Outcome { get; private set; }

    /// <summary>Actions taken: card moves plus taps on the stock.</summary>
    public int Actions { get; private set; }

    /// <summary>Card moves made (each one "cm" record).</summary>
    public int CardMoves { get; private set; }

    /// <summary>Draws from the stock (each one "dc" record).</summary>
    public int Draws { get; private set; }

    /// <summary>Turn-overs of the waste into the stock (each one "fd" record).</summary>
    public int Refills { get; private set; }

    /// <summary>Plays until the game stops and returns how it ended.</summary>
    public ComputerGameOutcome Play()
    {
        while (Step() == ComputerGameOutcome.Playing)
        {
        }

        return Outcome;
    }

    /// <summary>Takes one action, or decides that the game is over; returns how the game stands afterwards.</summary>
    public ComputerGameOutcome Step()
    {
        if (Outcome != ComputerGameOutcome.Playing)
        {
            return Outcome;
        }

        Look();
        NoteProgress();
        Outcome = Judge();
        if (Outcome != ComputerGameOutcome.Playing)
        {
            return Outcome;
        }

        if (Choose() is not { } move)
        {
            return Outcome = ComputerGameOutcome.Stuck;
        }

        Perform(move);
        return Outcome;
    }

    /// <summary>
    /// The action the player would take now, without taking it (it does draw from the tie-break
    /// generator); none when nothing can be done. Reads only what a person sees.
    /// </summary>
    public ComputerMove? ChooseMove()
    {
        Look();
        return Choose();
    }

    private ComputerMove? Choose()
    {
        best.Clear();
        bestRank = int.MinValue;
        var anEmptyCascade = HasEmptyCascade();
        var aKingWaits = KingWaits();

        for (var source = 0; source < 7; source++)
        {
            var run = faceUp[source];
            for (var k = 0; k < run.Count; k++)
            {
                var card = run[k];
                if (!card.okToDrag)
                {
                    continue;
                }

                var isTop = k == run.Count - 1;
                var uncovers = k == 0 && hidden[source] > 0;
                if (isTop && home[card.cardType] == card.cardNumber)
                {
                    Offer(
                        IsSafeHome(card) ? SafeFoundationRank : uncovers ? RevealToFoundationRank + hidden[source] : FoundationRank,
                        card,
                        foundations[card.cardType]);
                }

                for (var target = 0; target < 7; target++)
                {
                    if (target == source || !Accepts(target, card))
                    {
                        continue;
                    }

                    if (uncovers)
                    {
                        Offer(RevealRank + hidden[source], card, cascades[target]);
                    }
                    else if (k == 0)
                    {
                        // The run already lies at the bottom of its cascade: moving it only empties the cascade,
                        // which is worth it for a king that is waiting, and never for a king itself.
                        if (card.cardNumber != King && aKingWaits && !anEmptyCascade && faceUp[target].Count > 0)
                        {
                            Offer(EmptyForKingRank, card, cascades[target]);
                        }
                    }
                    else if (faceUp[target].Count > 0 && home[run[k - 1].cardType] == run[k - 1].cardNumber)
                    {
                        Offer(FreeForFoundationRank, card, cascades[target]);
                    }
                }
            }
        }

        if (wasteTop is { okToDrag: true } top)
        {
            if (home[top.cardType] == top.cardNumber)
            {
                Offer(IsSafeHome(top) ? SafeFoundationRank : WasteToFoundationRank, top, foundations[top.cardType]);
            }

            for (var target = 0; target < 7; target++)
            {
                if (Accepts(target, top))
                {
                    Offer(WasteToCascadeRank, top, cascades[target]);
                }
            }
        }

        if (stockCount + wasteCount > 0)
        {
            Offer(DrawRank, null, stock);
        }

        return best.Count switch
        {
            0 => null,
            1 => best[0],
            _ => best[random.Next(best.Count)],
        };
    }

    private ComputerGameOutcome Judge()
    {
        if (board.GameState == GameStates.GameOverWin || IsSurelyWon())
        {
            return ComputerGameOutcome.Won;
        }

        if (Actions >= ActionBudget)
        {
            return ComputerGameOutcome.OutOfBudget;
        }

        if (actionsSinceProgress >= IdleLimit)
        {
            return ComputerGameOutcome.Looped;
        }

        return refillsSinceProgress >= 2 ? ComputerGameOutcome.Stuck : ComputerGameOutcome.Playing;
    }

    private void Perform(ComputerMove move)
    {
        Actions++;
        LastMove = move;
        if (move.Card is not { } card)
        {
            if (stockCount == 0)
            {
                Refills++;
                refillsSinceProgress++;
            }
            else
            {
                Draws++;
            }

            board.DrawCardToSteamPile();
        }
        else
        {
            if (!board.TryToPlayCardOnPile(move.Target, card) || card.cardList != move.Target)
            {
                DiagnosticLog.Warning($"The board refused the computer player's move {move}");
                Outcome = ComputerGameOutcome.Refused;
                return;
            }

            CardMoves++;
        }

        actionsSinceProgress++;
    }

    // Called with a fresh look after each action: progress forgives the actions and turn-overs before it.
    private void NoteProgress()
    {
        var now = Measure();
        if (now.Hidden < lastProgress.Hidden || now.Home > lastProgress.Home || now.Deck < lastProgress.Deck)
        {
            refillsSinceProgress = 0;
            actionsSinceProgress = 0;
        }

        lastProgress = now;
    }

    private void Offer(int rank, Card? card, CardPile target)
    {
        // An inattentive player overlooks card moves now and then, never the stock.
        if (card is not null && attention < 1.0 && random.NextDouble() >= attention)
        {
            return;
        }

        if (rank < bestRank)
        {
            return;
        }

        if (rank > bestRank)
        {
            bestRank = rank;
            best.Clear();
        }

        best.Add(new ComputerMove(card, target));
    }

    // One pass over the board's cards; face-down cards are only counted, never identified. The player
    // reads the cards directly, so it plays on the board's own thread.
    private void Look()
    {
        board.Owner.Check();
        for (var i = 0; i < 7; i++)
        {
            faceUp[i].Clear();
            hidden[i] = 0;
        }

        Array.Clear(home);
        wasteTop = null;
        wasteCount = 0;
        stockCount = 0;
        foreach (var card in board.AllCards)
        {
            var pile = card.cardList;
            if (pile == stock)
            {
                stockCount++;
            }
            else if (pile == waste)
            {
                wasteCount++;
                if (wasteTop is null || card.Z >= wasteTop.Z)
                {
                    wasteTop = card;
                }
            }
            else if (Array.IndexOf(cascades, pile) is var column and >= 0)
            {
                if (card.showFront)
                {
                    InsertByPosition(faceUp[column], card);
                }
                else
                {
                    hidden[column]++;
                }
            }
            else if (Array.IndexOf(foundations, pile) is var suit and >= 0)
            {
                home[suit]++;
            }
        }
    }

    private static void InsertByPosition(List<Card> cards, Card card)
    {
        var index = cards.Count;
        while (index > 0 && cards[index - 1].Z > card.Z)
        {
            index--;
        }

        cards.Insert(index, card);
    }

    // From the last look.
    private (int Hidden, int Home, int Deck) Measure() => (hidden.Sum(), home.Sum(), stockCount + wasteCount);

    private bool Accepts(int target, Card card)
    {
        var up = faceUp[target];
        if (up.Count == 0)
        {
            return hidden[target] == 0 && card.cardNumber == King;
        }

        // A cascade never takes an ace, not even on a two of the other colour.
        var top = up[^1];
        return card.cardNumber > 0 && top.IsBlack != card.IsBlack && top.cardNumber == card.cardNumber + 1;
    }

    // A card is safe to send home when every card that could still be laid on it there is home
    // already: both cards one rank lower of the other colour (aces and twos are always safe).
    private bool IsSafeHome(Card card)
    {
        if (card.cardNumber <= 1)
        {
            return true;
        }

        var first = card.IsBlack ? 2 : 0;
        return home[first] >= card.cardNumber && home[first + 1] >= card.cardNumber;
    }

    // What the board's auto-complete waits for, seen from the last look.
    private bool IsSurelyWon() => stockCount + wasteCount == 0 && hidden.Sum() == 0;

    private bool HasEmptyCascade()
    {
        for (var i = 0; i < 7; i++)
        {
            if (hidden[i] == 0 && faceUp[i].Count == 0)
            {
                return true;
            }
        }

        return false;
    }

    private bool KingWaits()
    {
        if (wasteTop is { cardNumber: King })
        {
            return true;
        }

        for (var i = 0; i < 7; i++)
        {
            if (hidden[i] > 0 && faceUp[i].Count > 0 && faceUp[i][0].cardNumber == King)
            {
                return true;
            }
        }

        return false;
    }
}
