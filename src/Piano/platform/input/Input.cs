using System.Numerics;

namespace Piano.Platform;

/// <summary>
/// The scene's input. Hosts queue what happened since the last frame (pointers, keys, typed and pasted
/// text); the frame loop applies it in order in the input phase, and components read key states and
/// the pointer position afterwards. Positions are screen pixels, origin at the lower left, y up.
/// While a text field has focus, keys edit it and report neither down nor up to the game.
/// Files dropped on the window are reported for the one frame they arrive in.
/// </summary>
public sealed class Input
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly Scene _scene;
    private readonly Picker _picker;
    private readonly List<Queued> _queue = new();
    private readonly List<PointerTracker> _pointers = new();
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];
    private readonly bool[] _cameUp = new bool[KeyCount];
    private readonly bool[] _heldByGame = new bool[KeyCount];
    private readonly List<string> _dropped = new();

    internal Input(Scene scene)
    {
        _scene = scene;
        _picker = new Picker(scene);
    }

    /// <summary>The last known position of the primary pointer (the mouse), held or not.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The text field that receives typed text, or null.</summary>
    public UiInputField? FocusedField { get; private set; }

    // Host side: queue what happened; applied at the next frame's input phase.
    public void PointerDown(int pointerId, Vector2 position) => _queue.Add(new Queued(Kind.PointerDown, pointerId, position));
    public void PointerMove(int pointerId, Vector2 position) => _queue.Add(new Queued(Kind.PointerMove, pointerId, position));
    public void PointerUp(int pointerId, Vector2 position) => _queue.Add(new Queued(Kind.PointerUp, pointerId, position));
    public void KeyDown(Key key) => _queue.Add(new Queued(Kind.KeyDown, Key: key));
    public void KeyUp(Key key) => _queue.Add(new Queued(Kind.KeyUp, Key: key));
    public void TypeText(string text) => _queue.Add(new Queued(Kind.Text, Text: text));
    public void Paste(string text) => _queue.Add(new Queued(Kind.Paste, Text: text));
    public void DropFile(string path) => _queue.Add(new Queued(Kind.Drop, Text: path));

    // Game side.
    /// <summary>The paths of the files dropped on the window this frame, in the order they came.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    public bool GetKeyDown(Key key) => _wentDown[(int)key];
    public bool GetKeyUp(Key key) => _cameUp[(int)key];
    public bool GetKey(Key key) => _held[(int)key];

    public bool IsPointerHeld(int pointerId)
    {
        foreach (var pointer in _pointers)
            if (pointer.Id == pointerId) return pointer.Held;
        return false;
    }

    /// <summary>What a pointer at this point would touch (UI first, then 3D), or null.</summary>
    public SceneNode? Pick(Vector2 position) => _picker.Pick(position);

    /// <summary>Gives keyboard focus to a field (null: none).</summary>
    public void Focus(UiInputField? field)
    {
        if (FocusedField == field) return;
        var previous = FocusedField;
        FocusedField = field;
        previous?.LoseFocus();
    }

    internal void ApplyQueued()
    {
        Array.Clear(_wentDown);
        Array.Clear(_cameUp);
        _dropped.Clear();
        if (FocusedField is { IsDestroyed: true } or { IsActiveAndEnabled: false } or { Interactable: false }) Focus(null);
        if (_queue.Count == 0) return;
        // Events queued by handlers while applying wait for the next frame.
        var count = _queue.Count;
        for (var i = 0; i < count; i++) Apply(_queue[i]);
        _queue.RemoveRange(0, count);
    }

    private void Apply(Queued input)
    {
        switch (input.Kind)
        {
            case Kind.PointerDown:
                if (input.PointerId == 0) PointerPosition = input.Position;
                var tracker = Tracker(input.PointerId);
                tracker.Down(input.Position);
                if (FocusedField is not null && HandlerDispatch.HandlerNode<UiInputField>(tracker.Pressed) != FocusedField.Node) Focus(null);
                break;
            case Kind.PointerMove:
                if (input.PointerId == 0) PointerPosition = input.Position;
                Tracker(input.PointerId).Move(input.Position);
                break;
            case Kind.PointerUp:
                if (input.PointerId == 0) PointerPosition = input.Position;
                Tracker(input.PointerId).Up(input.Position);
                break;
            case Kind.KeyDown:
                _held[(int)input.Key] = true;
                if (FocusedField is not null) FocusedField.EditKey(input.Key);
                else _wentDown[(int)input.Key] = _heldByGame[(int)input.Key] = true;
                break;
            case Kind.KeyUp:
                if (!_held[(int)input.Key]) break;
                _held[(int)input.Key] = false;
                // A key the game saw go down always comes up for it, focus or not, so nothing stays pressed.
                if (_heldByGame[(int)input.Key]) _cameUp[(int)input.Key] = true;
                _heldByGame[(int)input.Key] = false;
                break;
            case Kind.Text:
            case Kind.Paste:
                FocusedField?.Insert(input.Text!);
                break;
            case Kind.Drop:
                _dropped.Add(input.Text!);
                break;
        }
    }

    private PointerTracker Tracker(int pointerId)
    {
        foreach (var pointer in _pointers)
            if (pointer.Id == pointerId) return pointer;
        var made = new PointerTracker(pointerId, _picker, _scene.Log);
        _pointers.Add(made);
        return made;
    }

    private enum Kind
    {
        PointerDown,
        PointerMove,
        PointerUp,
        KeyDown,
        KeyUp,
        Text,
        Paste,
        Drop,
    }

    private readonly record struct Queued(Kind Kind, int PointerId = 0, Vector2 Position = default, Key Key = Key.None, string? Text = null);
}
