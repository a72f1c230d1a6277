namespace Solitaire.Core.Engine;

/// <summary>The record codes of the event log. They travel to other devices: never change them.</summary>
public static class SolitaireEvent
{
    /// <summary>Game start: level number, draw count.</summary>
    public const string StartGame = "sg";

    /// <summary>A card move by the player: card code (lowest of the run), destination pile, source pile.</summary>
    public const string CardMoveTo = "cm";

    /// <summary>A cascade's top card turned face up after a move: card code, cascade, cascade.</summary>
    public const string ShowFront = "sf";

    /// <summary>One draw from the stock to the waste.</summary>
    public const string DrawCardToSteamPile = "dc";

    /// <summary>The waste turned over into the stock.</summary>
    public const string FillDrawPile = "fd";

    /// <summary>The end of the automatic finish.</summary>
    public const string AutoEnd = "ae";

    /// <summary>A won game.</summary>
    public const string GameOverWin = "wi";

    /// <summary>One undo step; never written by this game, honoured when read.</summary>
    public const string Undo = "ud";
}
