using Solitaire.Core.Engine;

namespace Solitaire.Core.Solver;

/// <summary>
/// Plays a solution on a real board through the player's own operations
/// (<see cref="GameBoardModel.TryToPlayCardOnPile"/> and <see cref="GameBoardModel.DrawCardToSteamPile"/>),
/// so the board's rules, not the solver's, judge every step.
/// </summary>
public static class SolutionReplay
{
    /// <summary>
    /// Deals the level on a started simulation board whose automatic finish runs at once on the
    /// calling thread, plays the moves and tells whether the game ended as won ("GameOverWin").
    /// </summary>
    public static bool WinsLevel(int level, int drawCount, IReadOnlyList<SolverMove> moves)
    {
        var board = new GameBoardModel(level, drawCount, isSimulation: true, ImmediateServices);
        board.StartGame();
        return Wins(board, moves);
    }

    /// <summary>
    /// The services of a board for replaying solutions: the automatic finish runs to its end on the
    /// thread of the move that starts it, without pauses.
    /// </summary>
    public static GameBoardServices ImmediateServices { get; } = new()
    {
        Pause = (_, _) => Task.CompletedTask,
        RunFinish = work => work(CancellationToken.None),
    };

    /// <summary>
    /// Plays the moves on the board as they stand and tells whether it reached "GameOverWin". Every
    /// step must be one the player could make: a tap on the stock of the kind named (a draw while the
    /// stock holds cards, a turn-over when it is empty), or a draggable card taken from the pile named
    /// and landing on the pile named. The first step that is not stops the replay with false. Moves
    /// after the game has ended (the automatic finish may play the last cards) are not needed.
    /// </summary>
    public static bool Wins(GameBoardModel board, IReadOnlyList<SolverMove> moves)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(moves);
        foreach (var move in moves)
        {
            if (board.GameState == GameStates.GameOverWin)
            {
                return true;
            }

            if (move.Kind != SolverMoveKind.Move)
            {
                var stockHoldsCards = board.pileDraw.Count > 0;
                if (stockHoldsCards != (move.Kind == SolverMoveKind.Draw))
                {
                    return false;
                }

                board.DrawCardToSteamPile();
                continue;
            }

            var card = board.GetCardByCode(move.Card);
            var pile = board.GetCardPileByName(move.To);
            if (card is null || pile is null || card.cardList?.Name != move.From || !card.showFront || !card.okToDrag)
            {
                return false;
            }

            if (!board.TryToPlayCardOnPile(pile, card) || (card.cardList != pile && board.GameState != GameStates.GameOverWin))
            {
                return false;
            }
        }

        return board.GameState == GameStates.GameOverWin;
    }
}
