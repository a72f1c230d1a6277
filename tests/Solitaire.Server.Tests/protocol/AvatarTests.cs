using Solitaire.Server.Players;

namespace Solitaire.Server.Tests.Protocol;

public sealed class AvatarTests
{
    [Theory]
    [InlineData("/Avatars/guard_256.png", "/Avatars/guard_256.png")]
    [InlineData("https://pictures.example.invalid/me.jpg", "https://pictures.example.invalid/me.jpg")]
    [InlineData("http://pictures.example.invalid/me.jpg", "http://pictures.example.invalid/me.jpg")]
    [InlineData("", "")]
    [InlineData("/Avatars/../../etc/passwd", "")]
    [InlineData("file:///etc/passwd", "")]
    [InlineData("javascript:alert(1)", "")]
    [InlineData("https://user:pass@pictures.example.invalid/me.jpg", "")]
    [InlineData("C:\\pictures\\me.png", "")]
    public void AnAvatarIsAPictureNameOrAWebAddressElseNone(string avatar, string stored) =>
        Assert.Equal(stored, PlayerEndpoints.AvatarOrNone(avatar));
}
