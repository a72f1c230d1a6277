using System.Numerics;

namespace Solitaire.Ui.Platform;

/// <summary>The drawing calls the layer makes on a redraw frame, in screen pixels of the render target.</summary>
public interface IRenderer
{
    void Clear(UiColor color);

    /// <summary>A filled rectangle; a positive <paramref name="cornerRadius"/> rounds its corners.</summary>
    void DrawRectangle(Rect rectangle, UiColor color, float cornerRadius = 0f);

    void DrawRectangleOutline(Rect rectangle, float thickness, UiColor color, float cornerRadius = 0f);

    /// <summary>Draws the <paramref name="source"/> region of a texture stretched over <paramref name="destination"/>.</summary>
    void DrawTexture(Texture texture, Rect source, Rect destination, UiColor tint);

    /// <summary>One line of text with its top left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, UiColor color);

    /// <summary>The width and height one line of text takes at this size.</summary>
    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest.</summary>
    void PushClip(Rect rectangle);

    void PopClip();

    /// <summary>
    /// Draws a picture of everything <paramref name="compose"/> draws, covering <paramref name="area"/>.
    /// A renderer that can keep pictures composes it once into an off-screen layer and, while
    /// <paramref name="signature"/> stays the same, draws only that layer again; one that cannot simply
    /// runs <paramref name="compose"/> every time. What <paramref name="compose"/> draws must cover the
    /// area opaquely and depend on nothing but the signature.
    /// </summary>
    void DrawLayer(Rect area, long signature, Action<IRenderer> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        compose(this);
    }

    /// <summary>Lets go of a kept layer; the next <see cref="DrawLayer"/> composes afresh.</summary>
    void ReleaseLayer()
    {
    }
}
