/*
 * Checks that taking a foundation's top card back to a cascade frees the card beneath it, for both
 * draw counts.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public class FoundationPickUpTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AfterAFoundationsTopCardIsTakenBackTheCardUnderItCanBePickedUpAndTakenBackToo(int drawCount)
    {
        var board = new GameBoardModel(1102, drawCount, isSimulation: true);
        board.StartGame();
        board.Arrange(
            ("pl4", "0003+ 0103+ 0203+ 0303+ 0403+ 0503+ 0603+"),
            ("pr1", "1200+ 1102+ 1001+ 0903+ 0800+ 0702+ 0601+"),
            ("pr2", "0700+"));
        // Covered by 0603, this card is locked; the moves below must unlock it, and then 0403, one
        // step at a time.
        Assert.False(board.Card("0503").okToDrag);

        Assert.True(board.TryToPlayCardOnPile(board.Pile("pr2"), board.Card("0603")));

        Assert.True(board.Card("0503").okToDrag);
        Assert.True(board.TryToPlayCardOnPile(board.Pile("pr1"), board.Card("0503")));
        Assert.Equal("pr1", board.Card("0503").cardList?.Name);
        Assert.True(board.Card("0403").okToDrag);
    }
}
