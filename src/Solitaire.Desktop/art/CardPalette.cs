/*
 * Fixes the RGBA colours the card art shares and maps a suit letter to its red or black.
 */
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>The colours every card shares.</summary>
internal static class CardPalette
{
    public static readonly Color Red = new(196, 18, 40, 255);
    public static readonly Color Black = new(22, 22, 28, 255);
    public static readonly Color Face = new(255, 255, 255, 255);
    public static readonly Color Edge = new(128, 128, 136, 255);
    public static readonly Color Gold = new(232, 176, 36, 255);
    public static readonly Color DarkGold = new(168, 112, 20, 255);
    public static readonly Color Blue = new(36, 74, 168, 255);
    public static readonly Color Skin = new(252, 222, 190, 255);
    public static readonly Color Ink = new(26, 24, 30, 255);
    public static readonly Color Ivory = new(252, 248, 236, 255);
    /// <summary>
    /// Has the RGB of Edge with alpha 0, so a blend between the two changes only the alpha and
    /// brings in no other hue.
    /// </summary>
    public static readonly Color Transparent = new(128, 128, 136, 0);

    /// <summary>
    /// Any character but upper-case 'H' or 'D' gives Black; none is rejected here.
    /// </summary>
    public static Color SuitColor(char suit) => suit is 'H' or 'D' ? Red : Black;
}
