using System.ComponentModel;
using System.Globalization;

namespace Solitaire.Core.Engine;

/// <summary>
/// One playing card of a board's deck. A card holds no list: it belongs to the pile its
/// <see cref="cardList"/> names, at position <see cref="Z"/> (0 = bottom), and
/// <see cref="ChildCard"/> is the card lying directly on it.
/// </summary>
public class Card : IModel
{
    /// <summary>Card code: rank then suit, two digits each ("0002" is the ace of hearts).</summary>
    public string Name = "";

    /// <summary>Holder's label; every board card says "You" and nothing reads it.</summary>
    public string Owner = "You";

    /// <summary>The pile the card is in, or none.</summary>
    public CardPile? cardList;

    /// <summary>Position in the pile, 0 = bottom; -1 after removal from a pile.</summary>
    public int Z;

    /// <summary>The card lying directly on this one in the same pile; none for the top card.</summary>
    public Card? ChildCard;

    /// <summary>Whether the player may pick this card up.</summary>
    public bool okToDrag = true;

    /// <summary>Rank 0 (ace) to 12 (king).</summary>
    public int cardNumber;

    /// <summary>Suit 0 clubs, 1 spades, 2 hearts, 3 diamonds.</summary>
    public int cardType;

    public bool isSelected;

    public bool showFront = true;

    public Card()
    {
    }

    /// <summary>Makes the card of rank <paramref name="cardNum"/> and suit <paramref name="cardT"/>.</summary>
    public Card(int cardNum, int cardT, bool isFaceUp)
        : this()
    {
        Name = FormatCode(cardNum, cardT);
        cardNumber = cardNum;
        cardType = cardT;
        showFront = isFaceUp;
    }

    // Part of the model contract; the board subscribes, but no operation of a card raises it.
#pragma warning disable CS0067
    public event PropertyChangedEventHandler? PropertyChanged;
#pragma warning restore CS0067

    public CardPile? CardList
    {
        get => cardList;
        set => cardList = value;
    }

    public bool AllowDrag
    {
        get => okToDrag;
        set => okToDrag = value;
    }

    public bool IsDragable
    {
        get => okToDrag;
        set => okToDrag = value;
    }

    public bool IsHitTestVisible
    {
        get => okToDrag;
        set => okToDrag = value;
    }

    public bool IsSelected
    {
        get => isSelected;
        set => isSelected = value;
    }

    public bool ShowFront
    {
        get => showFront;
        set => showFront = value;
    }

    /// <summary>True for clubs and spades, false for hearts and diamonds.</summary>
    public bool IsBlack => cardType is 0 or 1;

    /// <summary>The card code of a rank and suit: "{0:00}{1:00}".</summary>
    public static string FormatCode(int rank, int suit) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}{1:00}", rank, suit);

    /// <summary>
    /// The card's text form: rank and suit in decimal without leading zeros ("123" for the king of
    /// diamonds). Used only as a change-notification name; never parsed.
    /// </summary>
    public override string ToString() =>
        cardNumber.ToString(CultureInfo.InvariantCulture) + cardType.ToString(CultureInfo.InvariantCulture);
}
