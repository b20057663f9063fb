/*
 * Gives interface objects their press, release, click, hover and drag events from one frame's
 * input. InterfaceSystem.RunPass calls Route before drawing, so what handlers change shows in the
 * same frame. Move runs first for a pointer, refreshing its position, hit object, hover and drag;
 * Press or Release then acts on that fresh hit. State that must last between frames lives in the
 * Pointer kept for each id. FindReceiver picks the object for an event, and Deliver calls its
 * handlers.
 */
using System.Numerics;
using Tidepool.Engine.Input;

namespace Tidepool.Engine.UI;

/// <summary>
/// Turns the mouse's left button and each finger into pointer events for interface components. An event goes
/// to the first object, walking up from the hit object, that has a live handler for it: the press goes to
/// the first with a down, up or click handler, which later gets the up wherever the pointer is released and
/// the click when it is released over the same object.
/// </summary>
internal sealed class PointerRouter(InterfaceSystem ui, DebugLog log)
{
    /// <summary>
    /// One of the three interfaces is enough, so an object with only a click handler still takes
    /// the press and stops the walk to its ancestors.
    /// </summary>
    private static readonly Func<Component, bool> s_takesPress = static c => c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler;
    private static readonly Func<Component, bool> s_takesDrag = static c => c is IBeginDragHandler or IDragHandler or IEndDragHandler;
    private static readonly Func<Component, bool> s_takesHover = static c => c is IPointerEnterHandler or IPointerExitHandler;

    /// <summary>
    /// Entries are added on first use and stay, so a press, drag or hover begun in one frame is
    /// still known in the next.
    /// </summary>
    private readonly Dictionary<int, Pointer> _pointers = [];

