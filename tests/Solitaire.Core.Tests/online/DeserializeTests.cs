/*
 * Checks how SolitaireService.Deserialize turns the XML answer of the online service into a
 * record. Elements are matched by name in any order, and absent or nil ones leave the property at
 * its default. A document that is malformed, too long or of another type ends in
 * InvalidDataException, so callers have one exception type to handle. A nil root gives null
 * instead of a record.
 */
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
        // UserId cannot be null, so an absent element leaves it at zero.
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

    /// <summary>
    /// The rows cover text that is not XML, an unclosed root, another root name, a prefixed root,
    /// values that do not parse or are too large, and document type declarations with nested
    /// entities or an external file. Assert.Throws accepts only this exact exception type, so an
    /// XML or format exception that escaped unwrapped would fail the test.
    /// </summary>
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
        // The document is well formed and the tags push it past the limit. Checking the message
        // shows that the length was the reason for the refusal.
        var text = "<LeaderBoard><UserName>" + new string('x', SolitaireService.MaxDocumentCharacters) + "</UserName></LeaderBoard>";

        var error = Assert.Throws<InvalidDataException>(() => SolitaireService.Deserialize<LeaderBoard>(text));
        Assert.Contains("more than", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void NilElementsAreReadAsAbsentValues()
    {
        var stats = SolitaireService.Deserialize<LeaderBoard>(
            "<LeaderBoard xmlns=\"http://schemas.datacontract.org/2004/07/Solitaire\" xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\">"
            + "<GlobalRank i:nil=\"true\"/><League i:nil=\"true\"></League><LastPlayed xsi:nil=\"true\" /><LeagueRank i:nil=\"1\">7</LeagueRank>"
            + "<NTile10 i:nil=\"false\">4</NTile10><Rating i:nil=\"true\"/><UserId>17</UserId><UserName>Zoë &amp; Co &lt;3</UserName></LeaderBoard>");

        Assert.NotNull(stats);
        Assert.Equal((17, "Zoë & Co <3"), (stats.UserId, stats.UserName));
        Assert.Equal((null, null, null, null), (stats.GlobalRank, stats.League, stats.LastPlayed, stats.LeagueRank));
        Assert.Null(stats.Rating);
        Assert.Equal(4, stats.NTile10);
    }

    [Fact]
    public void NilElementsOfAMatchAreReadAsAbsentValues()
    {
        var match = SolitaireService.Deserialize<uspFindRankedMatchResult>(
            "<uspFindRankedMatchResult xmlns:i=\"http://www.w3.org/2001/XMLSchema-instance\"><Id>3</Id><Score i:nil=\"true\"/>"
            + "<CreateDate i:nil=\"true\"/><League i:nil=\"true\"/><GameData>sg;0;7;3;\ncm;1;0000;pl1;pr1\n</GameData></uspFindRankedMatchResult>");

        Assert.NotNull(match);
        Assert.Equal(3, match.Id);
        Assert.Null(match.Score);
        Assert.Null(match.League);
        // CreateDate cannot hold null, so nil leaves it at DateTime.MinValue.
        Assert.Equal(DateTime.MinValue, match.CreateDate);
        // The line breaks inside GameData must survive, because each one ends a record of the game
        // log.
        Assert.Equal("sg;0;7;3;\ncm;1;0000;pl1;pr1\n", match.GameData);
    }

    [Fact]
    public void NilRootYieldsNoRecord()
    {
        // The prefix is bound to a different address than in the other tests, and the root still
        // counts as nil.
        Assert.Null(SolitaireService.Deserialize<LeaderBoard>("<LeaderBoard xmlns:i=\"urn:i\" i:nil=\"true\"/>"));
    }
}
