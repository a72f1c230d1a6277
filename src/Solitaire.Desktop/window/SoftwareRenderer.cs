using System.Runtime.InteropServices;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Settings for Mesa's software OpenGL, the renderer of machines without a graphics driver. Its
/// rasterizer starts one thread per core; the game's frames are small (mostly one held card over a
/// kept picture of the board) and handing each of them to fifteen threads cost more than it saved:
/// dragging a card took 70 % of a core with a thread per core and 41 % with one. The first frame is
/// the whole window, though, and with one thread it came about 80 ms later than with four, which cost
/// the drag less than a point of a core (6.0 % against 5.3 %). Unless the user chose a number, the
/// rasterizer gets four threads. Other drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRenderer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";

    private const string RasterizerThreads = "4";

    /// <summary>Call before the window opens: the driver reads its environment when it starts.</summary>
    public static void ChooseRasterizerThreads()
    {
        if (OperatingSystem.IsWindows() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null)
        {
            return;
        }

        // The runtime's own environment is not the C library's, which the driver reads.
        Environment.SetEnvironmentVariable(ThreadsVariable, RasterizerThreads);
        _ = SetNativeVariable(ThreadsVariable, RasterizerThreads, 0);
    }

    /// <summary>True when the window's OpenGL context is Mesa's software renderer (llvmpipe, softpipe).</summary>
    public static bool IsInUse()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var name = Marshal.PtrToStringUTF8(GetString(GlRenderer)) ?? string.Empty;
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private const int GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GetString(int name);

    /// <summary>
    /// Hands the C library's freed memory back to the system. Drawing a card back at four times its size
    /// and decoding the card sheet free tens of megabytes that the allocator would otherwise keep.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = TrimNativeHeap(0);
            }
            catch (EntryPointNotFoundException)
            {
                // Another C library: nothing to hand back this way.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimNativeHeap(nuint pad);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeVariable(string name, string value, int overwrite);
}
