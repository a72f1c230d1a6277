using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// A won game of level 1102 with three-card draws, as the player's actions: "d" is a tap on the
/// stock, "0800>pr4" a drop of that card on that pile. Found once by a depth-first search; the
/// detours it took (a card moved back and forth) are kept because they make the game longer.
/// </summary>
internal static class Level1102Game
{
    public const int Level = 1102;
    public const int DrawCount = 3;

    public const string Script =
        "0902>pr7 d 0800>pr1 0800>pr7 d 1102>pr4 0003>pl4 0103>pl4 1001>pr4 0800>pr1 d 0800>pr4 d " +
        "0800>pr1 d 0300>pr5 0701>pr6 0603>pr6 0002>pl3 1200>pr2 0803>pr4 0801>pr2 0300>pr7 d 0301>pr5 d " +
        "d d d 1003>pr6 0900>pr6 0703>pr1 0703>pr2 d 0703>pr1 d 0501>pr6 0403>pr6 1203>pr4 1101>pr4 " +
        "0903>pr5 0501>pr6 0703>pr2 0501>pr4 d 1201>pr1 0203>pl4 0601>pr2 1102>pr1 0703>pr5 1102>pr2 " +
        "0501>pr6 1102>pr1 0703>pr1 1102>pr2 d 1102>pr1 0703>pr5 1102>pr2 0501>pr4 1102>pr1 0703>pr1 " +
        "1102>pr2 d 1102>pr1 0703>pr5 1102>pr2 0501>pr6 1102>pr1 0703>pr1 1102>pr2 d 1102>pr1 0703>pr5 " +
        "1102>pr2 0501>pr4 1102>pr1 0703>pr1 1102>pr2 d 1102>pr1 0703>pr5 1102>pr2 0501>pr6 1102>pr1 " +
        "0703>pr1 1102>pr2 d 0500>pr4 0402>pr4 1102>pr1 0703>pr5 1102>pr2 d 0702>pr2 0600>pr2 0000>pl1 " +
        "1102>pr1 0900>pr7 1102>pr2 d 1102>pr1 0900>pr4 1102>pr2 d 1102>pr1 0900>pr7 1102>pr2 d 0100>pl1 " +
        "0200>pl1 0102>pl3 0300>pl1 0503>pr2 1102>pr1 0503>pr5 1102>pr2 0301>pr7 1102>pr1 0503>pr1 " +
        "1102>pr2 0900>pr4 1102>pr1 0503>pr5 1102>pr2 0301>pr6 1102>pr1 0503>pr1 1102>pr2 d 0401>pr2 " +
        "1102>pr1 0503>pr5 1102>pr2 0900>pr7 1102>pr1 0503>pr1 1102>pr2 0301>pr7 1102>pr1 0503>pr5 " +
        "1102>pr2 0900>pr4 1102>pr1 0503>pr1 1102>pr2 d 0400>pl1 0901>pr7 0302>pr2 1102>pr1 0503>pr5 " +
        "1102>pr2 0803>pr7 1102>pr1 0503>pr1 1102>pr2 0301>pr6 1102>pr1 0503>pr5 1102>pr2 0803>pr4 " +
        "1102>pr1 0503>pr1 1102>pr2 d 1102>pr1 0503>pr5 1102>pr2 0803>pr7 1102>pr1 0503>pr1 1102>pr2 " +
        "0301>pr7 1102>pr1 0503>pr5 1102>pr2 0803>pr4 1102>pr1 0503>pr1 1102>pr2 d 1103>pr1 1000>pr1 " +
        "1002>pr5 0202>pl3 0302>pl3 0802>pr5 0503>pr1 0701>pr5 0503>pr2 0301>pr6 0402>pl3 0500>pl1 " +
        "0503>pr1 0600>pl1 0601>pr2 0701>pr4 0601>pr1 0501>pr4 0601>pr2 0701>pr5 0601>pr1 d 0700>pr4 " +
        "0602>pr4 0502>pl3 0602>pl3 0702>pl3 0700>pl1 0001>pl2 0101>pl2 0303>pl4 1100>pr6 0201>pl2 " +
        "0301>pl2 0401>pl2 0403>pl4 0503>pl4 0501>pl2 0601>pl2 0603>pl4 0703>pl4 0800>pl1 0803>pl4 " +
        "0903>pl4 0900>pl1 1000>pl1 1003>pl4 1103>pl4 0701>pl2 0801>pl2 0802>pl3 0902>pl3 0901>pl2 " +
        "1001>pl2 1101>pl2 1201>pl2 1203>pl4 1002>pl3 1102>pl3 1100>pl1 1200>pl1 1202>pl3";

    public static string[] Steps { get; } = Script.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The game's log with at least <paramref name="records"/> records: before the first move the
    /// stock is gone through whole passes (eight draws and a turn-over leave it as dealt), then the game.
    /// </summary>
    public static EventLog LogOfAtLeast(int records, GameBoardServices services)
    {
        var board = new GameBoardModel(Level, DrawCount, false, services);
        board.GameLog.Add(SolitaireEvent.StartGame, "1102", "3", "");
        var scriptRecords = 266;
        var passes = Math.Max(0, (records - scriptRecords + 8) / 9);
        for (var i = 0; i < 9 * passes; i++)
        {
            board.DrawCardToSteamPile();
        }

        foreach (var step in Steps)
        {
            Play(board, step);
        }

        return board.GameLog;
    }

    /// <summary>Performs one step through the board's public operations; false when a drop was refused.</summary>
    public static bool Play(GameBoardModel board, string step)
    {
        if (step == "d")
        {
            board.DrawCardToSteamPile();
            return true;
        }

        var parts = step.Split('>');
        var card = board.GetCardByCode(parts[0])!;
        return board.TryToPlayCardOnPile(board.GetCardPileByName(parts[1]), card) && card.cardList!.Name == parts[1];
    }
}
