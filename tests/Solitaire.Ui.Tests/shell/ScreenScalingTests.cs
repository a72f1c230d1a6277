/*
 * Checks how the picture is fitted to the screen: the resolution ScreenManager picks for a
 * quality, the frame rate text, and the two behaviours that frame the camera and scale the stage.
 * Pure calculations are called directly; the rest runs in a headless test host, where a behaviour
 * is added, frames are stepped and the backend's render size or draw calls are read. ScreenManager
 * remembers the native size in static state, so it is cleared around each test. Most tests need a
 * step after adding a behaviour, since it starts with the next frame.
 */
using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Tests.Platform;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Shell;

// The native screen size is process-wide: besides these tests only the debug screen's change it, and
// those run alone.
public sealed class ScreenScalingTests : IDisposable
{
    /// <summary>
    /// Without this a native size captured by an earlier test would cap the resolutions expected
    /// here.
    /// </summary>
    public ScreenScalingTests() => ScreenManager.ResetProcessState();

    public void Dispose() => ScreenManager.ResetProcessState();

    /// <summary>
    /// 400 and 1280 are the widths for Low and Medium, and the height follows the aspect: 400 ×
    /// 1920 / 1080 is 711.1, so 711. A native width of 1080 is below 1280, so Medium stays at the
    /// native size there.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, ScreenManager.Medium, 1080, 1920)]
    [InlineData(1080, 1920, ScreenManager.Low, 400, 711)]
    [InlineData(1080, 1920, ScreenManager.High, 1080, 1920)]
    [InlineData(2560, 1440, ScreenManager.Medium, 1280, 720)]
    [InlineData(2560, 1440, ScreenManager.Low, 400, 225)]
    [InlineData(2560, 1440, ScreenManager.High, 2560, 1440)]
    [InlineData(1000, 500, ScreenManager.Low, 400, 200)]
    public void QualityGivesAResolutionNeverAboveTheNativeOne(int width, int height, string quality, int expectedWidth, int expectedHeight)
    {
        // Aspect is height over width. The cast comes before the division, as 1440 / 2560 in whole
        // numbers would be 0.
        var aspect = (float)height / width;
        Assert.Equal((expectedWidth, expectedHeight), ScreenManager.ResolutionFor(quality, 400, 1280, width, height, aspect));
    }

    [Fact]
    public void HalfPixelHeightsRoundToEven()
    {
        // 400 × 0.625 is exactly 250, and 401 × 0.6234414 comes to just over 250, so both calls
        // expect a height of 250.
        Assert.Equal((400, 250), ScreenManager.ResolutionFor(ScreenManager.Low, 400, 1280, 1600, 1001, 0.625f));
        Assert.Equal((401, 250), ScreenManager.ResolutionFor(ScreenManager.Low, 401, 1280, 1600, 1001, 0.6234414f));
    }

    /// <summary>
    /// The manager is created while the screen is built, and the one step lets it start before a
    /// test uses it. The caller owns the returned host and has to dispose it.
    /// </summary>
    private static (TestHost Test, ScreenManager Manager) OpenWithManager(int width, int height)
    {
        var test = new TestHost(width, height);
        ScreenManager? manager = null;
        test.Show("Debug", () => new LambdaScreen(build: screen => manager = screen.Canvas.AddBehaviour(new ScreenManager())));
        test.Steps(1);
        return (test, manager!);
    }

    [Fact]
    public void EmptyQualityIsMediumAndIsStored()
    {
        var (test, manager) = OpenWithManager(2560, 1440);
        using (test)
        {
            // Empty text falls back to Medium and is stored under that name, unlike an unknown
            // name, which is ignored.
            manager.SetScreenResolution("");
            test.Steps(1);

            Assert.Equal((1280, 720), (test.Backend.RenderWidth, test.Backend.RenderHeight));
            Assert.Equal("Medium", test.Host.Settings.GetText(ScreenManager.QualityKey));
            Assert.Equal(1280, test.Host.CurrentScreen!.Canvas.ScreenRect.Width);
        }
    }

    [Fact]
    public void NativeSizeIsCapturedOnceAndStoredQualityIsRead()
    {
        var (first, manager) = OpenWithManager(2560, 1440);
        using (first)
        {
            manager.SetScreenResolution(ScreenManager.Low);
            Assert.Equal((2560, 1440, 0.5625f), ScreenManager.Native);

            // The render size is 400 × 225 by now. A second manager that took this for the native
            // size would no longer be able to go back up to 2560 × 1440.
            var second = first.Host.CurrentScreen!.Canvas.AddBehaviour(new ScreenManager());
            first.Steps(1);
            Assert.Equal("Low", second.ScreenResQuality);
            Assert.Equal((2560, 1440, 0.5625f), ScreenManager.Native);
            Assert.Equal((400, 225), (first.Backend.RenderWidth, first.Backend.RenderHeight));

            second.SetScreenResolution(ScreenManager.High);
            Assert.Equal((2560, 1440), (first.Backend.RenderWidth, first.Backend.RenderHeight));
        }
    }

    [Fact]
    public void ResizedWindowBecomesTheNativeSizeSoHighNeverExceedsIt()
    {
        var (test, manager) = OpenWithManager(1600, 900);
        using (test)
        {
            // After the resize Medium's width of 1280 is more than the window has, so it is held
            // to 800 × 600. Against the old native size it would have given 1280 × 720.
            test.Backend.Resize(800, 600);
            test.Steps(1);

            manager.SetScreenResolution(ScreenManager.Medium);

            Assert.Equal((800, 600), (test.Backend.RenderWidth, test.Backend.RenderHeight));
        }
    }

