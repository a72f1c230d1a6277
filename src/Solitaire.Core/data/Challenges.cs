namespace Solitaire.Core.Data;

/// <summary>The stored challenge records, written back as read; stored as "Challenges.xml" (root ArrayOfChallenge).</summary>
public class Challenges : List<Challenge>
{
}
