namespace Solitaire.Core.Engine;

/// <summary>Something that can be started, paused and continued like one game: a board, or a match of two boards.</summary>
public interface IGameBoard
{
    /// <summary>Begins play.</summary>
    void Start();

    /// <summary>Goes on after a pause.</summary>
    void Continue();

    /// <summary>Pauses play.</summary>
    void Pause();
}
