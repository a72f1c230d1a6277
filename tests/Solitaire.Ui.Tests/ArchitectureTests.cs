using Solitaire.Core.Tests;
using Solitaire.Ui.Board;

namespace Solitaire.Ui.Tests;

/// <summary>
/// The layering the build keeps on the platform layer: it references the game's logic alone (never
/// the window's backends or the service), and the board's view never reaches the screens built on it.
/// </summary>
public class ArchitectureTests
{
    private static readonly System.Reflection.Assembly Ui = typeof(GameBoardUIBehaviourScript).Assembly;

    [Fact]
    public void TheUiReferencesOfTheGamesProjectsOnlyTheCore()
    {
        var references = Ui.GetReferencedAssemblies().Select(name => name.Name!).Where(name => name.StartsWith("Solitaire", StringComparison.Ordinal)).ToList();

        Assert.Equal(["Solitaire.Core"], references);
    }

    [Fact]
    public void TheBoardNeverReachesTheScreens()
    {
        var uses = TypeDependencies.Uses(Ui, "Solitaire.Ui.Board", "Solitaire.Ui.Screens").ToList();

        Assert.True(uses.Count == 0, string.Join('\n', uses));
    }
}
