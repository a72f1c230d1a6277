/*
 * Records the down, drag and up events it is sent as short strings in order of arrival, so a test
 * can compare a whole gesture with one list.
 */
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Tests.Stage;

public sealed class PointerRecorder : Behaviour, IPointerHandler
{
    public List<string> Events { get; } = [];

    public void OnPointerDown(PointerEvent pointer) => Events.Add("down " + pointer.PressedObject?.Name);

    public void OnPointerDrag(PointerEvent pointer) => Events.Add($"drag {pointer.PressedObject?.Name} {pointer.Position.X}");

    public void OnPointerUp(PointerEvent pointer) => Events.Add("up " + pointer.PressedObject?.Name);
}
