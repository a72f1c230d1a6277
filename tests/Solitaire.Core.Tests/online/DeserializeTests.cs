using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class DeserializeTests
{
    [Fact]
    public void ALeaderBoardWithoutARatingHasNoRatingAndAbsentElementsKeepTheirDefaults()
    {
        var stats = SolitaireService.Deserialize<LeaderBoard>("<LeaderBoard><UserName>Ann</UserName></LeaderBoard>");

        Assert.NotNull(stats);
        Assert.Equal("Ann", stats.UserName);
        Assert.Null(stats.Rating);
        Assert.Null(stats.League);
        Assert.Null(stats.LastPlayed);
        Assert.Equal(0, stats.UserId);
    }

    [Fact]
    public void NamespaceDeclarationsAreIgnoredAndElementsMayComeInAnyOrder()
    {
        var match = SolitaireService.Deserialize<uspFindRankedMatchResult>(
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<uspFindRankedMatchResult xmlns=\"http://schemas.datacontract.org/2004/07/x\" xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\">"
            + "<Level>7</Level><Id>3</Id><Unknown>ignored</Unknown></uspFindRankedMatchResult>");

        Assert.NotNull(match);
        Assert.Equal(3, match.Id);
        Assert.Equal(7, match.Level);
        Assert.Equal(DateTime.MinValue, match.CreateDate);
        Assert.Null(match.Score);
    }

    [Theory]
    [InlineData("not xml")]
    [InlineData("<LeaderBoard><UserId>1</UserId>")]
    [InlineData("<Other><UserId>1</UserId></Other>")]
    [InlineData("<a:LeaderBoard xmlns:a=\"urn:x\"><a:UserId>1</a:UserId></a:LeaderBoard>")]
    [InlineData("<LeaderBoard><UserId>one</UserId></LeaderBoard>")]
    [InlineData("<LeaderBoard><Rating>99999999999</Rating></LeaderBoard>")]
    [InlineData("<LeaderBoard><LastPlayed>yesterday</LastPlayed></LeaderBoard>")]
    [InlineData("<!DOCTYPE LeaderBoard [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]><LeaderBoard><UserName>&b;</UserName></LeaderBoard>")]
    [InlineData("<!DOCTYPE LeaderBoard SYSTEM \"file:///etc/passwd\"><LeaderBoard/>")]
    public void AnAnswerThatIsNotTheRecordsDocumentIsRefused(string text)
    {
        Assert.Throws<InvalidDataException>(() => SolitaireService.Deserialize<LeaderBoard>(text));
    }

    [Fact]
    public void AnOversizedAnswerIsRefusedBeforeParsing()
    {
        var text = "<LeaderBoard><UserName>" + new string('x', SolitaireService.MaxDocumentCharacters) + "</UserName></LeaderBoard>";

        var error = Assert.Throws<InvalidDataException>(() => SolitaireService.Deserialize<LeaderBoard>(text));
        Assert.Contains("more than", error.Message, StringComparison.Ordinal);
    }
}
