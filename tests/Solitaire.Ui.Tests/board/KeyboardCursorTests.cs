/*
 * Checks KeyboardCursor against a real board model, without a screen: key presses go in, and the
 * returned CursorOutcome, the cursor's pile, depth and held card, and the board's piles are
 * compared. The cursor moves over two rows, with stock, waste and foundations above the seven
 * cascades. Select picks up, drops or draws, and Cancel lets go of a held card. Dealt gives every
 * test case a fresh board and cursor, so no moves carry over.
 */
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Ui.Tests.Board;

// Level 1102: pr1 10♦; pr4 ends 10♥; pr7 ends J♠ on face-down cards; the stock holds 24 cards.
public sealed class KeyboardCursorTests
{
    private const string TenOfHearts = "0902";
    private const string TenOfDiamonds = "0903";
    private const string JackOfSpades = "1001";

    // L, R, U, D: arrows; T: Tab. The cursor starts on the first cascade.
    [Theory]
    [InlineData("", "pr1")]
    [InlineData("R", "pr2")]
    [InlineData("L", "pr7")]
    [InlineData("RRRRRRR", "pr1")]
    [InlineData("U", "pd")]
    [InlineData("RU", "ps")]
    [InlineData("RRU", "ps")]
    [InlineData("RRRU", "pl1")]
    [InlineData("LU", "pl4")]
    [InlineData("UR", "ps")]
    [InlineData("URR", "pl1")]
    [InlineData("LUR", "pd")]
    [InlineData("ULL", "pl3")]
    [InlineData("UD", "pr1")]
    [InlineData("LUD", "pr7")]
    [InlineData("URD", "pr2")]
    [InlineData("T", "pr2")]
    [InlineData("LT", "pd")]
    [InlineData("LTTT", "pl1")]
    [InlineData("UTTTTTT", "pr1")]
    public void ArrowsAndTabMoveTheCursorOverTheTwoRowsOfPiles(string keys, string pile)
    {
        var (_, cursor) = Dealt();

        // Both rows wrap: seven rights from pr1 come back to pr1, and left from the stock is pl4.
        // Up goes to the pile above, with pr2 and pr3 both leading to the waste. Tab runs through
        // cascades and top row as one ring, so from pr7 it goes to the stock and from pl4 to pr1.
        foreach (var key in keys)
        {
            Assert.Equal(CursorOutcome.Moved, cursor.Press(Command(key)));
        }

        Assert.Equal(pile, cursor.Pile.Name);
        Assert.Null(cursor.Held);
    }

    [Fact]
    public void PickedUpCardDropsOnAPileThatTakesItAndIsRefusedByOneThatDoesNot()
    {
        var (board, cursor) = Dealt();

        Assert.Equal(TenOfDiamonds, cursor.Card?.Name);
        Assert.Equal(CursorOutcome.PickedUp, cursor.Press(CursorKey.Select));
        cursor.Press(CursorKey.Right);
        Assert.Equal(CursorOutcome.Refused, cursor.Press(CursorKey.Select));
        // A refused drop keeps the card in hand and leaves the model alone, so the player can go
        // on to another pile.
        Assert.Equal(TenOfDiamonds, cursor.Held?.Name);
        Assert.Same(board.pileRiver1, board.GetCardByCode(TenOfDiamonds)!.cardList);

        // Two lefts lead from pr2 over pr1 around to pr7, where the jack of spades takes the ten.
        cursor.Press(CursorKey.Left);
        cursor.Press(CursorKey.Left);
        Assert.Equal(CursorOutcome.Dropped, cursor.Press(CursorKey.Select));

        Assert.Null(cursor.Held);
        Assert.Same(board.pileRiver7, board.GetCardByCode(TenOfDiamonds)!.cardList);
        // The refused attempt is not counted as a move.
        Assert.Equal(1, board.MoveCount());
    }

    [Fact]
    public void DropOnTheCardsOwnPileSendsItToItsFirstLegalPlace()
    {
        var (board, cursor) = Dealt();
        // Three rights reach pr4, which ends in the ten of hearts.
        cursor.Press(CursorKey.Right);
        cursor.Press(CursorKey.Right);
        cursor.Press(CursorKey.Right);

        cursor.Press(CursorKey.Select);
        // Selecting the pile the card came from works like a tap: the ten goes to the jack on pr7
        // instead of being put back.
        Assert.Equal(CursorOutcome.Dropped, cursor.Press(CursorKey.Select));

        Assert.Same(board.pileRiver7, board.GetCardByCode(TenOfHearts)!.cardList);
    }

