using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;
using Solitaire.Core.Tasks;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>
/// The game bar's word on the position in front of the player. After every change of the board its
/// piles are copied on the frame loop and solved on the thread pool with the short budget; the line
/// says "can be won" or "can no longer be won" once the solve settles it, and nothing while it runs or
/// when the budget ran out. The next change cancels the solve under way, and a result that comes back
/// for a position no longer on the board is thrown away. The deal as dealt takes the level catalogue's
/// stored verdict at once ("can be won", "cannot be won"); its solve still runs, for the winning line.
/// </summary>
public sealed class PositionVerdict
{
    private readonly TextLabel line;
    private readonly Device device;
    private readonly Func<Func<CancellationToken, Task>, FrameTask> startTask;
    private GameBoardModel? board;
    private CancellationTokenSource? solving;
    private bool changed;
    private string shownText = "";

    // Counts the positions judged: a result that comes back for an earlier one is stale.
    private int judged;

    public PositionVerdict(TextLabel line, Device device, Func<Func<CancellationToken, Task>, FrameTask> startTask)
    {
        this.line = line ?? throw new ArgumentNullException(nameof(line));
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.startTask = startTask ?? throw new ArgumentNullException(nameof(startTask));
    }

    /// <summary>What is known of the position now on the board; unknown while its solve runs.</summary>
    public SolverVerdict Verdict { get; private set; }

    /// <summary>A winning line from the position now on the board; null when none is known.</summary>
    public IReadOnlyList<SolverMove>? Solution { get; private set; }

    /// <summary>The frame task of the latest solve; null before the first.</summary>
    public FrameTask? SolveTask { get; private set; }

    /// <summary>The thread-pool work of the latest solve; null before it began.</summary>
    public Task<SolverResult>? Worker { get; private set; }

    /// <summary>
    /// The budget of one solve. Measured over 2,400 positions (300 levels, both draw counts, after 0 to 60
    /// steps of the computer player): the short budget settles 94 % of them, half within 0.2 ms, 99 % within
    /// 72 ms, the slowest in 133 ms; a budget of a million positions settles 95 % and takes up to 340 ms.
    /// </summary>
    public SolverLimits Limits { get; set; } = SolverLimits.Quick;

    /// <summary>Follows the board's changes from now on and judges its position at the next update.</summary>
    public void Watch(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Forget();
        this.board = board;
        board.Changed += OnBoardChanged;
        changed = true;
    }

    /// <summary>Stops following the board and cancels the solve under way.</summary>
    public void Forget()
    {
        Cancel();
        if (board is not null)
        {
            board.Changed -= OnBoardChanged;
            board = null;
        }
    }

    /// <summary>Judges the board's position anew when the board changed since the last update, and shows the latest verdict; on the frame loop.</summary>
    public void Update()
    {
        if (changed && board is { } current)
        {
            changed = false;
            Judge(current);
        }
        else if (board is { GameState: not GameStates.Game } && Verdict != SolverVerdict.Unknown)
        {
            // The win of the automatic finish is not a change of the piles.
            Show(SolverVerdict.Unknown, null);
        }

        line.Text = shownText;
    }

    /// <summary>
    /// Takes the rest of a winning line as the verdict on the position now on the board (the Demo played
    /// its first steps): no solve is needed, and one under way is cancelled.
    /// </summary>
    public void Keep(IReadOnlyList<SolverMove> rest)
    {
        ArgumentNullException.ThrowIfNull(rest);
        Cancel();
        changed = false;
        judged++;
        // Once the automatic finish has taken over, the game is being won and no line is left to play.
        var goesOn = board is { GameState: GameStates.Game };
        Show(goesOn ? SolverVerdict.Winnable : SolverVerdict.Unknown, goesOn && !board!.isAutoEnding ? rest : null);
    }

    private void OnBoardChanged(object? sender, BoardChange change) => changed = true;

    private void Cancel()
    {
        // Only cancelled, never disposed: the worker may still be reading its token.
        solving?.Cancel();
        solving = null;
    }

    private void Judge(GameBoardModel current)
    {
        Cancel();
        judged++;
        Show(SolverVerdict.Unknown, null);

        // A won game has nothing left to judge; one the automatic finish is ending is being won.
        if (current.GameState != GameStates.Game || current.isAutoEnding)
        {
            if (current.GameState == GameStates.Game)
            {
                Show(SolverVerdict.Winnable, null);
            }

            return;
        }

        if (!WasPlayed(current))
        {
            Show(Globals.Winnability.Of(current.LevelName, current.DrawCardCount), null);
        }

        var copy = SolverPosition.Of(current);
        var cancellation = solving = new CancellationTokenSource();
        var position = judged;
        SolveTask = startTask(closing => SolveAsync(copy, position, cancellation.Token, closing));
    }

    private async Task SolveAsync(SolverPosition copy, int position, CancellationToken next, CancellationToken closing)
    {
        if (next.IsCancellationRequested)
        {
            return;
        }

        var limits = Limits;
        SolverResult result;
        using (var either = CancellationTokenSource.CreateLinkedTokenSource(next, closing))
        {
            var token = either.Token;

            // A cancelled solve ends as unknown on its own; the task itself is never cancelled, so the
            // worker has always finished by the time the result is looked at.
            var worker = Worker = Task.Run(() => new KlondikeSolver().Solve(copy, limits, token), CancellationToken.None);
            result = await worker.ConfigureAwait(true);
        }

        if (position != judged || next.IsCancellationRequested)
        {
            return;
        }

        // A stored verdict on the deal stands when the short solve could not settle it.
        if (result.Verdict != SolverVerdict.Unknown || Verdict == SolverVerdict.Unknown)
        {
            Show(result.Verdict, result.Verdict == SolverVerdict.Winnable ? result.Moves : null);
        }
    }

    // The line itself changes in the frame's update, where the screen's widgets change: a text set in the
    // tasks' part of the frame came out of the window's drawing until something else redrew the bar.
    private void Show(SolverVerdict verdict, IReadOnlyList<SolverMove>? solution)
    {
        Verdict = verdict;
        Solution = solution is { Count: > 0 } ? solution : null;
        var played = board is null || WasPlayed(board);
        shownText = verdict switch
        {
            SolverVerdict.Winnable => LocalizationHelper.TextOf(device, "Solver.CanBeWon", "can be won"),
            SolverVerdict.NotWinnable when !played => LocalizationHelper.TextOf(device, "Solver.CannotBeWon", "cannot be won"),
            SolverVerdict.NotWinnable => LocalizationHelper.TextOf(device, "Solver.CanNoLongerBeWon", "can no longer be won"),
            _ => "",
        };
    }

    private static bool WasPlayed(GameBoardModel board) =>
        board.GameLog.Items.Exists(record => record?.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile);
}
