/*
 * Checks what the host's Device reports and which links it lets through, each test on its own
 * TestHost with a recording backend.
 */
namespace Solitaire.Ui.Tests.Platform;

public sealed class DeviceTests
{
    [Fact]
    public void DeviceIdentifierIsMadeOnceAndKeptAcrossRuns()
    {
        using var first = new TestHost();
        var identifier = first.Host.Device.DeviceIdentifier;
        // The second host shares the first one's data folder, so an equal identifier can only come
        // from what the first run stored there.
        using var second = new TestHost(dataFolder: first.DataFolder);

        Assert.Equal(32, identifier.Length);
        Assert.Equal(identifier, second.Host.Device.DeviceIdentifier);
    }

    [Theory]
    [InlineData("https://example.org/solitaire", true)]
    [InlineData("mailto:feedback@example.org?subject=solitaire-1.0%20Feedback&body=", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void OnlyWebAndMailLinksAreOpened(string link, bool opened)
    {
        using var test = new TestHost();

        Assert.Equal(opened, test.Host.Device.OpenLink(link));
        // The backend's list is checked besides the return value, so a refused link must also
        // never reach the backend.
        Assert.Equal(opened ? 1 : 0, test.Backend.OpenedLinks.Count);
    }

    [Fact]
    public void VersionTextAndScreenSizeComeFromTheHost()
    {
        using var test = new TestHost(1024, 768);

        Assert.Equal("1.2.3", test.Host.Device.VersionText);
        Assert.Equal(1024, test.Host.Device.ScreenWidth);
        Assert.Equal(768, test.Host.Device.ScreenHeight);
        Assert.False(string.IsNullOrEmpty(test.Host.Device.SystemLanguage));
    }
}
