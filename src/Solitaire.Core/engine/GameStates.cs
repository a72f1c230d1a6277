namespace Solitaire.Core.Engine;

/// <summary>The states of a board (<see cref="GameBoardModel.GameState"/>). Screens compare against these texts.</summary>
public static class GameStates
{
    /// <summary>Dealt, not yet started. Moves are possible (a resume performs them) but the end of the game is never checked.</summary>
    public const string SetUp = "SetUp";

    /// <summary>Playing: the only state in which moves lead to the automatic finish and the end of the game.</summary>
    public const string Game = "Game";

    /// <summary>Paused.</summary>
    public const string Pause = "Pause";

    /// <summary>A restart was asked for; nothing acts on it.</summary>
    public const string Restart = "Restart";

    /// <summary>The game is over and won.</summary>
    public const string GameOverWin = "GameOverWin";
}
