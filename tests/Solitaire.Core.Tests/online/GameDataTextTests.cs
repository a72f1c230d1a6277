using Solitaire.Core.Engine;
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class GameDataTextTests
{
    private static readonly Lazy<string> Game = new(() => ComputerRecording.Record(6, 1, 3, 0.9, new HumanPace(3, 1.2, 0.6, 1.0)).GameData);

    public static TheoryData<string> Variants() => new()
    {
        "crlf",
        "cr",
        "blank-lines",
        "no-final-line-end",
        "decimal-zeros",
        "trailing-spaces",
        "level-with-leading-zero",
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void TriviallyDifferentTextsOfOneGameHaveOneNormalForm(string variant)
    {
        var text = Game.Value;
        var changed = variant switch
        {
            "crlf" => text.Replace("\n", "\r\n", StringComparison.Ordinal),
            "cr" => text.Replace("\n", "\r", StringComparison.Ordinal),
            "blank-lines" => "\n" + text.Replace("\n", "\n\n", StringComparison.Ordinal),
            "no-final-line-end" => text.TrimEnd('\n'),
            "decimal-zeros" => string.Join('\n', text.TrimEnd('\n').Split('\n').Select(line => line.Split(';') is var fields && !fields[1].Contains('.', StringComparison.Ordinal) ? string.Join(';', fields[0], fields[1] + ".0", fields[2], fields[3], fields[4]) : line + "")) + "\n",
            "trailing-spaces" => text.Replace("\n", " \t\n", StringComparison.Ordinal),
            _ => text.Replace("sg;0;6;1;", "sg;0.00;06;1;", StringComparison.Ordinal),
        };

        Assert.NotEqual(text, changed);
        Assert.Equal(text, GameDataText.Normalize(changed));
    }

    [Fact]
    public void TextTheGameWroteIsItsOwnNormalFormAndCardCodesKeepTheirDigits()
    {
        Assert.Equal(Game.Value, GameDataText.Normalize(Game.Value));
        Assert.Equal("sg;0;7;3;\ncm;1;0000;pl1;pr1\n", GameDataText.Normalize("sg;0.0;007;3;\r\ncm;1.00;0000;pl1;pr1"));
        Assert.NotEqual(GameDataText.Normalize("sg;0;7;3;\ncm;1;0105;pl1;pr1\n"), GameDataText.Normalize("sg;0;7;3;\ncm;1;105;pl1;pr1\n"));
        Assert.Equal("", GameDataText.Normalize(null));
        Assert.Equal("not a record\n", GameDataText.Normalize("  not a record \r\n\r\n"));
    }
}
