/*
 * Runs an AppHost over a headless backend inside a uniquely named folder under the temp path, with
 * frames advanced only by explicit calls. The constructor makes the folders' paths before building
 * the host, and Dispose shuts the host down before it deletes them.
 */
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

/// <summary>A host on a headless backend with its own temporary data and resource folders.</summary>
public sealed class TestHost : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    public TestHost(int width = 1280, int height = 720, string? dataFolder = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "solitaire-ui-tests", Guid.NewGuid().ToString("N"));
        // A folder passed in may lie outside Folder; Dispose then leaves it on disk.
        DataFolder = dataFolder ?? Path.Combine(Folder, "data");
        ResourceFolder = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(ResourceFolder);
        Backend = new HeadlessBackend(width, height);
        Host = new AppHost(Backend, new AppHostOptions(DataFolder, ResourceFolder) { VersionText = "1.2.3" });
    }

    public string Folder { get; }

    public string DataFolder { get; }

    public string ResourceFolder { get; }

    public HeadlessBackend Backend { get; }

    public AppHost Host { get; }

    /// <summary>Registers a screen made by the factory, opens it and runs the frame that shows it.</summary>
    public T Show<T>(string name, Func<T> create)
        where T : Screen
    {
        Host.RegisterScreen(name, create);
        Host.OpenScreen(name);
        Host.Step(Frame);
        return (T)Host.CurrentScreen!;
    }

    public void Steps(int count, double seconds = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(seconds);
        }
    }

    public void Dispose()
    {
        Host.Shutdown();
        // A file still held open makes the delete throw an IOException; swallowing it keeps
        // leftover temporary files from failing a test.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
