/*
 * Pins down the two escaping functions: EscapeDataString for single values and EscapeUriString for
 * text whose reserved characters must stay.
 */
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class UriEscapingTests
{
    /// <summary>
    /// The emoji is a surrogate pair and must be encoded as one character of four bytes, not as two
    /// halves.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("&=+#%?/", "%26%3D%2B%23%25%3F%2F")]
    [InlineData("-._~", "-._~")]
    [InlineData("é€😀", "%C3%A9%E2%82%AC%F0%9F%98%80")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData(null, "")]
    public void DataStringsLetOnlyUnreservedCharactersPass(string? value, string escaped)
    {
        Assert.Equal(escaped, UriEscaping.EscapeDataString(value));
    }

    [Fact]
    public void ALoneSurrogateIsSentAsTheReplacementCharacter()
    {
        // Built at run time: test data attributes cannot hold a lone surrogate.
        var value = new string([(char)0xD800, 'x']);

        // EF BF BD is U+FFFD in UTF-8.
        Assert.Equal("%EF%BF%BDx", UriEscaping.EscapeDataString(value));
    }

    /// <summary>
    /// The percent sign is escaped even here, so text that is already escaped would be escaped
    /// twice.
    /// </summary>
    [Theory]
    [InlineData(":/?#[]@!$&'()*+,;=", ":/?#[]@!$&'()*+,;=")]
    [InlineData("100% done", "100%25%20done")]
    [InlineData("sg;0;1\r\ncm;1.5;pr1;pl1", "sg;0;1%0D%0Acm;1.5;pr1;pl1")]
    [InlineData("\"<>\\^`{|}", "%22%3C%3E%5C%5E%60%7B%7C%7D")]
    [InlineData("Zoë", "Zo%C3%AB")]
    public void UriStringsAlsoLetTheReservedCharactersPass(string value, string escaped)
    {
        Assert.Equal(escaped, UriEscaping.EscapeUriString(value));
    }
}
