using System.Runtime.InteropServices;
using Raylib_cs;
using Solitaire.Core;
using Solitaire.Ui.Platform;

namespace Solitaire.Desktop.Window;

/// <summary>
/// Copies a rectangle of the window's back buffer to the window, where a buffer swap would copy all of
/// it (GLX_MESA_copy_sub_buffer). With Mesa's software renderer a swap sends the whole picture to the
/// X server on every frame, while a frame that redrew only a clock's label changed a few thousand pixels.
/// The back buffer keeps its picture, so the window and the buffer stay alike.
/// </summary>
internal sealed unsafe partial class GlxSubBufferCopy
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly IntPtr display;
    private readonly IntPtr drawable;
    private readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> copy;

    private GlxSubBufferCopy(IntPtr display, IntPtr drawable, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>The copy for the current OpenGL context's window, or null where GLX does not offer it.</summary>
    public static GlxSubBufferCopy? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = GlxGetCurrentDisplay();
            var drawable = GlxGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                return null;
            }

            var extensions = Marshal.PtrToStringUTF8(GlxQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains(Extension, StringComparer.Ordinal))
            {
                return null;
            }

            var function = GlxGetProcAddress("glXCopySubBufferMESA");
            return function == IntPtr.Zero
                ? null
                : new GlxSubBufferCopy(display, drawable, (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int, int, void>)function);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            DiagnosticLog.Info("A part of the window cannot be copied alone; frames swap the whole picture (" + exception.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Finishes the frame's drawing and shows <paramref name="area"/> (top-left origin, in the window's
    /// pixels) of it in a window <paramref name="windowHeight"/> pixels high; false when the area is empty.
    /// </summary>
    public bool Present(Rect area, int windowHeight)
    {
        var left = Math.Max(0, (int)MathF.Floor(area.X));
        var top = Math.Max(0, (int)MathF.Floor(area.Y));
        var right = (int)MathF.Ceiling(area.Right);
        var bottom = Math.Min(windowHeight, (int)MathF.Ceiling(area.Bottom));
        if (right <= left || bottom <= top)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();

        // GLX counts rows from the bottom; the copy flushes the context's drawing first.
        copy(display, drawable, left, windowHeight - bottom, right - left, bottom - top);
        return true;
    }

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlxGetCurrentDisplay();

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetCurrentDrawable")]
    private static partial IntPtr GlxGetCurrentDrawable();

    [LibraryImport("libGLX.so.0", EntryPoint = "glXQueryExtensionsString")]
    private static partial IntPtr GlxQueryExtensionsString(IntPtr display, int screen);

    [LibraryImport("libGLX.so.0", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr GlxGetProcAddress(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);
}
