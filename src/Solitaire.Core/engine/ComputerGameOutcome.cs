namespace Solitaire.Core.Engine;

/// <summary>How a computer player's game stands.</summary>
public enum ComputerGameOutcome
{
    /// <summary>The game goes on.</summary>
    Playing,

    /// <summary>The game is surely won: every cascade card face up, stock and waste empty.</summary>
    Won,

    /// <summary>No move made progress through two turn-overs of the waste, or nothing can be done at all.</summary>
    Stuck,

    /// <summary>Too many actions in a row made no progress: the player was going round in circles.</summary>
    Looped,

    /// <summary>The game used up its action budget.</summary>
    OutOfBudget,

    /// <summary>The board refused a move the player saw as legal; the player gives up rather than guess.</summary>
    Refused,
}
