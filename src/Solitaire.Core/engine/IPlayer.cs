namespace Solitaire.Core.Engine;

/// <summary>
/// A player of a board other than the local player's touches, for example a recorded game replayed on
/// the opponent's board. A player that holds its actions as log records performs each one with
/// <see cref="GameBoardModel.ReDo"/>, passing false so that the board's own log records nothing.
/// </summary>
public interface IPlayer : IDisposable
{
    /// <summary>The player's display name.</summary>
    string Name { get; set; }

    /// <summary>The game begins.</summary>
    void Start();

    /// <summary>An event of the game in the terms of a log record: a record code, a card code or pile name, and a parameter.</summary>
    void GameEvent(string eventName, string gamepiece, string parameter);

    /// <summary>The game is paused.</summary>
    void Pause();

    /// <summary>The game goes on after a pause.</summary>
    void Continue();

    /// <summary>Asks the player to play a card (by its code) on a pile (by its name).</summary>
    void TryPlayCard(string cardPile, string card);
}