    [Fact]
    public void UpInACascadeWalksTheFaceUpRunBeforeLeavingForTheTopRow()
    {
        var (board, cursor) = Dealt();
        // These three presses move the ten of diamonds onto the jack, so pr7 ends in a face-up run
        // of two.
        cursor.Press(CursorKey.Select);
        cursor.Press(CursorKey.Left);
        cursor.Press(CursorKey.Select);

        Assert.Equal(TenOfDiamonds, cursor.Card?.Name);
        cursor.Press(CursorKey.Up);
        // Depth counts from the end of the pile: 0 is the ten, 1 the jack beneath it.
        Assert.Equal((1, JackOfSpades), (cursor.Depth, cursor.Card?.Name));
        Assert.Equal(CursorOutcome.PickedUp, cursor.Press(CursorKey.Select));
        Assert.Equal(JackOfSpades, cursor.Held?.Name);
        Assert.Equal(CursorOutcome.Cancelled, cursor.Press(CursorKey.Cancel));

        // Above the jack there are only face-down cards, so Up now leaves the cascade for pl4.
        // Coming back down starts at depth 0 again.
        cursor.Press(CursorKey.Up);
        Assert.Equal("pl4", cursor.Pile.Name);
        cursor.Press(CursorKey.Down);
        Assert.Equal(("pr7", 0, TenOfDiamonds), (cursor.Pile.Name, cursor.Depth, cursor.Card?.Name));
        Assert.Same(board.pileRiver7, board.GetCardByCode(JackOfSpades)!.cardList);
    }

    [Fact]
    public void SelectOnTheStockDrawsAndOnAnEmptyPileIsRefused()
    {
        var (board, cursor) = Dealt(drawCount: 3);
        cursor.Press(CursorKey.Up);

        Assert.Equal(CursorOutcome.Drew, cursor.Press(CursorKey.Select));
        // A draw of three takes the stock from 24 to 21.
        Assert.Equal((21, 3), (board.pileDraw.Count, board.pileSteam.Count));

        cursor.Press(CursorKey.Right);
        cursor.Press(CursorKey.Right);
        Assert.Equal("pl1", cursor.Pile.Name);
        Assert.Null(cursor.Card);
        Assert.Equal(CursorOutcome.Refused, cursor.Press(CursorKey.Select));
        // With nothing held, Cancel has nothing to undo and reports None rather than Cancelled.
        Assert.Equal(CursorOutcome.None, cursor.Press(CursorKey.Cancel));
    }

    [Fact]
    public void PointAtPutsTheCursorOnACardInsideARun()
    {
        var (board, cursor) = Dealt();
        cursor.Press(CursorKey.Select);
        cursor.Press(CursorKey.Left);
        cursor.Press(CursorKey.Select);
        // Moves the cursor off pr7 to pr1, so PointAt has to set both the pile and the depth.
        cursor.Press(CursorKey.Right);

        cursor.PointAt(board.GetCardByCode(JackOfSpades)!);

        Assert.Equal(("pr7", 1, JackOfSpades), (cursor.Pile.Name, cursor.Depth, cursor.Card?.Name));
    }

    /// <summary>
    /// Tab, written T, has no arm of its own and falls to the last one, as would any other letter.
    /// </summary>
    private static CursorKey Command(char key) => key switch
    {
        'L' => CursorKey.Left,
        'R' => CursorKey.Right,
        'U' => CursorKey.Up,
        'D' => CursorKey.Down,
        _ => CursorKey.Next,
    };

    private static (GameBoardModel Board, KeyboardCursor Cursor) Dealt(int drawCount = 1)
    {
        // Level 1102 fixes the deal that the expected piles and cards depend on. The game is
        // started before the cursor is made, so the cursor begins on dealt piles.
        var board = new GameBoardModel(1102, drawCount, isSimulation: true);
        board.StartGame();
        return (board, new KeyboardCursor(board));
    }
}
