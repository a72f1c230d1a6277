using System.Globalization;
using Solitaire.Desktop.Window;

namespace Solitaire.Desktop;

/// <summary>The command line of the window program.</summary>
internal sealed record DesktopOptions
{
    public const string Usage = """
        usage: Solitaire [--data-dir DIR] [--size WxH] [--resolution WxH] [--vsync] [--no-sound]
                         [--backend raylib|sdl] [--renderer software|gpu]
                         [--screenshot FILE.png [--frames N]] [--screen NAME]
                         [--service-url URL] [--event-log-url URL] [--analytics-url URL]
                         [--analytics-tracking-id ID]
               Solitaire --deal LEVEL
               Solitaire --solve LEVEL [--draw 1|3]
        """;

    public string? DataFolder { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>A fixed rendering resolution scaled to the window; 0 × 0 renders at the window's size.</summary>
    public int RenderWidth { get; init; }

    /// <summary>
    /// Parse sets this together with the width, so after parsing both are zero or both are
    /// positive.
    /// </summary>
    public int RenderHeight { get; init; }

    public bool VerticalSync { get; init; }

    /// <summary>Keeps the game quiet: the audio device is never opened.</summary>
    public bool NoSound { get; init; }

    /// <summary>When set, the program runs <see cref="Frames"/> frames, writes the last one here and quits.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 30;

    /// <summary>The window's backend asked for on the command line; null leaves it to the setting and the default.</summary>
    public WindowBackendKind? Backend { get; init; }

    /// <summary>SDL's renderer asked for on the command line; automatic leaves it to the setting and the machine.</summary>
    public RendererKind Renderer { get; init; }

    public string? FirstScreen { get; init; }

    // Read by the service settings from the process's command line; accepted here and left to them.
    private static readonly string[] ServiceOptions = ["--service-url", "--event-log-url", "--analytics-url", "--analytics-tracking-id", "--service-timeout"];

    /// <summary>The options, or null with a message when the command line is wrong.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            if (ServiceOptions.Any(option => args[i] == option || args[i].StartsWith(option + "=", StringComparison.Ordinal)))
            {
                i += args[i].Contains('=', StringComparison.Ordinal) ? 0 : 1;
                continue;
            }

            try
            {
                options = args[i] switch
                {
                    "--data-dir" => options with { DataFolder = Next() },
                    "--size" => ParseSize(Next()) is var (w, h) ? options with { WindowWidth = w, WindowHeight = h } : options,
                    "--resolution" => ParseSize(Next()) is var (rw, rh) ? options with { RenderWidth = rw, RenderHeight = rh } : options,
                    "--vsync" => options with { VerticalSync = true },
                    "--no-sound" => options with { NoSound = true },
                    "--screenshot" => options with { ScreenshotPath = Next() },
                    "--frames" => options with { Frames = ParsePositive(Next()) },
                    "--screen" => options with { FirstScreen = Next() },
                    "--backend" => options with { Backend = RendererChoice.ParseBackend(Next()) ?? throw new FormatException("--backend takes raylib or sdl") },
                    "--renderer" => options with { Renderer = RendererChoice.ParseRenderer(Next()) ?? throw new FormatException("--renderer takes software or gpu") },
                    _ => throw new FormatException($"unknown option {args[i]}"),
                };
            }
            catch (FormatException exception)
            {
                error = exception.Message;
                return null;
            }
        }

        return options;
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        // "1280x720" gives two parts; "1280" or "1x2x3" gives another count and falls through to
        // the throw, as does a side above 16384.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2)
        {
            var width = ParsePositive(parts[0]);
            var height = ParsePositive(parts[1]);
            if (width <= 16384 && height <= 16384)
            {
                return (width, height);
            }
        }

        throw new FormatException($"'{text}' is not a size such as 1280x720");
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators are refused; zero and
    /// numbers too large for an int end in the same error.
    /// </summary>
    private static int ParsePositive(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"'{text}' is not a positive whole number");
}
