namespace Solitaire.Ui.Platform;

/// <summary>The short sounds of a game.</summary>
public enum GameSound
{
    Deal,
    Move,
    Flip,
    Refused,
    Win,
}
