using System.Globalization;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Screens;

/// <summary>The screen "MoreGames": the store pages of our games, this one first.</summary>
public sealed class MoreGamesView : Screen
{
    public const int GameCount = 7;

    private readonly OutsideLinks links;
    private readonly List<Button> gameButtons = [];

    public MoreGamesView()
        : this(OutsideLinks.Default)
    {
    }

    public MoreGamesView(OutsideLinks links)
    {
        this.links = links ?? throw new ArgumentNullException(nameof(links));
    }

    /// <summary>Our games that have a store page: this game, then the others, seven at most.</summary>
    public IReadOnlyList<(string Title, string StorePage)> Games =>
        [.. new[] { ("Solitaire", links.StorePage) }.Concat(links.OtherGames).Where(game => game.StorePage.Length > 0).Take(GameCount)];

    public IReadOnlyList<Button> GameButtons => gameButtons;

    public Button BackButton { get; private set; } = null!;

    public void Back() => OpenScreen(ScreenTable.Menu);

    /// <summary>Opens the store page of the game in that place of <see cref="Games"/>; an empty page opens nothing.</summary>
    public void OpenGame(int index)
    {
        if (index >= 0 && index < Games.Count && Games[index].StorePage.Length > 0)
        {
            Device.OpenLink(Games[index].StorePage);
        }
    }

    protected override void Build()
    {
        var sheet = SideScreenLayout.AddSheet(Canvas, "MoreGames.Title", "More games", 640);
        var games = Games;
        for (var i = 0; i < games.Count; i++)
        {
            var index = i;
            var button = ScreenStyle.AddButton(sheet, "btnGame" + (i + 1).ToString(CultureInfo.InvariantCulture), games[i].Title, () => OpenGame(index), 28);
            var column = i == games.Count - 1 && games.Count % 2 == 1 ? 0 : (i % 2 == 0 ? -160 : 160);
            button.Place(Anchor.Top, column, 120 + i / 2 * 92, 300, 72);
            gameButtons.Add(button);
        }

        BackButton = SideScreenLayout.AddButton(sheet, "btnBack", "Back", "Back", Back);
        BackButton.Place(Anchor.Bottom, 0, -28, 320, 64);
    }
}
