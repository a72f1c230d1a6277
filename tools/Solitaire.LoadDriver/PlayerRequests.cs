namespace Solitaire.LoadDriver;

/// <summary>The request one simulated player has in flight (a player sends one at a time).</summary>
internal sealed class PlayerRequests
{
    public string Operation { get; set; } = "";

    public double StartedAt { get; set; } = double.NaN;
}