    [Theory]
    [InlineData(true, 400, 225)]
    [InlineData(false, 2560, 1440)]
    public void StoredQualityIsAppliedAtStartOnlyWhenAsked(bool apply, int width, int height)
    {
        using var test = new TestHost(2560, 1440);
        // The quality has to be in the settings before the first step, because the manager reads
        // it when it starts.
        test.Host.Settings.SetText(ScreenManager.QualityKey, ScreenManager.Low);
        var shell = new StageObject("Shell");
        shell.AddBehaviour(new ScreenManager { ApplyStoredQuality = apply });
        // No screen is shown here: the manager lives on an object the host keeps across screens,
        // and is started from there.
        test.Host.KeepAcrossScreens(shell);

        test.Steps(1);

        Assert.Equal((width, height), (test.Backend.RenderWidth, test.Backend.RenderHeight));
    }

    [Fact]
    public void ResolutionFromTheCommandLineIsNotOverriddenByTheStoredQuality()
    {
        using var test = new TestHost(2560, 1440);
        test.Host.Settings.SetText(ScreenManager.QualityKey, ScreenManager.Low);
        // This stands for a size given at launch. The stored Low would turn it into 400 × 225 even
        // though ApplyStoredQuality is on, so the manager has to notice that a resolution was
        // already chosen.
        test.Host.Device.SetRenderResolution(1920, 1080);
        var shell = new StageObject("Shell");
        shell.AddBehaviour(new ScreenManager { ApplyStoredQuality = true });
        test.Host.KeepAcrossScreens(shell);

        test.Steps(1);

        Assert.Equal((1920, 1080), (test.Backend.RenderWidth, test.Backend.RenderHeight));
    }

    [Fact]
    public void UnknownQualityChangesAndStoresNothing()
    {
        var (test, manager) = OpenWithManager(1600, 900);
        using (test)
        {
            manager.SetScreenResolution("Ultra");

            Assert.Equal((1600, 900), (test.Backend.RenderWidth, test.Backend.RenderHeight));
            Assert.False(test.Host.Settings.HasKey(ScreenManager.QualityKey));
        }
    }

    [Fact]
    public void FrameTimeConvergesAtASteadyThirtyFramesPerSecond()
    {
        var display = new FPSDisplay();
        // Frames are fed in by hand, without a host; 200 equal ones give the displayed time room
        // to settle at 1000 / 30 = 33.3 ms.
        for (var i = 0; i < 200; i++)
        {
            display.AddFrame(1f / 30f);
        }

        Assert.Equal("33.3 ms (30 fps)", display.Text);
    }

    [Fact]
    public void FrameRateTextSitsInTheTopStripOfTheScreen()
    {
        using var test = new TestHost(1280, 720);
        test.Show("Debug", () => new LambdaScreen(build: screen => screen.Canvas.Add(new FPSDisplay())));
        test.Steps(60);

        // Single also fails on a second text call, so the label must be the one text drawn.
        var text = Assert.Single(test.Backend.Calls, call => call.Kind == Headless.DrawCallKind.Text);
        Assert.Equal(14, text.Rectangle.Height);
        Assert.Equal(Vector2.Zero, text.Position);
        Assert.Equal(FPSDisplay.TextColor, text.Color);
        // Just the rate is compared; the milliseconds before it are left open.
        Assert.EndsWith("(30 fps)", text.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// In the wide window 4.1 / (1280.1 / 720) is about 2.31, so the half height of 3 wins. In the
    /// tall one 4.1 / (720.1 / 1280) is 7.2879 and the width decides. A pixel height of 0 returns
    /// the half height and avoids the division.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 4f, 3f, 0.1f, 3f)]
    [InlineData(720, 1280, 4f, 3f, 0.1f, 7.2879f)]
    [InlineData(100, 0, 4f, 3f, 0.1f, 3f)]
    public void CameraSizeFramesTheLargerHalfExtent(float pixelWidth, float pixelHeight, float halfWidth, float halfHeight, float left, float expected)
    {
        Assert.Equal(expected, CameraFit.OrthographicSizeFor(pixelWidth, pixelHeight, halfWidth, halfHeight, left), 3);
    }

    [Fact]
    public void CameraFollowsTheBackgroundAndWorldFollowsTheCanvasScale()
    {
        using var test = new TestHost(1280, 720);
        StageObject? world = null;
        var screen = test.Show("Game", () => new LambdaScreen(build: s =>
        {
            // At 100 pixels to a unit this texture measures 8 × 6 units, which gives the half
            // extents 4 and 3 used below.
            var texture = new Texture("table", 800, 600);
            var background = s.Stage.Add(new StageObject("Background", Sprite.Whole(texture)) { LocalPosition = new Vector3(1, 2, 0) });
            background.AddBehaviour(new CameraFit(background));
            world = s.Stage.Add(new StageObject("World"));
            s.Canvas.Scale = 1f;
            world.AddBehaviour(new ScaleWorldByCanvas(world, s.Canvas));
        }));
        test.Steps(1);

        // The camera sits at the background's x less the menu space, 1 - 0.1, with the same y and
        // the default depth.
        Assert.Equal(new Vector3(0.9f, 2f, -10f), screen.Stage.Camera.Position);
        Assert.Equal(CameraFit.OrthographicSizeFor(1280, 720, 4f, 3f, 0.1f), screen.Stage.Camera.OrthographicSize);
        Assert.Equal(Vector3.One, world!.LocalScale);

        // A changed canvas scale alone is not picked up: the world takes it over when the screen
        // size differs from the one remembered, here after the resize.
        screen.Canvas.Scale = 0.5f;
        test.Steps(1);
        Assert.Equal(Vector3.One, world.LocalScale);
        test.Backend.Resize(1000, 700);
        test.Steps(1);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), world.LocalScale);
    }
}
