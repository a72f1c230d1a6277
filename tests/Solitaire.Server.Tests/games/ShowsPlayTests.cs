using System.Globalization;
using Solitaire.Server.Games;

namespace Solitaire.Server.Tests.Games;

public sealed class ShowsPlayTests
{
    [Theory]
    [InlineData("Lose", 10, 30, true)]
    [InlineData("Lose", 9, 30, false)]
    [InlineData("Win", 1, 30, false)]
    [InlineData("Quit", 40, 44.99, false)]
    [InlineData("Quit", 40, 45, true)]
    [InlineData("Quit", 1, 120, false)]
    public void AGameShowsPlayWithEnoughActionsAndAQuitOnlyAfterTheMatchCountsLeaving(string results, int actions, double lastAt, bool shows)
    {
        // Actions spread evenly up to the last record; a turn-up between them is no action.
        var text = "sg;0;6;1;\nsf;0;0105;pr1;\n" + string.Concat(Enumerable.Range(1, actions).Select(index =>
            "dc;" + (lastAt * index / actions).ToString("0.##", CultureInfo.InvariantCulture) + ";;;\n"));

        Assert.Equal(shows, RankedGameService.ShowsPlay(text, results, 10));
    }
}
