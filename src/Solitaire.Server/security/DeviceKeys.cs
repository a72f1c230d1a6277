using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;

namespace Solitaire.Server.Security;

/// <summary>
/// The device id is a player's credential, so the service keeps only its keyed hash: HMAC-SHA256
/// with the service's secret, as lower-case hexadecimal. The secret comes from the settings or from
/// a key file that is made on first start with owner-only permissions.
/// </summary>
public sealed partial class DeviceKeys
{
    public const string SecretFileName = "service-secret.key";

    private readonly byte[] secret;

    public DeviceKeys(IOptions<GameServiceOptions> options, ILogger<DeviceKeys> logger)
    {
        ArgumentNullException.ThrowIfNull(options);
        var settings = options.Value;
        if (settings.Secret.Length > 0)
        {
            secret = Decode(settings.Secret, "GameService:Secret");
            return;
        }

        var path = Path.Combine(ServicePaths.DataFolder(settings), SecretFileName);
        secret = ReadOrMake(path, logger);
    }

    /// <summary>The stored form of a device id.</summary>
    public string KeyOf(string deviceId)
    {
        ArgumentNullException.ThrowIfNull(deviceId);
        return Convert.ToHexStringLower(HMACSHA256.HashData(secret, Encoding.UTF8.GetBytes(deviceId)));
    }

    private static byte[] Decode(string text, string source)
    {
        try
        {
            var bytes = Convert.FromBase64String(text.Trim());
            return bytes.Length >= 32 ? bytes : throw new InvalidOperationException($"{source} must hold at least 32 bytes (base64); it holds {bytes.Length}.");
        }
        catch (FormatException)
        {
            throw new InvalidOperationException($"{source} is not base64 text.");
        }
    }

    private static byte[] ReadOrMake(string path, ILogger logger)
    {
        if (File.Exists(path))
        {
            return Decode(File.ReadAllText(path), path);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var fresh = RandomNumberGenerator.GetBytes(32);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using var stream = new FileStream(path, options);
            stream.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(fresh)));
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another instance made it first; use theirs.
            return Decode(File.ReadAllText(path), path);
        }

        LogMadeSecret(logger, path);
        return fresh;
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Made a new device-id secret in {Path}, readable by its owner only")]
    private static partial void LogMadeSecret(ILogger logger, string path);
}
