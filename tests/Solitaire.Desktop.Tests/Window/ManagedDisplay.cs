namespace Solitaire.Desktop.Tests.Window;

/// <summary>
/// A virtual display of its own with a window manager (openbox) that frames, iconifies and restores
/// windows as a desktop does; taller than the game's window, so the frame's title bar fits above it.
/// </summary>
public sealed class ManagedDisplay() : VirtualDisplay(withWindowManager: true, "1280x800x24");
