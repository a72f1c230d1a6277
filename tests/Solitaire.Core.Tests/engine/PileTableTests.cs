/*
 * Checks that PileTable and a dealt board agree on the ids, names and order of the thirteen piles.
 * The numeric value of a PileId is also its index in board.Piles, and its name is the text used in
 * log records, so a change to either breaks lookups or the reading of logs. The remaining tests
 * cover the edges: texts that name no pile and values outside the table.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class PileTableTests
{
    [Fact]
    public void EveryPileOfABoardIsItsTableEntryUnderTheLogsName()
    {
        var board = TestBoards.New();

        Assert.Equal(PileTable.Count, board.Piles.Count);
        foreach (var id in PileTable.Layout)
        {
            var pile = board.Pile(id);
            Assert.Equal(id, pile.Id);
            Assert.Same(pile, board.Piles[(int)id]);
            Assert.Same(pile, board.GetCardPileByName(PileTable.NameOf(id)));
            Assert.True(PileTable.TryParse(pile.Name, out var parsed));
            Assert.Equal(id, parsed);
        }

        // The named fields must be listed in the order of the ids, stock and waste first, because
        // they are compared with Piles position by position.
        CardPile[] fields =
        [
            board.pileDraw, board.pileSteam, board.pileRiver1, board.pileRiver2, board.pileRiver3, board.pileRiver4,
            board.pileRiver5, board.pileRiver6, board.pileRiver7, board.pileLake1, board.pileLake2, board.pileLake3, board.pileLake4,
        ];
        Assert.Equal(fields, board.Piles);
    }

    [Fact]
    public void TheTextsOfAWholeBoardListCascadesFoundationsStockAndWaste()
    {
        // TextOrder puts the stock and the waste last, while Layout, the order of the ids, puts
        // them first. The two must not be swapped.
        Assert.Equal(
            ["pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "pl3", "pl4", "pd", "ps"],
            PileTable.TextOrder.Select(PileTable.NameOf));
        Assert.Equal(["pd", "ps", "pr1", "pr2", "pr3", "pr4", "pr5", "pr6", "pr7", "pl1", "pl2", "pl3", "pl4"], PileTable.Layout.Select(PileTable.NameOf));
    }

    [Fact]
    public void EachFoundationIsForTheSuitOfItsPlace()
    {
        var board = TestBoards.New();

        for (var suit = 0; suit < PileTable.FoundationCount; suit++)
        {
            var id = PileTable.Foundation(suit);
            Assert.Equal(suit, PileTable.SuitOf(id));
            // Foundation and suit share one number, so suit 0, clubs, belongs on "pl1" and suit 3,
            // diamonds, on "pl4".
            Assert.Equal(suit, ((CardPile_Lake)board.Pile(id)).CardType);
        }

        for (var column = 0; column < PileTable.CascadeCount; column++)
        {
            Assert.Equal(column, PileTable.ColumnOf(PileTable.Cascade(column)));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("pr0")]
    [InlineData("pr8")]
    [InlineData("PR1")]
    [InlineData("pl5")]
    [InlineData(" pd")]
    public void NoOtherTextNamesAPile(string? name)
    {
        // Names must match exactly: upper case, a leading space or a number past the last pile is
        // refused, and the board's own lookup then returns null.
        Assert.False(PileTable.TryParse(name, out _));
        Assert.Null(TestBoards.New().GetCardPileByName(name));
    }

    [Fact]
    public void ValuesOutsideTheTableAreRefused()
    {
        // Ids run from 0 to 12 and columns from 0 to 6, so 13 and 7 are the first values past the
        // end.
        Assert.Throws<ArgumentOutOfRangeException>(() => PileTable.NameOf((PileId)13));
        Assert.Throws<ArgumentOutOfRangeException>(() => TestBoards.New().Pile((PileId)(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => PileTable.Cascade(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => PileTable.Foundation(-1));
        // Asking for the suit or column of a pile of another kind is a valid question and gives -1
        // instead of an exception.
        Assert.Equal(-1, PileTable.SuitOf(PileId.Cascade1));
        Assert.Equal(-1, PileTable.ColumnOf(PileId.Waste));
    }
}
