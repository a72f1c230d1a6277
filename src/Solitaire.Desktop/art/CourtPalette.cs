/*
 * Picks the twelve colours of a court figure from its suit letter. CourtArt fetches one palette
 * per card and hands it to its drawing methods, which read the colours by role: KingHair is for
 * the king's hair and beard, Hair for the queen and jack, and Brow for the eyebrows of all three.
 */
using Raylib_cs;

namespace Solitaire.Desktop.Art;

/// <summary>The clothing colours of the court figures of one suit: red suits dress mostly in red, black suits in black.</summary>
internal sealed record CourtPalette(Color Robe, Color Tunic, Color Trim, Color KingHair, Color Hair, Color Brow, Color Crown, Color Jewel, Color Jewel2, Color Cap, Color Feather, Color Petal)
{
    private static readonly Color Navy = new(34, 34, 44, 255);
    private static readonly Color Green = new(34, 130, 84, 255);
    private static readonly Color Grey = new(214, 214, 220, 255);
    private static readonly Color Brown = new(122, 72, 36, 255);
    private static readonly Color DarkBrown = new(70, 42, 26, 255);
    private static readonly Color Blond = new(230, 190, 90, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    /// <summary>
    /// The arguments are positional and share one type, so two swapped ones still compile and show
    /// only in the picture; keep the record's order. Spades use the last arm, as does any unlisted
    /// character.
    /// </summary>
    public static CourtPalette For(char suit) => suit switch
    {
        'H' => new(CardPalette.Red, CardPalette.Blue, CardPalette.Gold, Grey, Blond, Brown, CardPalette.Gold, CardPalette.Blue, Green, CardPalette.Blue, White, CardPalette.Red),
        'D' => new(CardPalette.Red, Green, CardPalette.Gold, Brown, Blond, Brown, CardPalette.Gold, Green, CardPalette.Blue, Green, CardPalette.Blue, White),
        'C' => new(Navy, CardPalette.Red, CardPalette.Gold, Grey, Brown, DarkBrown, CardPalette.Gold, CardPalette.Red, CardPalette.Blue, CardPalette.Red, CardPalette.Gold, CardPalette.Blue),
        _ => new(Navy, CardPalette.Blue, CardPalette.Gold, DarkBrown, DarkBrown, DarkBrown, CardPalette.Gold, CardPalette.Red, Green, CardPalette.Blue, CardPalette.Red, CardPalette.Red),
    };
}
