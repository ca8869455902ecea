using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// Turns one pointer's down, move and up into enter, exit, down, up, click and drag events.
/// A pointer exists only while held: pressing counts as entering what is under it, moving while held
/// exits the old object and enters the new one, lifting exits. Hover never presses anything.
/// </summary>
internal sealed class PointerTracker
{
    // Movement in pixels after which a press on something draggable becomes a drag.
    private const float DragThreshold = 5f;

    private readonly Picker _picker;
    private readonly Log _log;
    private readonly PointerEvent _event = new();
    private SceneNode? _entered;
    private SceneNode? _pressed;
    private SceneNode? _dragTarget;
    private bool _dragging;

    public PointerTracker(int id, Picker picker, Log log)
    {
        Id = id;
        _picker = picker;
        _log = log;
        _event.PointerId = id;
    }

    public int Id { get; }

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>The node pressed, so a focused text field can tell a press elsewhere.</summary>
    public SceneNode? Pressed => _pressed;

    public void Down(Vector2 position)
    {
        if (Held) Up(position);
        Held = true;
        Move(position, deliver: false);
        _event.PressPosition = position;
        _entered = _picker.Pick(position);
        _pressed = _entered;
        _dragTarget = HandlerDispatch.HandlerNode<IDragHandler>(_entered) ?? HandlerDispatch.HandlerNode<IBeginDragHandler>(_entered);
        _dragging = false;
        Prepare(_entered);
        HandlerDispatch.Send<IPointerEnterHandler>(_entered, _event, static (h, e) => h.OnPointerEnter(e), _log);
        HandlerDispatch.Send<IPointerDownHandler>(_pressed, _event, static (h, e) => h.OnPointerDown(e), _log);
    }

    public void Move(Vector2 position, bool deliver = true)
    {
        _event.Delta = position - Position;
        Position = position;
        _event.Position = position;
        if (!deliver || !Held) return;

        var now = _picker.Pick(position);
        if (now != _entered)
        {
            Prepare(_entered);
            HandlerDispatch.Send<IPointerExitHandler>(_entered, _event, static (h, e) => h.OnPointerExit(e), _log);
            _entered = now;
            Prepare(_entered);
            HandlerDispatch.Send<IPointerEnterHandler>(_entered, _event, static (h, e) => h.OnPointerEnter(e), _log);
        }
        if (_dragTarget is null) return;
        Prepare(_dragTarget);
        if (!_dragging && Vector2.Distance(position, _event.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            HandlerDispatch.Send<IBeginDragHandler>(_dragTarget, _event, static (h, e) => h.OnBeginDrag(e), _log);
        }
        if (_dragging) HandlerDispatch.Send<IDragHandler>(_dragTarget, _event, static (h, e) => h.OnDrag(e), _log);
    }

    public void Up(Vector2 position)
    {
        if (!Held) return;
        if (position != Position) Move(position);
        Held = false;
        Prepare(_entered);
        HandlerDispatch.Send<IPointerExitHandler>(_entered, _event, static (h, e) => h.OnPointerExit(e), _log);
        Prepare(_pressed);
        HandlerDispatch.Send<IPointerUpHandler>(_pressed, _event, static (h, e) => h.OnPointerUp(e), _log);
        if (_dragging)
        {
            Prepare(_dragTarget);
            HandlerDispatch.Send<IEndDragHandler>(_dragTarget, _event, static (h, e) => h.OnEndDrag(e), _log);
        }
        else
        {
            var clicked = HandlerDispatch.HandlerNode<IPointerClickHandler>(_pressed);
            if (clicked is not null && clicked == HandlerDispatch.HandlerNode<IPointerClickHandler>(_entered))
            {
                Prepare(_pressed);
                HandlerDispatch.Send<IPointerClickHandler>(_pressed, _event, static (h, e) => h.OnPointerClick(e), _log);
            }
        }
        _entered = null;
        _pressed = null;
        _dragTarget = null;
        _dragging = false;
    }

    private void Prepare(SceneNode? target) => _event.Target = target;
}
