/*
 * Turns each frame's input into calls on widgets and stage handlers. Route updates the hover, then
 * handles press or drag, release, wheel and finally the keyboard, so a press can move the focus
 * before keys are delivered. Press records the target in shared fields, Drag and Release act on
 * those fields without hit testing again, and Release clears them. During a drag the target can
 * pass once from a widget to the list around it. Reset must run when a screen closes, since the
 * fields hold references to its objects.
 */
using System.Numerics;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.Ui.Platform;

/// <summary>
/// Sends the pointer and the keyboard to what they act on. A press goes to an open drop-down list
/// first, then to the top-most widget under the pointer, and only then to the stage, where the
/// front-most collision area under the pointer decides the object and its nearest pointer handler.
/// Drags and the release follow the press.
/// </summary>
internal sealed class PointerRouter
{
    /// <summary>
    /// Distance in pixels from the press point that a drag must exceed before it scrolls; exactly
    /// 10 still counts as a drag on the widget.
    /// </summary>
    private const float ScrollDragThreshold = 10f;

    /// <summary>
    /// Set by Press and cleared on release, or earlier when the drag becomes a list scroll, which
    /// is what keeps a scroll from ending in a click.
    /// </summary>
    private Widget? pressedWidget;
    private ScrollList? scrollingList;
    private Vector2 lastPointer;
    private IPointerHandler? stageHandler;
    private StageObject? pressedObject;
    private Vector2 pressPosition;
    private Widget? hovered;
    private Widget? focused;

    public Widget? Focused => focused;

    public void Route(Input input, IReadOnlyList<Widget> canvases, StageScene? stage)
    {
        var position = input.PointerPosition;
        // A widget that appears under a resting pointer is not hovered until the pointer moves or
        // presses.
        if (input.PointerMoved || input.PointerPressed)
        {
            UpdateHover(HitWidget(canvases, position));
        }

        if (input.PointerPressed)
        {
            Press(position, canvases, stage);
        }
        else if (input.PointerHeld && input.PointerMoved)
        {
            Drag(position);
        }

        // Tested apart from the press, so a press and release arriving in the same frame still
        // give a complete click.
        if (input.PointerReleased)
        {
            Release(position);
        }

        if (input.WheelDelta != 0)
        {
            Wheel(input.WheelDelta, position, canvases);
        }

        if (focused is not null)
        {
            // A focused widget that is no longer live gets no keys; it loses the focus here, on
            // the first frame that finds it so.
            if (focused.IsLive)
            {
                focused.OnKeyboard(input);
            }
            else
            {
                SetFocus(null);
            }
        }
    }

    /// <summary>Forgets everything of the screen that closed.</summary>
    public void Reset()
    {
        // The references are dropped without OnFocusLost, OnHoverChanged or OnPointerUp calls. If
        // the pointer is still held, its drags and release reach nothing until the next press.
        pressedWidget = null;
        scrollingList = null;
        stageHandler = null;
        pressedObject = null;
        hovered = null;
        focused = null;
    }

    private static Widget? OpenOverlay(IReadOnlyList<Widget> canvases, Vector2 position)
    {
        // Canvases are searched from last to first, so a later canvas wins where two overlap.
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            foreach (var node in canvases[c].SelfAndDescendants())
            {
                if (node is Widget widget && widget.HasOverlay && widget.IsLive && widget.OverlayContains(position))
                {
                    return widget;
                }
            }
        }

