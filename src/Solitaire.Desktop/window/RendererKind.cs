namespace Solitaire.Desktop.Window;

/// <summary>Which of SDL's renderers draws the window.</summary>
internal enum RendererKind
{
    /// <summary>Chosen by the machine: the accelerated one where a graphics device can render, else software.</summary>
    Automatic,

    /// <summary>SDL's own software renderer, drawing into the window's memory: no OpenGL library is loaded.</summary>
    Software,

    /// <summary>SDL's accelerated renderer (OpenGL, Vulkan or the system's own).</summary>
    Gpu,
}
