namespace Solitaire.Desktop.Window;

/// <summary>The library that opens the window and draws in it.</summary>
internal enum WindowBackendKind
{
    /// <summary>Raylib over OpenGL.</summary>
    Raylib,

    /// <summary>SDL with its software or accelerated renderer.</summary>
    Sdl,
}
