using System.Globalization;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Core.Solver;
using Solitaire.Ui.Localization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Shell;

/// <summary>
/// The verdict on a game left unwon: whether its deal could have been won from the start (the
/// packaged winnability, else a short solve) and from the position the player stopped in (a short
/// solve of a copy taken when the game screen closed). The solves run on the thread pool; the
/// screen that shows the verdict awaits them from its frame task, so no frame waits.
/// </summary>
public sealed class LostGameVerdict
{
    private LostGameVerdict(int level, int drawCount, SolverPosition position)
    {
        Level = level;
        DrawCount = drawCount;
        Position = position;
    }

    /// <summary>The last game left unwon whose verdict no screen has shown yet; taken by the screen that shows it.</summary>
    public static LostGameVerdict? Pending { get; set; }

    public int Level { get; }

    public int DrawCount { get; }

    /// <summary>The piles as the player left them.</summary>
    public SolverPosition Position { get; }

    /// <summary>
    /// Keeps the game for a verdict when it ends unwon after at least one draw or move; a won game, or
    /// one never touched, leaves the last pending verdict as it is.
    /// </summary>
    public static void Record(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.GameState == GameStates.GameOverWin || board.IsSimulation || !WasPlayed(board))
        {
            return;
        }

        Pending = new LostGameVerdict(board.LevelName, board.DrawCardCount, SolverPosition.Of(board));
    }

    private static bool WasPlayed(GameBoardModel board) =>
        board.GameLog.Items.Exists(record => record?.Event is SolitaireEvent.CardMoveTo or SolitaireEvent.DrawCardToSteamPile);

    /// <summary>Takes the pending verdict, if any, so it is shown once.</summary>
    public static LostGameVerdict? Take()
    {
        var pending = Pending;
        Pending = null;
        return pending;
    }

    /// <summary>Settles both questions with the short budget; cancelling ends the solves as unknown.</summary>
    public async Task<(SolverVerdict FromStart, SolverVerdict FromStop)> SettleAsync(CancellationToken cancellation)
    {
        var fromStart = Globals.Winnability.Of(Level, DrawCount);
        if (fromStart == SolverVerdict.Unknown)
        {
            fromStart = await Task.Run(() => new KlondikeSolver().SolveLevel(Level, DrawCount, SolverLimits.Quick, cancellation).Verdict, cancellation).ConfigureAwait(true);
        }

        // A deal that could not be won at all could not be won from any position of it.
        if (fromStart == SolverVerdict.NotWinnable)
        {
            return (fromStart, SolverVerdict.NotWinnable);
        }

        var position = Position;
        var fromStop = await Task.Run(() => new KlondikeSolver().Solve(position, SolverLimits.Quick, cancellation).Verdict, cancellation).ConfigureAwait(true);
        return (fromStart, fromStop);
    }

    /// <summary>
    /// Shows "Checking…" on the line, settles both questions and then shows the verdict, unless the
    /// line was emptied meanwhile (the screen moved on from it).
    /// </summary>
    public async Task ShowInAsync(TextLabel line, Device device, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(line);
        line.Text = CheckingText(device);
        var (fromStart, fromStop) = await SettleAsync(cancellation).ConfigureAwait(true);
        cancellation.ThrowIfCancellationRequested();
        if (line.Text.Length > 0)
        {
            line.Text = Text(device, fromStart, fromStop);
        }
    }

    /// <summary>The two sentences of the verdict in the player's language.</summary>
    public string Text(Device device, SolverVerdict fromStart, SolverVerdict fromStop)
    {
        var start = fromStart switch
        {
            SolverVerdict.Winnable => ("Solver.FromStart.Winnable", "Level {0} could have been won from the start."),
            SolverVerdict.NotWinnable => ("Solver.FromStart.NotWinnable", "Level {0} could not have been won from the start."),
            _ => ("Solver.FromStart.Unknown", "Whether level {0} could have been won from the start is not known."),
        };
        var stop = fromStop switch
        {
            _ when fromStart == SolverVerdict.NotWinnable => ("Solver.FromStop.NeverWinnable", "So it could not be won from where you stopped either."),
            SolverVerdict.Winnable => ("Solver.FromStop.Winnable", "From where you stopped, it could still have been won."),
            SolverVerdict.NotWinnable => ("Solver.FromStop.NotWinnable", "From where you stopped, it could no longer be won."),
            _ => ("Solver.FromStop.Unknown", "From where you stopped, it was not settled in the time allowed."),
        };
        var first = string.Format(CultureInfo.CurrentCulture, LocalizationHelper.TextOf(device, start.Item1, start.Item2), Level);
        return first + " " + LocalizationHelper.TextOf(device, stop.Item1, stop.Item2);
    }

    /// <summary>The line shown while the solves run.</summary>
    public string CheckingText(Device device) =>
        string.Format(CultureInfo.CurrentCulture, LocalizationHelper.TextOf(device, "Solver.Checking", "Checking whether level {0} could have been won…"), Level);
}
