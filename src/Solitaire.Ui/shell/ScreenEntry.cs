using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Shell;

/// <summary>One named screen of the application: its screen script and the orientation it asks for.</summary>
public sealed record ScreenEntry(string Name, ScreenOrientation Orientation, Func<Screen>? Create);
