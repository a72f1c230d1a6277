using Solitaire.Core.Data;

namespace Solitaire.Core.Progress;

/// <summary>The rows of the achievements screen: every table award in table order, as earned at construction.</summary>
public class AwardsViewModel
{
    public AwardsViewModel()
    {
        lock (Globals.SyncRoot)
        {
            var earned = new HashSet<string>(AwardsManager.AwardsEarned, StringComparer.Ordinal);
            AwardItems = [.. AwardsManager.AllAwards.Select(name => new AwardsItemViewModel { Award = name, Earned = earned.Contains(name) })];
        }
    }

    /// <summary>One item per table award; not updated after construction.</summary>
    public List<AwardsItemViewModel> AwardItems { get; set; }
}
