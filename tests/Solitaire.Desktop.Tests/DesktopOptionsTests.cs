/*
 * Checks how DesktopOptions.Parse turns a command line into options. A good line gives an options
 * object and a null error; a bad one gives null and a message. Choices not made on the command
 * line stay open, so that settings and the machine can decide them later.
 */
using Solitaire.Desktop.Window;

namespace Solitaire.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void OptionsAreReadWithTheirValues()
    {
        // The two sizes use a small and a capital X on purpose, as both must split width from
        // height. The --vsync flag takes no value, so the --screen after it must still be read as
        // an option.
        var options = DesktopOptions.Parse(
            ["--data-dir", "/tmp/x", "--size", "800x600", "--resolution", "400X300", "--screenshot", "a.png", "--frames", "5", "--vsync", "--screen", "Level"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal("/tmp/x", options.DataFolder);
        Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
        Assert.Equal((400, 300), (options.RenderWidth, options.RenderHeight));
        Assert.Equal(("a.png", 5), (options.ScreenshotPath, options.Frames));
        Assert.True(options.VerticalSync);
        Assert.Equal("Level", options.FirstScreen);
    }

    [Fact]
    public void ServiceOptionsAreLeftToTheServiceSettings()
    {
        // Options meant for the service settings are passed over in both forms, "--name value" and
        // "--name=value". Their separate values must be skipped too: if the "4" were taken as an
        // argument of its own, the line would be refused and --frames never read.
        var options = DesktopOptions.Parse(["--service-url", "https://127.0.0.1/s", "--analytics-url=https://127.0.0.1/a", "--service-timeout", "4", "--frames", "2"], out var error);

        Assert.Null(error);
        Assert.Equal(2, options!.Frames);
    }

    [Theory]
    [InlineData("sdl", "software", "Sdl", "Software")]
    [InlineData("SDL", "gpu", "Sdl", "Gpu")]
    [InlineData("raylib", null, "Raylib", "Automatic")]
    public void BackendAndRendererAreReadByName(string backend, string? renderer, string expectedBackend, string expectedRenderer)
    {
        string[] args = renderer is null ? ["--backend", backend] : ["--backend", backend, "--renderer", renderer];

        var options = DesktopOptions.Parse(args, out var error);

        Assert.Null(error);
        Assert.Equal((Enum.Parse<WindowBackendKind>(expectedBackend), Enum.Parse<RendererKind>(expectedRenderer)), (options!.Backend!.Value, options.Renderer));
    }

    [Fact]
    public void WithoutBackendOptionsTheSettingAndTheMachineChoose()
    {
        var options = DesktopOptions.Parse([], out _)!;

        // An unset backend is null, while an unset renderer is the Automatic member, so callers
        // test the two differently.
        Assert.Null(options.Backend);
        Assert.Equal(RendererKind.Automatic, options.Renderer);
    }

    /// <summary>
    /// The rows cover a size without a height, a zero width, a negative count, an unknown option,
    /// unknown names, and options that end the line without their value (null).
    /// </summary>
    [Theory]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", null)]
    [InlineData("--bogus", null)]
    [InlineData("--backend", "opengl")]
    [InlineData("--backend", null)]
    [InlineData("--renderer", "fast")]
    public void WrongCommandLineIsRefusedWithAMessage(string option, string? value)
    {
        string[] args = value is null ? [option] : [option, value];

        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
