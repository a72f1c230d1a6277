using System.Buffers.Binary;
using Solitaire.Core.Data;
using Solitaire.Ui.Headless;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// A headless host for one screen script: its own temporary data and resource folders, the global state
/// freshly loaded from them, the packaged avatars as small PNG files, and blank screens under the names
/// navigation may lead to.
/// </summary>
internal sealed class ScreenHost : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    public ScreenHost(IEnumerable<string>? targets = null, int width = 1280, int height = 720)
    {
        Folder = Path.Combine(Path.GetTempPath(), "solitaire-screen-tests", Guid.NewGuid().ToString("N"));
        DataFolder = Path.Combine(Folder, "data");
        ResourceFolder = Path.Combine(Folder, "Resources");
        Directory.CreateDirectory(Path.Combine(ResourceFolder, "Avatars"));
        foreach (var avatar in Avatar.GetAllAvatars())
        {
            WritePicture(AvatarPictures.ResourceName(avatar), 256, 256);
        }

        Backend = new HeadlessBackend(width, height);
        Host = new AppHost(Backend, new AppHostOptions(DataFolder, ResourceFolder) { VersionText = "2.4.1" });
        Globals.Reset();
        Platform = new PlatformHost(DataFolder, ResourceFolder);
        Globals.Load(Platform);
        foreach (var name in targets ?? [ScreenTable.Menu, ScreenTable.Level, ScreenTable.Game, ScreenTable.HeadToHead, ScreenTable.Login, ScreenTable.Stats, ScreenTable.Profile, ScreenTable.Achievements, ScreenTable.Contact, ScreenTable.Debug, ScreenTable.MoreGames, ScreenTable.Settings])
        {
            Host.RegisterScreen(name, () => new BlankScreen());
        }
    }

    public string Folder { get; }

    public string DataFolder { get; }

    public string ResourceFolder { get; }

    public PlatformHost Platform { get; }

    public HeadlessBackend Backend { get; }

    public AppHost Host { get; }

    public string? CurrentScreen => Host.CurrentScreenName;

    /// <summary>Opens the screen under its name and runs the frame that shows it.</summary>
    public T Show<T>(string name, Func<T> create)
        where T : Screen
    {
        Host.RegisterScreen(name, create);
        Host.OpenScreen(name);
        Host.Step(Frame);
        return (T)Host.CurrentScreen!;
    }

    public void Steps(int count = 1, double seconds = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step(seconds);
        }
    }

    /// <summary>Presses and releases the pointer on the middle of a widget as laid out, then runs the frame a screen change needs.</summary>
    public void Click(Widget widget)
    {
        var centre = widget.ScreenRect.Center;
        Backend.Press(centre.X, centre.Y);
        Backend.Release(centre.X, centre.Y);
        Steps(3);
    }

    /// <summary>Writes a PNG file that holds only its header, enough for the headless backend to know its size.</summary>
    public void WritePicture(string name, int width, int height)
    {
        var path = Path.Combine(ResourceFolder, name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngHeader(width, height));
    }

    public static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R'];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20, 4), height);
        return bytes;
    }

    public void Dispose()
    {
        Host.Shutdown();
        Globals.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
