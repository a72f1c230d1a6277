namespace Solitaire.Ui.Platform;

/// <summary>The orientation a screen asks for. On the desktop a portrait screen is laid out in a portrait column.</summary>
public enum ScreenOrientation
{
    AutoRotation,
    Portrait,
    LandscapeLeft,

    /// <summary>A landscape layout in any window: a window taller than wide shows it in a centred 16 : 9 band.</summary>
    LandscapeBand,
}
