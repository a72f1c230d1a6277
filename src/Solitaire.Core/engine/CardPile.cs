using System.Collections;
using System.ComponentModel;

namespace Solitaire.Core.Engine;

/// <summary>
/// A pile of cards. A pile keeps no list of its own: all piles of a board share the board's
/// <see cref="AllCards"/>, and a card is in this pile exactly when its <see cref="Card.cardList"/>
/// is this pile. Every query filters the shared list and orders it by <see cref="Card.Z"/>
/// (a stable order), so a card's pile and position are the single source of truth.
/// </summary>
public class CardPile : IEnumerable<Card>
{
    public const string CollectionName = "Collection";

    public CardPile()
        : this("CardListNoName")
    {
    }

    public CardPile(string name)
    {
        Name = name;
    }

    /// <summary>A pile of a board, named by its text form in the log.</summary>
    public CardPile(PileId id)
        : this(PileTable.NameOf(id))
    {
        Id = id;
    }

    /// <summary>Which pile of its board this is; none for a pile outside a board.</summary>
    public PileId? Id { get; }

    /// <summary>Pile name ("pr1" to "pr7", "pl1" to "pl4", "pd", "ps" on a board).</summary>
    public string Name { get; set; }

    /// <summary>The board's list of all cards, shared by every pile of the board.</summary>
    public List<Card> AllCards { get; set; } = [];

    public event PropertyChangedEventHandler? PropertyChanged;

    public event PropertyChangedEventHandler? CollectionChanged;

    /// <summary>A new list of this pile's cards, bottom first. Later moves do not change it.</summary>
    public List<Card> Cards
    {
        get
        {
            var result = new List<Card>(16);
            foreach (var card in AllCards)
            {
                if (card.cardList == this)
                {
                    InsertByZ(result, card);
                }
            }

            return result;
        }
    }

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var card in AllCards)
            {
                if (card.cardList == this)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The card whose <see cref="Card.Z"/> equals <paramref name="index"/>, or none.</summary>
    public Card? this[int index]
    {
        get
        {
            foreach (var card in AllCards)
            {
                if (card.cardList == this && card.Z == index)
                {
                    return card;
                }
            }

            return null;
        }
    }

    /// <summary>The card with the highest position, or none for an empty pile.</summary>
    public Card? TopCard
    {
        get
        {
            Card? top = null;
            foreach (var card in AllCards)
            {
                // ">=" keeps the last of equal positions, as the stable ordering would.
                if (card.cardList == this && (top is null || card.Z >= top.Z))
                {
                    top = card;
                }
            }

            return top;
        }
    }

    /// <summary>The position of a card of this pile.</summary>
    /// <exception cref="InvalidOperationException">The card is not in this pile.</exception>
    public int IndexOf(Card card)
    {
        if (card is null || card.cardList != this || !AllCards.Contains(card))
        {
            throw new InvalidOperationException($"The card is not in pile {Name}.");
        }

        return card.Z;
    }

    /// <summary>Puts a card on top of this pile, taking it from wherever it is. A missing card is ignored.</summary>
    public void Add(Card? card)
    {
        if (card is null)
        {
            return;
        }

        card.cardList?.Remove(card);

        // A pile built on its own starts with an empty list; a card added to it joins that list.
        if (!AllCards.Contains(card))
        {
            AllCards.Add(card);
        }

        var top = TopCard;
        var count = Count;
        if (top is not null)
        {
            top.ChildCard = card;
        }

        card.cardList = this;
        card.Z = count;
        OnPropertyChanged(CollectionName);
    }

    /// <summary>Takes a card out of this pile and renumbers the rest. Callers pass only member cards.</summary>
    public void Remove(Card? card)
    {
        if (card is null)
        {
            return;
        }

        card.cardList = null;
        card.ChildCard = null;
        card.Z = -1;

        Card? previous = null;
        var z = 0;
        foreach (var remaining in Cards)
        {
            remaining.Z = z++;
            remaining.ChildCard = null;
            if (previous is not null)
            {
                previous.ChildCard = remaining;
            }

            previous = remaining;
        }

        OnPropertyChanged(CollectionName);
    }

    /// <summary>Takes the top card off the pile; none when the pile is empty.</summary>
    public Card? Draw()
    {
        var top = TopCard;
        if (top is null)
        {
            return null;
        }

        Remove(top);
        OnPropertyChanged(CollectionName);
        return top;
    }

    /// <summary>Exchanges two cards' positions. The <see cref="Card.ChildCard"/> links are left alone.</summary>
    public void SwapCard(Card card1, Card card2)
    {
        (card1.Z, card2.Z) = (card2.Z, card1.Z);
        OnPropertyChanged(CollectionName);
    }

    /// <summary>
    /// Shuffles the pile with the deal generator, in the order <see cref="Dealer.Shuffle"/> gives
    /// cards at positions 0 to n-1. Every numbered deal depends on this exact sequence.
    /// </summary>
    public void Shuffle(int seed)
    {
        var cards = Cards.ToArray();
        Dealer.Shuffle(cards, seed);
        OnPropertyChanged(CollectionName);
    }

    /// <summary>Raises <see cref="PropertyChanged"/>, then <see cref="CollectionChanged"/>, with the name.</summary>
    public void OnPropertyChanged(string name)
    {
        var args = new PropertyChangedEventArgs(name);
        PropertyChanged?.Invoke(this, args);
        CollectionChanged?.Invoke(this, args);
    }

    /// <summary>May this card, with the run lying on it, be put on this pile? The base pile accepts anything.</summary>
    public virtual bool IsLegalDrop(Card? card) => true;

    /// <summary>Tidies the pile after a move; the base pile does nothing.</summary>
    public virtual void Update()
    {
    }

    public virtual IEnumerator<Card> GetEnumerator() => Cards.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    // Stable insertion by position: equal positions keep list order.
    private static void InsertByZ(List<Card> sorted, Card card)
    {
        var index = sorted.Count;
        while (index > 0 && sorted[index - 1].Z > card.Z)
        {
            index--;
        }

        sorted.Insert(index, card);
    }
}
