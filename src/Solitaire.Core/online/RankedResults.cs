namespace Solitaire.Core.Online;

/// <summary>The ranked results not yet taken by the service; stored as "PendingRankedResults.xml" (root ArrayOfRankedResult).</summary>
public sealed class RankedResults : List<RankedResult>
{
}
