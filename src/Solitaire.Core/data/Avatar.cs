namespace Solitaire.Core.Data;

/// <summary>The avatar pictures packaged with the game.</summary>
public static class Avatar
{
    /// <summary>The path of the avatar a new player starts with.</summary>
    public const string Default = "/Avatars/user_256.png";

    /// <summary>A new list, on every call, of the eight packaged avatar paths in the order the profile offers them.</summary>
    public static List<string> GetAllAvatars() =>
    [
        Default,
        "/Avatars/clown_256.png",
        "/Avatars/guard_256.png",
        "/Avatars/spyware_256.png",
        "/Avatars/technical_256.png",
        "/Avatars/piracy_256.png",
        "/Avatars/guide_256.png",
        "/Avatars/librarian_256.png",
    ];
}
