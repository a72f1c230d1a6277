namespace Solitaire.Ui.Platform;

/// <summary>The orientation a screen asks for. On the desktop a portrait screen is laid out in a portrait column.</summary>
public enum ScreenOrientation
{
    AutoRotation,
    Portrait,
    LandscapeLeft,
}
