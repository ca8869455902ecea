using System.Numerics;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// The desktop's one pointer (pointer 0): the mouse while its left button is held, or the scripted
/// pointer while a script holds it (a script takes precedence, so a stray mouse cannot disturb a
/// scripted run). Positions arrive in window pixels from the top left and go to the engine from the
/// bottom left. Presses and releases come from the window system's own reports where the library
/// shows them (<see cref="MouseButtonEvents"/>), else from the button's state at each poll.
/// </summary>
public sealed class PointerFeed
{
    private const int MousePointer = 0;

    private bool _scriptHeld;
    // From a scripted press until its release was sent: the release lands where the script held the pointer.
    private bool _scriptDriving;
    private Vector2 _scriptPosition;
    private bool _mouseHeld;
    private bool _wasHeld;
    private Vector2 _lastPosition = new(float.NaN);

    public void ScriptDown(Vector2 windowPixel)
    {
        _scriptHeld = _scriptDriving = true;
        _scriptPosition = windowPixel;
    }

    public void ScriptMove(Vector2 windowPixel) => _scriptPosition = windowPixel;

    public void ScriptUp() => _scriptHeld = false;

    /// <summary>
    /// Sends the pointer's changes since the last call to the engine's input queue: every reported press
    /// and release in order (however short), then where a held pointer moved. True when it pressed or released.
    /// </summary>
    public bool Sample(Piano.Platform.Input input, int screenHeight)
    {
        var changed = false;
        var mouseHeld = _mouseHeld;
        while (MouseButtonEvents.TryTake(out var down, out var at))
        {
            mouseHeld = down;
            // A script that holds the pointer keeps it: a stray mouse cannot disturb a scripted run.
            if (!_scriptHeld) changed |= Send(input, down, ToEngine(at, screenHeight));
        }
        _mouseHeld = mouseHeld;

        var held = _scriptHeld || (MouseButtonEvents.Installed ? _mouseHeld : (bool)Raylib.IsMouseButtonDown(MouseButton.Left));
        var position = ToEngine(_scriptDriving ? _scriptPosition : Raylib.GetMousePosition(), screenHeight);
        _scriptDriving = _scriptHeld;
        if (held != _wasHeld) return Send(input, held, position) || changed;
        if (position != _lastPosition) input.PointerMove(MousePointer, position);
        _lastPosition = position;
        return changed;
    }

    private bool Send(Piano.Platform.Input input, bool down, Vector2 position)
    {
        var changed = down != _wasHeld;
        if (down && !_wasHeld) input.PointerDown(MousePointer, position);
        else if (!down && _wasHeld) input.PointerUp(MousePointer, position);
        else if (position != _lastPosition) input.PointerMove(MousePointer, position);
        _wasHeld = down;
        _lastPosition = position;
        return changed;
    }

    private static Vector2 ToEngine(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);
}
