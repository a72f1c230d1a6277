using System.Text;
using Solitaire.Core;
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;

namespace Solitaire.Desktop;

/// <summary>
/// Keeps a text file with the piles of the game on screen, rewritten whenever the game's log changes
/// and with each second of its clock ("seconds: N", the time played), so a script driving the window
/// from outside can check the model after each of its actions.
/// </summary>
internal sealed class BoardStateFile(string path) : Behaviour
{
    private GameBoardModel? shown;
    private int shownRecords = -1;
    private int shownUndos = -1;
    private int shownSeconds = -1;
    private string? shownMatch;

    /// <summary>The piles as lines "pr1: 0903+ …", bottom card first, then the log's record count and the undo count.</summary>
    public static string Describe(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        board.Owner.Check();
        var text = new StringBuilder();
        foreach (var id in PileTable.TextOrder)
        {
            text.Append(PileTable.NameOf(id)).Append(':');
            foreach (var card in board.Pile(id).Cards)
            {
                text.Append(' ').Append(card.Name).Append(card.showFront ? '+' : '-');
            }

            text.Append('\n');
        }

        text.Append("records: ").Append(board.GameLog.Items.Count).Append('\n');
        text.Append("undos: ").Append(board.UndoCount).Append('\n');
        text.Append("state: ").Append(board.GameState).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// A ranked match as the player's board (as <see cref="Describe"/>), then the line "opponent:" and
    /// the opponent's board the same way, then "match: " with its state, time left and both points.
    /// </summary>
    public static string DescribeMatch(GameChallenge match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var text = new StringBuilder(Describe(match.GameBoardModel1!));
        text.Append("opponent:\n").Append(Describe(match.GameBoardModel2!));
        text.Append("match: ").Append(match.GameState).Append(' ').Append(GameOnlineView.TimeLeftText(match.TimeElapsed))
            .Append(' ').Append(match.Player1Points).Append(' ').Append(match.Player2Points).Append('\n');
        return text.ToString();
    }

    protected override void Update()
    {
        if (Host.CurrentScreen is GameOnlineView { gameChallenge: { IsBuilt: true } match })
        {
            // The opponent's replay records nothing, so the text itself tells whether anything changed.
            var described = DescribeMatch(match);
            if (described != shownMatch)
            {
                shownMatch = described;
                Write(described);
            }

            return;
        }

        var board = (Host.CurrentScreen as GameView)?.gameBoard;
        if (board is null)
        {
            return;
        }

        var records = board.GameLog.Items.Count;
        var seconds = (int)Math.Max(0, board.ElapsedTime.TotalSeconds);
        if (ReferenceEquals(board, shown) && records == shownRecords && board.UndoCount == shownUndos && seconds == shownSeconds)
        {
            return;
        }

        shown = board;
        shownRecords = records;
        shownUndos = board.UndoCount;
        shownSeconds = seconds;
        Write(Describe(board) + "seconds: " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
    }

    private void Write(string text)
    {
        try
        {
            File.WriteAllText(path + ".tmp", text);
            File.Move(path + ".tmp", path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            DiagnosticLog.Exception("The board state file could not be written", exception);
        }
    }
}
