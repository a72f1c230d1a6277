/*
 * Covers the first stage of reading the command line. GameOptions.Extract takes out the options
 * that concern the game and hands the others back in rest, untouched and in order, for the
 * window's parser. GameStartup.FirstScreen then picks the opening screen from the result, where
 * null means no choice was made.
 */
namespace Solitaire.Desktop.Tests;

public class GameOptionsTests
{
    [Fact]
    public void GameOptionsAreTakenOutAndTheWindowsOptionsLeftInOrder()
    {
        // Game and window options are mixed on purpose: the --size pair and --vsync must stay
        // together in rest once what stood between them is gone.
        var options = GameOptions.Extract(
            ["--size", "800x480", "--level", "1102", "--draw", "3", "--login", "Robin;;;42", "--state-file", "board.txt", "--vsync"],
            out var rest,
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(1102, options.Level);
        Assert.Equal(3, options.DrawCount);
        Assert.Equal("Robin;;;42", options.Login);
        Assert.Equal("board.txt", options.StateFile);
        Assert.Equal(["--size", "800x480", "--vsync"], rest);
        Assert.Equal("Game", GameStartup.FirstScreen(options));
    }

    [Theory]
    [InlineData("--level")]
    [InlineData("--level", "-3")]
    [InlineData("--level", "abc")]
    [InlineData("--draw", "2")]
    [InlineData("--draw")]
    [InlineData("--state-file")]
    [InlineData("--autoplay")]
    [InlineData("--autoplay", "fast")]
    [InlineData("--autoplay", "-1")]
    public void WrongGameOptionsAreRefusedWithAReason(params string[] args)
    {
        var options = GameOptions.Extract(args, out _, out var error);

        Assert.Null(options);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void LoginAloneOpensTheMenuAndNoOptionsLeaveTheDefault()
    {
        // An empty login still counts as given and leads to the menu.
        Assert.Equal("Menu", GameStartup.FirstScreen(GameOptions.Extract(["--login", ""], out _, out _)!));
        Assert.Null(GameStartup.FirstScreen(GameOptions.Extract([], out _, out _)!));
    }

    [Fact]
    public void AutoplayTakesItsSeedAndLeavesTheFirstScreenToTheComputerPlayer()
    {
        var options = GameOptions.Extract(["--autoplay", "17", "--size", "640x400"], out var rest, out var error);

        Assert.Null(error);
        Assert.Equal(17, options!.AutoPlaySeed);
        Assert.Equal(["--size", "640x400"], rest);
        // A seed alone must not choose a screen, unlike a level, which leads to "Game".
        Assert.Null(GameStartup.FirstScreen(options));
    }
}
