using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Solitaire.Core.Telemetry;

/// <summary>
/// What the telemetry clients report about the application and the machine when the app shell has
/// not told them otherwise: read from the program's assembly and the operating system.
/// </summary>
internal static class PlatformFacts
{
    private static Assembly Program => Assembly.GetEntryAssembly() ?? typeof(PlatformFacts).Assembly;

    /// <summary>The program's version text, without the build metadata after a "+".</summary>
    public static string Version
    {
        get
        {
            var informational = Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrWhiteSpace(informational))
            {
                var metadata = informational.IndexOf('+', StringComparison.Ordinal);
                return metadata < 0 ? informational : informational[..metadata];
            }

            return Program.GetName().Version?.ToString() ?? "1.0";
        }
    }

    public static string ProductName =>
        Program.GetCustomAttribute<AssemblyProductAttribute>()?.Product is { Length: > 0 } product ? product : "Solitaire";

    public static string PackageId => Program.GetName().Name ?? "Solitaire";

    /// <summary>The operating system's short name, as one word.</summary>
    public static string PlatformName =>
        OperatingSystem.IsWindows() ? "Windows"
        : OperatingSystem.IsMacOS() ? "OSX"
        : OperatingSystem.IsLinux() ? "Linux"
        : OperatingSystem.IsFreeBSD() ? "FreeBSD"
        : "Unknown";

    /// <summary>The English name of the system's language ("English", "German"), or "Unknown".</summary>
    public static string SystemLanguage
    {
        get
        {
            var culture = CultureInfo.InstalledUICulture;
            while (!culture.IsNeutralCulture && !Equals(culture.Parent, CultureInfo.InvariantCulture) && !Equals(culture, CultureInfo.InvariantCulture))
            {
                culture = culture.Parent;
            }

            return Equals(culture, CultureInfo.InvariantCulture) ? "Unknown" : culture.EnglishName;
        }
    }

    /// <summary>
    /// A stable identifier of this machine and account: a hash of the machine's and the user's names,
    /// so the names themselves never leave the machine.
    /// </summary>
    public static string DeviceIdentifier
    {
        get
        {
            var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "\n" + Environment.UserName));
            return Convert.ToHexStringLower(hash);
        }
    }
}
