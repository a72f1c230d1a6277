using Solitaire.Core.Engine;

namespace Solitaire.Desktop.Tests;

public class BoardStateFileTests
{
    // The text scripts driving the window read after each action: changing it breaks them.
    private const string Level1102AfterOneDraw =
        "pr1: 0903+\n"
        + "pr2: 0002- 0603+\n"
        + "pr3: 0503- 0102- 0200+\n"
        + "pr4: 0703- 0900- 1200- 0902+\n"
        + "pr5: 0201- 1100- 1000- 1203- 0403+\n"
        + "pr6: 1202- 0001- 0502- 0602- 1101- 0803+\n"
        + "pr7: 0802- 0202- 1002- 0000- 0600- 0402- 1001+\n"
        + "pl1:\n"
        + "pl2:\n"
        + "pl3:\n"
        + "pl4:\n"
        + "pd: 0400- 0901- 0702- 0302- 1201- 0203- 0301- 0601- 0501- 0300- 0701- 0801- 0401- 0500- 0700- 1103- 0100- 1003- 1102- 0003- 0103-\n"
        + "ps: 0303+ 0101+ 0800+\n"
        + "records: 1\n"
        + "undos: 0\n"
        + "state: SetUp\n";

    [Fact]
    public void TheStateFileListsEveryPileBottomCardFirstThenTheCounts()
    {
        var board = new GameBoardModel(1102, 3, isSimulation: true);
        board.DrawCardToSteamPile();

        Assert.Equal(Level1102AfterOneDraw, BoardStateFile.Describe(board));
    }

    [Fact]
    public void AnUndoTheLogCannotTakeBackIsStillCounted()
    {
        var board = new GameBoardModel(1102, 3, isSimulation: true);
        board.DrawCardToSteamPile();

        // Alone in the log, the draw is not taken back, but the undo is counted.
        board.Undo();

        Assert.Equal(Level1102AfterOneDraw.Replace("undos: 0", "undos: 1", StringComparison.Ordinal), BoardStateFile.Describe(board));
    }
}