        return null;
    }

    private static Widget? HitWidget(IReadOnlyList<Widget> canvases, Vector2 position)
    {
        for (var c = canvases.Count - 1; c >= 0; c--)
        {
            if (canvases[c].IsLive && canvases[c].HitTest(position) is { } hit)
            {
                return hit;
            }
        }

        return null;
    }

    private void Press(Vector2 position, IReadOnlyList<Widget> canvases, StageScene? stage)
    {
        // Both positions must be set before any Event call, because each event carries
        // pressPosition.
        pressPosition = position;
        lastPointer = position;
        var widget = OpenOverlay(canvases, position) ?? HitWidget(canvases, position);
        if (widget is not null)
        {
            // Pressing a widget that does not take focus still removes it from the one that had
            // it.
            SetFocus(widget.TakesFocus ? widget : null);
            pressedWidget = widget;
            widget.OnPointerDown(Event(position));
            return;
        }

        SetFocus(null);
        if (stage is null)
        {
            return;
        }

        pressedObject = stage.TopObjectAtScreenPoint(position);
        // Climbs from the object hit towards the root and stops at the first node with a handler.
        // The event still names the object hit, not the node that handles it.
        for (Node? node = pressedObject; node is not null && stageHandler is null; node = node.Parent)
        {
            stageHandler = node.GetBehaviour<IPointerHandler>();
        }

        stageHandler?.OnPointerDown(Event(position));
    }

    private void Drag(Vector2 position)
    {
        // Once scrolling has begun, each drag passes on only the movement since the previous one,
        // kept in lastPointer.
        if (scrollingList is not null)
        {
            scrollingList.DragBy(position.Y - lastPointer.Y);
        }
        else if (pressedWidget is not null)
        {
            var list = EnclosingList(pressedWidget);
            if (list is not null && Vector2.Distance(position, pressPosition) > ScrollDragThreshold)
            {
                // A drag that starts on a row scrolls the list instead of pressing the row.
                pressedWidget.OnPointerUp(Event(position));
                pressedWidget = null;
                scrollingList = list;
                // The first step covers the whole way from the press point, so the pixels spent
                // reaching the threshold are not lost. Pressed at y 100, a move to 106 goes to the
                // row, a move to 112 scrolls by 12, and a further move to 115 scrolls by 3.
                list.DragBy(position.Y - pressPosition.Y);
            }
            else
            {
                pressedWidget.OnPointerDrag(Event(position));
            }
        }

        stageHandler?.OnPointerDrag(Event(position));
        lastPointer = position;
    }

    private void Release(Vector2 position)
    {
        if (pressedWidget is { } widget)
        {
            pressedWidget = null;
            var pointer = Event(position);
            widget.OnPointerUp(pointer);
            // Liveness is read after OnPointerUp, which may have hidden the widget. A release
            // outside the rectangle gives no click, except while an overlay is open, since its
            // list can lie outside that rectangle.
            if (widget.IsLive && (widget.ScreenRect.Contains(position) || widget.HasOverlay))
            {
                widget.OnClick(pointer);
            }
        }

        stageHandler?.OnPointerUp(Event(position));
        stageHandler = null;
        pressedObject = null;
        scrollingList = null;
    }

    private void Wheel(float delta, Vector2 position, IReadOnlyList<Widget> canvases)
    {
        // The wheel is offered to the widget under the pointer and then to its ancestors until one
        // returns true; the stage is not asked.
        for (Node? node = OpenOverlay(canvases, position) ?? HitWidget(canvases, position); node is not null; node = node.Parent)
        {
            if (node is Widget widget && widget.OnWheel(delta))
            {
                return;
            }
        }
    }

    private static ScrollList? EnclosingList(Widget widget)
    {
        // The search starts at the parent, so the nearest list around a widget wins, even when the
        // widget is a list itself. A list with none around it is its own result.
        for (var node = widget.Parent; node is not null; node = node.Parent)
        {
            if (node is ScrollList list)
            {
                return list;
            }
        }

        return widget as ScrollList;
    }

    private void UpdateHover(Widget? widget)
    {
        if (ReferenceEquals(widget, hovered))
        {
            return;
        }

        hovered?.OnHoverChanged(false);
        hovered = widget;
        hovered?.OnHoverChanged(true);
    }

    private void SetFocus(Widget? widget)
    {
        if (ReferenceEquals(widget, focused))
        {
            return;
        }

        // The field changes before the old widget is told, so a handler that reads Focused sees
        // the new state.
        var old = focused;
        focused = widget;
        old?.OnFocusLost();
    }

    private PointerEvent Event(Vector2 position) => new(position, pressPosition, (Node?)pressedObject ?? pressedWidget);
}
