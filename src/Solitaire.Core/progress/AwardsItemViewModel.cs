namespace Solitaire.Core.Progress;

/// <summary>One row of the achievements screen.</summary>
public class AwardsItemViewModel
{
    public string Award { get; set; } = "";

    /// <summary>The text the row shows: the award's name.</summary>
    public string Title => Award;

    public bool Earned { get; set; }
}