    public void Route(InputState input)
    {
        if (input.MousePresent)
        {
            RouteMouse(input);
        }
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            RouteTouch(touches[i]);
        }
    }

    private void RouteMouse(InputState input)
    {
        var mouse = PointerWithId(Pointer.MouseId);
        Move(mouse, input.MousePosition, hovers: true);
        if (input.WasButtonPressed(MouseButton.Left))
        {
            Press(mouse);
        }
        else if (input.WasButtonReleased(MouseButton.Left) && mouse.IsPressed)
        {
            Release(mouse, clicks: true);
        }
    }

    private void RouteTouch(Touch touch)
    {
        var finger = PointerWithId(touch.FingerId);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (finger.IsPressed)
                {
                    // The end of the last touch with this finger was never seen.
                    Release(finger, clicks: false);
                }
                // Makes the Delta computed in Move zero. Otherwise a finger lifted at (10, 10) and
                // put down at (300, 200) would report a jump of (290, 190).
                finger.Position = touch.Position;
                Move(finger, touch.Position, hovers: true);
                Press(finger);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                // A finger with no press under way still updates its position and Over, but sends
                // no enter or exit events.
                Move(finger, touch.Position, hovers: finger.IsPressed);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                Move(finger, touch.Position, hovers: finger.IsPressed);
                if (finger.IsPressed)
                {
                    // A canceled touch still sends the up and any end of drag, so handlers can
                    // drop their pressed state, but no click.
                    Release(finger, clicks: touch.Phase == TouchPhase.Ended);
                }
                // A lifted finger is over nothing.
                finger.Over = null;
                // With Over null no receiver is found, so the object last entered gets its exit.
                UpdateHover(finger);
                break;
        }
    }

    private Pointer PointerWithId(int id)
    {
        if (!_pointers.TryGetValue(id, out var pointer))
        {
            pointer = new Pointer(id);
            _pointers.Add(id, pointer);
        }
        return pointer;
    }

    private void Move(Pointer pointer, Vector2 position, bool hovers)
    {
        pointer.Delta = position - pointer.Position;
        pointer.Position = position;
        pointer.Over = ui.Raycast(position)?.SceneObject;
        if (hovers)
        {
            UpdateHover(pointer);
        }
        if (!pointer.IsPressed || pointer.DragObject is null)
        {
            return;
        }
        // Measured from where the press began, not from the last frame, so slow movement adds up.
        // With a threshold of 5, a press at (100, 100) moved to (103, 104) is exactly 5 away and
        // starts nothing; (104, 104) is about 5.7 away and does. The first OnDrag follows at once,
        // carrying only this step's Delta.
        if (!pointer.IsDragging && Vector2.Distance(position, pointer.PressPosition) > ui.DragThreshold)
        {
            pointer.IsDragging = true;
            Deliver<IBeginDragHandler>(pointer.DragObject, pointer, static (h, p) => h.OnBeginDrag(p));
            Deliver<IDragHandler>(pointer.DragObject, pointer, static (h, p) => h.OnDrag(p));
        }
        else if (pointer.IsDragging && pointer.Delta != Vector2.Zero)
        {
            Deliver<IDragHandler>(pointer.DragObject, pointer, static (h, p) => h.OnDrag(p));
        }
    }

    /// <summary>
    /// The press and drag receivers are looked up separately and may differ: a button inside a
    /// draggable panel takes the press while the panel takes the drag. Both stay fixed until
    /// release, wherever the pointer goes.
    /// </summary>
    private void Press(Pointer pointer)
    {
        pointer.IsPressed = true;
        pointer.IsDragging = false;
        pointer.Delta = Vector2.Zero;
        pointer.PressPosition = pointer.Position;
        pointer.PressedObject = FindReceiver(pointer.Over, s_takesPress);
        pointer.DragObject = FindReceiver(pointer.Over, s_takesDrag);
        Deliver<IPointerDownHandler>(pointer.PressedObject, pointer, static (h, p) => h.OnPointerDown(p));
    }

    private void Release(Pointer pointer, bool clicks)
    {
        var pressed = pointer.PressedObject;
        Deliver<IPointerUpHandler>(pressed, pointer, static (h, p) => h.OnPointerUp(p));
        // Compares receivers, not hit objects, so releasing over a child of the pressed object
        // still clicks unless that child takes presses itself.
        if (clicks && pressed is not null && FindReceiver(pointer.Over, s_takesPress) == pressed)
        {
            Deliver<IPointerClickHandler>(pressed, pointer, static (h, p) => h.OnPointerClick(p));
        }
        if (pointer.IsDragging)
        {
            Deliver<IEndDragHandler>(pointer.DragObject, pointer, static (h, p) => h.OnEndDrag(p));
        }
        // Cleared only after the events above, so their handlers still see the pointer as pressed,
        // with its drag state and objects.
        pointer.IsPressed = false;
        pointer.IsDragging = false;
        pointer.PressedObject = null;
        pointer.DragObject = null;
    }

    private void UpdateHover(Pointer pointer)
    {
        var entered = FindReceiver(pointer.Over, s_takesHover);
        // Moving between children that share one hover receiver sends nothing.
        if (entered == pointer.EnteredObject)
        {
            return;
        }
        var left = pointer.EnteredObject;
        pointer.EnteredObject = entered;
        Deliver<IPointerExitHandler>(left, pointer, static (h, p) => h.OnPointerExit(p));
        Deliver<IPointerEnterHandler>(entered, pointer, static (h, p) => h.OnPointerEnter(p));
    }

    /// <summary>The hit object or its nearest ancestor with a live component that <paramref name="accepts"/> takes.</summary>
    private static SceneObject? FindReceiver(SceneObject? hit, Func<Component, bool> accepts)
    {
        for (var node = hit?.Transform; node is not null; node = node.Parent)
        {
            var components = node.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i].IsActiveAndEnabled && accepts(components[i]))
                {
                    return node.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Calls each live component of the target that implements THandler, and does nothing when
    /// there is none. The target may have been destroyed since the press or enter that recorded it,
    /// hence the check. An exception is logged for its handler alone, so the remaining handlers run
    /// and the caller finishes updating the pointer.
    /// </summary>
    private void Deliver<THandler>(SceneObject? target, Pointer pointer, Action<THandler, Pointer> call)
        where THandler : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        var components = target.Components;
        // Handlers may add or remove components; the count is read afresh each step.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is THandler handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, pointer);
                }
                catch (Exception error)
                {
                    log.Exception(error);
                }
            }
        }
    }
}
