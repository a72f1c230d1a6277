using System.Diagnostics;
using Solitaire.Core;

namespace Solitaire.Desktop.Window;

/// <summary>Finds a TrueType font of the system: DejaVu Sans where Debian puts it, else through fontconfig's <c>fc-match</c>.</summary>
internal static class FontLocator
{
    /// <summary>The file of the best sans-serif match, or null when fontconfig is missing or offers no TrueType file.</summary>
    // Debian's and Ubuntu's place for the face fontconfig names first; found there, it costs no process.
    private const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public static string? FindSansSerif()
    {
        if (File.Exists(DejaVuSans))
        {
            return DejaVuSans;
        }

        foreach (var pattern in new[] { "DejaVu Sans:style=Book", "sans-serif:style=Regular" })
        {
            var file = Match(pattern);
            if (file is not null)
            {
                return file;
            }
        }

        return null;
    }

    private static string? Match(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            var isTrueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && isTrueType && File.Exists(file) ? file : null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            DiagnosticLog.Info("fontconfig is not available (" + exception.Message + "); using the built-in font");
            return null;
        }
    }
}
