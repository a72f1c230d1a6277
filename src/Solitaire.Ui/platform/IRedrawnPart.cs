namespace Solitaire.Ui.Platform;

/// <summary>
/// Something drawn that can be drawn again alone when it changes (a label whose text changed): it
/// draws within its own rectangle, and nothing else's drawing or layout depends on what it draws.
/// </summary>
public interface IRedrawnPart
{
    /// <summary>Draws it as a whole frame would, with the layout of the last frame.</summary>
    void DrawPart(IRenderer renderer);
}
