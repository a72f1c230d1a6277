namespace Solitaire.Core.Engine;

/// <summary>Raised by the end of a won game. The board raises it with every field empty.</summary>
public class GameOverEventArgs : EventArgs
{
    public string Message { get; set; } = "";

    public List<string> NewAwards { get; set; } = [];

    public string Time { get; set; } = "";

    public string Moves { get; set; } = "";

    public string GameName { get; set; } = "";

    public int Rating { get; set; }

    public int LevelName { get; set; }
}

/// <summary>Raised with the name of a streak award the moment it is granted.</summary>
public class PopUpMessageArgs : EventArgs
{
    public string Message { get; set; } = "";
}

/// <summary>The argument of the board's <see cref="GameBoardModel.UpdateUI"/> event, which is never raised.</summary>
public class PropertyChangeArgs : EventArgs
{
    public object? Item { get; set; }
}
