using System.Runtime.InteropServices;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Settings for Mesa's software OpenGL, the renderer of machines without a graphics driver. Its
/// rasterizer starts one thread per core; the game's frames are small (mostly one held card over a
/// kept picture of the board) and handing each of them to fifteen threads cost more than it saved:
/// dragging a card took 70 % of a core with a thread per core and 41 % with one. Unless the user chose
/// a number, the rasterizer gets one thread. Other drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    /// <summary>Call before the window opens: the driver reads its environment when it starts.</summary>
    public static void UseOneRasterizerThread()
    {
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null)
        {
            return;
        }

        // The runtime's own environment is not the C library's, which the driver reads.
        Environment.SetEnvironmentVariable(ThreadsVariable, "1");
        _ = SetNativeVariable(ThreadsVariable, "1", 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeVariable(string name, string value, int overwrite);
}
