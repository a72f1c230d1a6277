/*
 * Runs the placeholder menu on a headless backend and checks that it stops redrawing once it has
 * settled. An idle screen that kept asking for frames would make the second count differ from the
 * first.
 */
using Solitaire.LayerDemo;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Tests;

public sealed class PlaceholderMenuTests
{
    [Fact]
    public void MenuSettlesAndThenDrawsNoMoreFrames()
    {
        var folder = Path.Combine(Path.GetTempPath(), "solitaire-demo-tests", Guid.NewGuid().ToString("N"));
        var backend = new HeadlessBackend(1280, 720);
        var host = new AppHost(backend, new AppHostOptions(Path.Combine(folder, "data"), Path.Combine(folder, "Resources")));
        try
        {
            host.RegisterScreen("Menu", () => new PlaceholderMenuView());
            host.OpenScreen("Menu");
            // 300 steps of a thirtieth of a second give the menu ten simulated seconds to come to
            // rest.
            for (var frame = 0; frame < 300; frame++)
            {
                host.Step(1.0 / 30.0);
            }

            var drawn = backend.Redraws;
            for (var frame = 0; frame < 100; frame++)
            {
                host.Step(1.0 / 30.0);
            }

            Assert.Equal(drawn, backend.Redraws);
        }
        finally
        {
            host.Shutdown();
            // The folder exists only if the host wrote something there, and deleting a missing one
            // would throw.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
