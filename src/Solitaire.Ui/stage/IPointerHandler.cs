using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Stage;

/// <summary>
/// A behaviour that receives the pointer for the stage object it is attached to and for every
/// descendant: a press on the front-most collision area under the pointer goes to the nearest handler
/// on that object or its ancestors, and the drags and the release of that press follow it there.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent pointer);

    void OnPointerDrag(PointerEvent pointer);

    void OnPointerUp(PointerEvent pointer);
}
