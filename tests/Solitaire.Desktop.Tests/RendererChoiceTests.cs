/*
 * Checks the rules that pick the window backend and the renderer. Asked and Backend weigh a
 * command-line option against a setting, and Resolve turns an Automatic renderer into Gpu or
 * Software from two facts about the machine. RenderNodeExists and SoftwareOpenGl find those facts,
 * and take the folder and the variable lookup as arguments, so the tests need neither real devices
 * nor changes to the process environment.
 */
using Solitaire.Desktop.Window;

namespace Solitaire.Desktop.Tests;

public sealed class RendererChoiceTests
{
    /// <summary>
    /// Automatic needs both a render node and no software OpenGL to become Gpu; failing either
    /// gives Software. An explicit choice stands whatever the machine offers, as in the last row,
    /// where Gpu is kept with no node and software OpenGL.
    /// </summary>
    [Theory]
    [InlineData("Automatic", true, false, "Gpu")]
    [InlineData("Automatic", false, false, "Software")]
    [InlineData("Automatic", true, true, "Software")]
    [InlineData("Software", true, false, "Software")]
    [InlineData("Gpu", false, true, "Gpu")]
    public void AutomaticChoiceTakesTheGpuOnlyWhereItRendersInHardware(string asked, bool renderNode, bool softwareOpenGl, string expected) =>
        Assert.Equal(Enum.Parse<RendererKind>(expected), RendererChoice.Resolve(Enum.Parse<RendererKind>(asked), renderNode, softwareOpenGl));

    /// <summary>
    /// Either variable is enough for true. "0" and "false" count as not set, and driver names match
    /// in any letter case, as SOFTPIPE shows.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("1", null, true)]
    [InlineData("true", null, true)]
    [InlineData("0", null, false)]
    [InlineData("false", null, false)]
    [InlineData(null, "llvmpipe", true)]
    [InlineData(null, "SOFTPIPE", true)]
    [InlineData(null, "radeonsi", false)]
    public void SoftwareOpenGlIsToldByMesasVariables(string? alwaysSoftware, string? galliumDriver, bool expected)
    {
        var environment = new Dictionary<string, string?> { ["LIBGL_ALWAYS_SOFTWARE"] = alwaysSoftware, ["GALLIUM_DRIVER"] = galliumDriver };

        Assert.Equal(expected, RendererChoice.SoftwareOpenGl(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void RenderNodeIsFoundAmongTheDeviceFiles()
    {
        // A temporary folder plays the device folder. A card0 entry alone is not enough,
        // renderD128 is, and a folder that doesn't exist answers false instead of throwing.
        var folder = Directory.CreateTempSubdirectory("dri-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "card0"), "");
            Assert.False(RendererChoice.RenderNodeExists(folder.FullName));

            File.WriteAllText(Path.Combine(folder.FullName, "renderD128"), "");
            Assert.True(RendererChoice.RenderNodeExists(folder.FullName));
            Assert.False(RendererChoice.RenderNodeExists(Path.Combine(folder.FullName, "missing")));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The option wins when given. Otherwise the setting is matched without regard to case or
    /// surrounding spaces, and one that names no backend, such as "vulkan", falls back to Raylib.
    /// </summary>
    [Theory]
    [InlineData("Raylib", "sdl", "Raylib")]
    [InlineData(null, "sdl", "Sdl")]
    [InlineData(null, " Raylib ", "Raylib")]
    [InlineData(null, "", "Raylib")]
    [InlineData(null, "vulkan", "Raylib")]
    public void CommandLineComesBeforeTheSettingAndAnUnknownSettingIsIgnored(string? option, string setting, string expected) =>
        Assert.Equal(Enum.Parse<WindowBackendKind>(expected), RendererChoice.Backend(option is null ? null : Enum.Parse<WindowBackendKind>(option), setting));

    /// <summary>
    /// Automatic on the command line counts as no choice, so only then is the setting read; a
    /// missing or unknown setting leaves Automatic for Resolve to settle.
    /// </summary>
    [Theory]
    [InlineData("Gpu", "software", "Gpu")]
    [InlineData("Automatic", "software", "Software")]
    [InlineData("Automatic", "gpu", "Gpu")]
    [InlineData("Automatic", "teapot", "Automatic")]
    [InlineData("Automatic", null, "Automatic")]
    public void RendererOptionComesBeforeItsSetting(string option, string? setting, string expected) =>
        Assert.Equal(Enum.Parse<RendererKind>(expected), RendererChoice.Asked(Enum.Parse<RendererKind>(option), setting));
}
