/*
 * Checks the rule that a ranked game may not undo a step that showed a card, while an unranked
 * game may. Moves are played on a simulated board of level 1102, and the tests look at the board's
 * text, its log, the undo count and the message. The rule is also tested alone on lists of record
 * codes. One test plays the same steps through the board and through the verifier, since a game
 * the board allows must not be refused later.
 */
using Solitaire.Core.Engine;
using Solitaire.Core.Online;
using Solitaire.Core.Tests.Engine;

namespace Solitaire.Core.Tests.Online;

public sealed class RankedUndoTests
{
    /// <summary>A ranked board of level 1102 with recording on and a start record, as the match makes it (without the global records).</summary>
    private static GameBoardModel Board(bool ranked)
    {
        var board = TestBoards.New(Level1102Game.Level, Level1102Game.DrawCount, isSimulation: true);
        board.UndoKeepsShownCards = ranked;
        // The log starts like that of a real match. The verifier refuses a game without a start
        // record, and the rule has to look past this record.
        board.GameLog.Add(SolitaireEvent.StartGame, "1102", "3", "");
        return board;
    }

    /// <summary>
    /// A draw shows a card by itself and ends the log with its own record. Moving 0902 to pr7 turns
    /// up the card beneath it, which adds a ShowFront record after the move.
    /// </summary>
    [Theory]
    [InlineData("d", SolitaireEvent.DrawCardToSteamPile)]
    [InlineData("0902>pr7", SolitaireEvent.ShowFront)]
    public void RankedUndoRefusesToHideAShownCard(string step, string lastRecord)
    {
        var board = Board(ranked: true);
        Assert.True(Level1102Game.Play(board, step));
        Assert.Equal(lastRecord, board.GameLog.Items[^1].Event);
        // Text and record count are taken before the undo, so a refusal that changed the board or
        // the log halfway would be noticed.
        var before = BoardText.Of(board);
        var records = board.GameLog.Items.Count;

        board.Undo();

        Assert.Equal(before, BoardText.Of(board));
        Assert.Equal(records, board.GameLog.Items.Count);
        Assert.Equal(0, board.UndoCount);
        Assert.Equal(GameBoardModel.RankedUndoRefusedMessage, board.Message);
    }

    [Fact]
    public void RankedUndoStillTakesBackAMoveThatShowedNothing()
    {
        var board = Board(ranked: true);
        foreach (var step in new[] { "0902>pr7", "d", "0800>pr1" })
        {
            Assert.True(Level1102Game.Play(board, step));
        }

        // The last step turned nothing up, so its move is the last record. The earlier draw and
        // the earlier shown card do not block the undo.
        Assert.Equal(SolitaireEvent.CardMoveTo, board.GameLog.Items[^1].Event);
        var card = board.Card("0800");

        board.Undo();

        Assert.Equal("ps", card.cardList!.Name);
        Assert.Equal(1, board.UndoCount);
        // The undone move has left the log, and the draw is last again. A second undo would
        // therefore meet the rule.
        Assert.Equal(SolitaireEvent.DrawCardToSteamPile, board.GameLog.Items[^1].Event);
    }

    [Fact]
    public void UnrankedUndoTakesBackADraw()
    {
        var board = Board(ranked: false);
        Assert.True(Level1102Game.Play(board, "d"));

        board.Undo();

        Assert.Equal(24, board.pileDraw.Count);
        Assert.Equal(1, board.UndoCount);
    }

    /// <summary>
    /// Just the last record counts, after start records and null entries are passed over. "sg cm
    /// sf" ends with a shown card and gives true, "sg cm sf ae" ends with another record and gives
    /// false, and "dc sg" still finds the draw.
    /// </summary>
    [Theory]
    [InlineData("sg", false)]
    [InlineData("sg dc", true)]
    [InlineData("sg cm sf", true)]
    [InlineData("sg cm", false)]
    [InlineData("sg dc fd", false)]
    [InlineData("sg cm sf ae", false)]
    [InlineData("dc sg", true)]
    [InlineData("sf null", true)]
    [InlineData("", false)]
    public void TheRuleLooksAtTheLastRecordBesideTheStartRecord(string codes, bool hides)
    {
        // Dropping empty entries turns the empty string into an empty log and not into a record
        // with an empty code.
        var log = codes.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(code => code == "null" ? null : new LogEvent(code, "", "", "", 0))
            .ToList();

        Assert.Equal(hides, RankedUndoRule.UndoWouldHideShownCard(log));
    }

    [Theory]
    [InlineData("d", true)]
    [InlineData("0902>pr7", true)]
    [InlineData("0902>pr7 d 0800>pr1", false)]
    public void TheBoardAndTheServicesVerificationApplyTheSameRule(string steps, bool refused)
    {
        var board = Board(ranked: true);
        foreach (var step in steps.Split(' '))
        {
            Assert.True(Level1102Game.Play(board, step));
        }

        // The log is serialized before Undo, which may remove a record from it. The added undo
        // record has time 0 at first; Paced then gives each line its index as its time, so that
        // the verifier finds no fault with the speed or order.
        var played = Paced(board.GameLog.Serialize() + "ud;0;;;\n");
        board.Undo();
        var verdict = RankedGameVerifier.Verify(new RankedGameClaim(1102, played, "Quit", 0), null);

        Assert.Equal(refused, board.Message == GameBoardModel.RankedUndoRefusedMessage);
        Assert.Equal(refused, !verdict.IsAccepted);
        // The reason is cut before the record number, which differs between the cases. An accepted
        // game has an empty reason, and splitting that gives an empty string again.
        Assert.Equal(refused ? "undo of a shown card" : "", verdict.Reason.Split(" at record")[0]);
    }

    /// <summary>The log with its records one second apart, as a person plays.</summary>
    private static string Paced(string log) => string.Concat(
        log.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select((line, index) => string.Join(';', line.Split(';').Select((field, column) => column == 1 ? index.ToString(System.Globalization.CultureInfo.InvariantCulture) : field)) + "\n"));
}
