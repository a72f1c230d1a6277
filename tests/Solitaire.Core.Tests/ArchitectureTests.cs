using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests;

/// <summary>
/// The layering the build keeps: the game's logic runs with no window, shell or service. Core
/// references no other project of the game, and the rules and the solver never reach the game
/// service's client, its matches or the telemetry reports.
/// </summary>
public class ArchitectureTests
{
    private static readonly System.Reflection.Assembly Core = typeof(GameBoardModel).Assembly;

    [Fact]
    public void CoreReferencesNoOtherProjectOfTheGame()
    {
        var references = Core.GetReferencedAssemblies().Select(name => name.Name!).Where(name => name.StartsWith("Solitaire", StringComparison.Ordinal));

        Assert.True(!references.Any(), "Solitaire.Core references " + string.Join(", ", references));
    }

    [Theory]
    [InlineData("Solitaire.Core.Engine", "Solitaire.Core.Online")]
    [InlineData("Solitaire.Core.Engine", "Solitaire.Core.Telemetry")]
    [InlineData("Solitaire.Core.Solver", "Solitaire.Core.Online")]
    [InlineData("Solitaire.Core.Solver", "Solitaire.Core.Telemetry")]
    public void TheRulesAndTheSolverNeverReachTheService(string owner, string forbidden)
    {
        var uses = TypeDependencies.Uses(Core, owner, forbidden).ToList();

        Assert.True(uses.Count == 0, string.Join('\n', uses));
    }
}
