namespace Solitaire.Server.Protocol;

/// <summary>The longest value, in characters, that each request value may have.</summary>
public static class Limits
{
    public const int DeviceId = 128;
    public const int Name = 64;
    public const int Avatar = 512;
    public const int Email = 254;
    public const int FacebookId = 128;
    public const int AccessToken = 4096;
    public const int Culture = 32;
    public const int Cache = 64;
    public const int Results = 16;
    public const int Number = 32;

    /// <summary>The longest game data once decoded: well above a 180-second game at a person's pace.</summary>
    public const int GameData = 128 * 1024;

    public const int TelemetryValue = 256;
}
