/*
 * Checks how text is prepared for the service log: secrets are replaced by three asterisks, and
 * long lines are cut with a count of what was left out. ForLog does both, masking first, and also
 * masks secrets that were given to Remember earlier. That memory is static and shared by the tests
 * of a run, so a remembered secret has to be unique.
 */
using Solitaire.Core.Online;

namespace Solitaire.Core.Tests.Online;

public sealed class ServiceLogTextTests
{
    /// <summary>
    /// A secret is found as plain text, percent-encoded or with JSON escapes, in any letter case.
    /// Very short ones such as "42" are left alone, as masking them would spoil ordinary numbers,
    /// and empty or null entries are skipped.
    /// </summary>
    [Theory]
    [InlineData("answer for ann@example.org", "ann@example.org", "answer for ***")]
    [InlineData("answer for ANN@EXAMPLE.ORG", "ann@example.org", "answer for ***")]
    [InlineData("email=ann%40example.org&x=1", "ann@example.org", "email=***&x=1")]
    [InlineData("email=ann%40Example.org", "ann@example.org", "email=***")]
    [InlineData("{\"token\":\"a\\\"b\\\\cdef\"}", "a\"b\\cdef", "{\"token\":\"***\"}")]
    [InlineData("device dev 17 and dev%2017", "dev 17", "device *** and ***")]
    [InlineData("id 42 stays", "42", "id 42 stays")]
    [InlineData("nothing secret here", "", "nothing secret here")]
    public void SecretsAreMaskedInEveryFormAndLetterCase(string line, string secret, string expected) =>
        Assert.Equal(expected, ServiceLogText.MaskSecrets(line, [secret, null]));

    /// <summary>
    /// The shorter secret comes first in the list on purpose. Masking in list order would turn the
    /// longer one into "token-***ef" and leave its ends readable.
    /// </summary>
    [Fact]
    public void ASecretThatHoldsAnotherIsMaskedWhole() =>
        Assert.Equal("*** and ***", ServiceLogText.MaskSecrets("token-abcdef and abcd", ["abcd", "token-abcdef"]));

    /// <summary>
    /// Text as long as the limit stays whole. With 11 characters and a limit of 4, four remain and
    /// seven are counted; the marker itself comes on top of the limit.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "0123456789")]
    [InlineData(11, 4, "0123… (7 more)")]
    [InlineData(3, 0, "… (3 more)")]
    public void LongTextIsCutWithACountOfWhatWasLeftOut(int length, int max, string expected) =>
        Assert.Equal(expected, ServiceLogText.Shorten("0123456789a"[..length], max));

    [Fact]
    public void CuttingNeverSplitsASurrogatePair()
    {
        // The emoji takes two UTF-16 units, so the text has six. A cut at 3 would fall between
        // them, so it moves back to 2 and leaves 4.
        var text = "ab\U0001F600cd";

        var cut = ServiceLogText.Shorten(text, 3);

        Assert.Equal("ab… (4 more)", cut);
    }

    [Fact]
    public void ALoggedLineIsMaskedBeforeItIsCut()
    {
        // The secret straddles the cut: cut first, its head would survive unmasked.
        var line = new string('x', ServiceLogText.MaxLoggedCharacters - 3) + "secret-token" + new string('y', 100);

        // The x run ends three characters before the limit, just enough for "sec" if the cut came
        // first. The bound of 20 leaves room for a marker such as "… (100 more)", which has 12
        // characters.
        var logged = ServiceLogText.ForLog(line, ["secret-token"]);

        Assert.DoesNotContain("sec", logged, StringComparison.Ordinal);
        Assert.True(logged.Length < ServiceLogText.MaxLoggedCharacters + 20);
    }

    [Fact]
    public void ARememberedSecretIsMaskedInLaterLinesThatDoNotNameIt()
    {
        // The new Guid keeps this secret out of the lines of other tests, because it stays
        // remembered after this one ends.
        var secret = "remembered-" + Guid.NewGuid().ToString("N");
        ServiceLogText.Remember(secret, null, "ab");

        Assert.Equal("echo ***", ServiceLogText.ForLog("echo " + secret.ToUpperInvariant(), []));
        // "ab" was passed to Remember too but is too short to be masked.
        Assert.Equal("ab stays", ServiceLogText.ForLog("ab stays", []));
    }

    [Fact]
    public void AHugeLineKeepsItsFullCountOfWhatWasLeftOut()
    {
        var line = new string('z', 3_000_000);

        var logged = ServiceLogText.ForLog(line, ["zzzzz-not-there"]);

        Assert.Equal(new string('z', ServiceLogText.MaxLoggedCharacters) + "… (" + (3_000_000 - ServiceLogText.MaxLoggedCharacters) + " more)", logged);
    }
}
