using Solitaire.Core.Engine;

namespace Solitaire.Desktop.Tests;

public class BoardStateFileTests
{
    // Scripts that drive the window read this text; its lines and their order stay as they are.
    [Fact]
    public void TheStateOfADealListsCascadesFoundationsStockAndWasteThenTheCounts()
    {
        var board = new GameBoardModel(1102, 3, isSimulation: true);
        board.DrawCardToSteamPile();

        // Alone in the log, the draw is not taken back, but the undo is counted.
        board.Undo();

        string[] lines =
        [
            "pr1: 0903+",
            "pr2: 0002- 0603+",
            "pr3: 0503- 0102- 0200+",
            "pr4: 0703- 0900- 1200- 0902+",
            "pr5: 0201- 1100- 1000- 1203- 0403+",
            "pr6: 1202- 0001- 0502- 0602- 1101- 0803+",
            "pr7: 0802- 0202- 1002- 0000- 0600- 0402- 1001+",
            "pl1:",
            "pl2:",
            "pl3:",
            "pl4:",
            "pd: 0400- 0901- 0702- 0302- 1201- 0203- 0301- 0601- 0501- 0300- 0701- 0801- 0401- 0500- 0700- 1103- 0100- 1003- 1102- 0003- 0103-",
            "ps: 0303+ 0101+ 0800+",
            "records: 1",
            "undos: 1",
            "state: SetUp",
        ];
        Assert.Equal(string.Concat(lines.Select(line => line + "\n")), BoardStateFile.Describe(board));
    }
}
