/*
 * Tests MoveHint.For, the advice on what to do next, by its kind, card and target pile. The small
 * cases build end positions with Arranged: three suits complete on pl2 to pl4 and the thirteen
 * clubs spread as the case needs. The last case lets the hints play a whole dealt game, carrying
 * each one out on the board until it is won.
 */
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

public sealed class MoveHintTests
{
    /// <summary>
    /// Each code is rank, suit and a face mark, from 0001+ to 1201+. Arranged turns the suit into 2
    /// or 3 by replacing 01+, and the plus sign keeps the rank in 0101+ from being replaced too.
    /// </summary>
    private static readonly string AllOtherSuitsHome = string.Join(' ', Enumerable.Range(0, 13).Select(rank => Card.FormatCode(rank, 1) + "+"));

    [Fact]
    public void AnAceOnACascadeIsSentHomeBeforeAnyDraw()
    {
        var board = Arranged(("pd", Clubs(1, 12, '-')), ("pr1", "0000+"));

        var hint = MoveHint.For(board);

        Assert.Equal((HintKind.Move, "0000", "pl1"), (hint.Kind, hint.Card?.Name, hint.Target?.Name));
    }

    [Fact]
    public void WithoutAUsefulCardMoveTheHintIsTheStock()
    {
        var board = Arranged(("pl1", Clubs(2, 12, '+')), ("pd", "0000-"), ("pr1", "0100+"));

        var hint = MoveHint.For(board);

        Assert.Equal((HintKind.Draw, null, "pd"), (hint.Kind, hint.Card, hint.Target?.Name));
    }

    [Fact]
    public void WithNothingToDrawAndNoMoveNoHintIsLeft()
    {
        // The ace lies face down under 0100 and the other 50 cards are on foundations, so there is
        // nothing to draw.
        var board = Arranged(("pl1", Clubs(2, 12, '+')), ("pr1", "0000- 0100+"));

        Assert.Equal(HintKind.None, MoveHint.For(board).Kind);
    }

    [Fact]
    public void AskingTwiceGivesTheSameHintAndChangesNothing()
    {
        var board = TestBoards.New(1102, 3);
        var before = BoardText.Records(board.GameLog);

        var first = MoveHint.For(board);
        var second = MoveHint.For(board);

        Assert.Equal(first, second);
        Assert.Equal(before, BoardText.Records(board.GameLog));
        Assert.Equal(24, board.pileDraw.Count);
    }

    [Fact]
    public void FollowingEveryHintWinsLevel48WithOneCardDraws()
    {
        var board = TestBoards.New(48, 1, isSimulation: true);
        board.StartGame();

        var moves = 0;
        // The limit of 400 steps ends a run of hints that goes round in circles, which the win
        // check below then fails.
        for (var step = 0; step < 400 && board.GameState != GameStates.GameOverWin; step++)
        {
            var hint = MoveHint.For(board);
            Assert.NotEqual(HintKind.None, hint.Kind);
            if (hint.Kind == HintKind.Draw)
            {
                board.DrawCardToSteamPile();
            }
            else
            {
                Assert.True(board.TryToPlayCardOnPile(hint.Target, hint.Card), $"the hint {hint.Card?.Name} to {hint.Target?.Name} is refused");
                moves++;
            }
        }

        Assert.Equal(GameStates.GameOverWin, board.GameState);
        Assert.All(board.AllCards, card => Assert.IsType<CardPile_Lake>(card.cardList));
        Assert.InRange(moves, 1, 52);
    }

    /// <summary>
    /// Both ends are included: from 1 to 12 gives twelve codes, 0100 to 1200.
    /// </summary>
    private static string Clubs(int from, int to, char face) =>
        string.Join(' ', Enumerable.Range(from, to - from + 1).Select(rank => Card.FormatCode(rank, 0) + face));

    // Spades, hearts and diamonds complete on their foundations; the clubs as listed.
    private static GameBoardModel Arranged(params (string Pile, string Cards)[] clubs)
    {
        var board = TestBoards.New();
        board.Arrange([
            ("pl2", AllOtherSuitsHome),
            ("pl3", AllOtherSuitsHome.Replace("01+", "02+", StringComparison.Ordinal)),
            ("pl4", AllOtherSuitsHome.Replace("01+", "03+", StringComparison.Ordinal)),
            .. clubs]);
        return board;
    }
}
