namespace Solitaire.Server.Tests;

/// <summary>The service depends on the game's logic alone, never on the platform layer or the window.</summary>
public class ArchitectureTests
{
    [Fact]
    public void TheServiceReferencesOfTheGamesProjectsOnlyTheCore()
    {
        var references = typeof(GameServiceApp).Assembly.GetReferencedAssemblies().Select(name => name.Name!).Where(name => name.StartsWith("Solitaire", StringComparison.Ordinal)).ToList();

        Assert.Equal(["Solitaire.Core"], references);
    }
}
