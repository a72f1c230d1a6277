/*
 * Pins how stored award names become shown titles: English mends misspelt or doubly spaced names,
 * and Of words a title in the language of the table it is given. Two theories check chosen names
 * per language, and the closing fact runs over AwardsManager.AllAwards, so an award added there is
 * checked without touching this class.
 */
using Solitaire.Core.Progress;
using Solitaire.Ui.Localization;

namespace Solitaire.Ui.Tests.Localization;

public sealed class AwardTitlesTests
{
    [Theory]
    [InlineData("Foundations Club Steak 4x", "Foundations Club Streak 4x")]
    [InlineData("Foundations Heart Steak  8x", "Foundations Heart Streak 8x")]
    [InlineData("First Wins", "First Win")]
    [InlineData("Win Under 180 Seconds", "Win Under 180 Seconds")]
    [InlineData("Speed Streak 3x", "Speed Streak 3x")]
    public void EnglishTitleMendsTyposAndBlanks(string stored, string shown) => Assert.Equal(shown, AwardTitles.English(stored));

    /// <summary>
    /// The last row matches no pattern and comes back as stored, so an unknown name is shown rather
    /// than failing.
    /// </summary>
    [Theory]
    [InlineData("Foundations Spade Steak  6x", "Pik-Ablageserie 6x")]
    [InlineData("150 Wins", "150 Siege")]
    [InlineData("Win Under 60 Seconds", "Sieg in unter 60 Sekunden")]
    [InlineData("Win 4 times in one session", "4 Siege in einer Sitzung")]
    [InlineData("Win", "Sieg")]
    [InlineData("500 Rounds Played", "500 Runden gespielt")]
    [InlineData("An award from a later version", "An award from a later version")]
    public void GermanTitleFollowsTheNamePatterns(string stored, string shown) =>
        Assert.Equal(shown, AwardTitles.Of(stored, LocalizationTable.German));

    [Fact]
    public void EveryAwardHasAGermanTitleAndNoShownTitleHasTyposOrDoubleBlanks()
    {
        foreach (var award in AwardsManager.AllAwards)
        {
            var english = AwardTitles.Of(award, LocalizationTable.English);
            var german = AwardTitles.Of(award, LocalizationTable.German);
            Assert.DoesNotContain("  ", english);
            Assert.DoesNotContain("Steak", english);
            // Because an unmatched name falls back to its own text, equal titles in both languages
            // reveal an award without a German pattern.
            Assert.NotEqual(english, german);
        }
    }
}
