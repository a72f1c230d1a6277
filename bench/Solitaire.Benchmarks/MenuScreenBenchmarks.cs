/*
 * Uses two hosts so that the measurements do not disturb each other: one opens the menu or the
 * achievements list anew in each call, while the other stays on a menu that set-up has already run
 * until its bar is still. Awards are given before either host exists, so both show the same
 * progress.
 */
using BenchmarkDotNet.Attributes;
using Solitaire.Core.Progress;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;

namespace Solitaire.Benchmarks;

/// <summary>
/// Opening the menu and the achievements list (79 rows with badges) and drawing their first frame on a
/// headless backend, and a frame of the menu once its achievements bar has filled (nothing to redraw).
/// </summary>
[MemoryDiagnoser]
public class MenuScreenBenchmarks
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "solitaire-bench-" + Guid.NewGuid().ToString("N"));
    private AppHost host = null!;
    private AppHost menuHost = null!;

    [GlobalSetup]
    public void SetUp()
    {
        // Gives the awards at indexes 0, 2, 4 and so on, so the list has earned and unearned rows
        // to draw.
        foreach (var award in AwardsManager.AllAwards.Where((_, index) => index % 2 == 0))
        {
            AwardsManager.AddAward(award);
        }

        host = NewHost("screens");
        host.RegisterScreen("Menu", () => new MenuView());
        host.RegisterScreen("Achievements", () => new AchievementsView());
        menuHost = NewHost("menu");
        menuHost.RegisterScreen("Menu", () => new MenuView());
        menuHost.OpenScreen("Menu");
        // 900 frames of 1/30 s are 30 seconds of stepped time, enough for the bar's animation to
        // be over before measuring.
        for (var frame = 0; frame < 30 * 30; frame++)
        {
            menuHost.Step(1 / 30.0);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        host.Shutdown();
        menuHost.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public bool OpenMenuAndDrawIt()
    {
        host.OpenScreen("Menu");
        return host.Step(1 / 30.0);
    }

    [Benchmark]
    public bool OpenAchievementsAndDrawIt()
    {
        host.OpenScreen("Achievements");
        return host.Step(1 / 30.0);
    }

    [Benchmark]
    public bool MenuFrameAfterTheBarFilled() => menuHost.Step(1 / 30.0);

    /// <summary>
    /// Each host gets a subfolder of its own, so they share no data files, and one recursive delete
    /// in CleanUp removes both.
    /// </summary>
    private AppHost NewHost(string name)
    {
        var data = Path.Combine(folder, name);
        return new AppHost(new HeadlessBackend(1280, 720) { RecordCalls = false }, new AppHostOptions(data, data));
    }
}
