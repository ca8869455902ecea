using System.Numerics;
using Piano.Platform;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// The desktop's one pointer (pointer 0): the mouse while its left button is held, or the scripted
/// pointer while a script holds it (a script takes precedence, so a stray mouse cannot disturb a
/// scripted run). Positions arrive in window pixels from the top left and go to the engine from the
/// bottom left.
/// </summary>
public sealed class PointerFeed
{
    private const int MousePointer = 0;

    private bool _scriptHeld;
    private Vector2 _scriptPosition;
    private bool _wasHeld;
    private Vector2 _lastPosition = new(float.NaN);

    public void ScriptDown(Vector2 windowPixel)
    {
        _scriptHeld = true;
        _scriptPosition = windowPixel;
    }

    public void ScriptMove(Vector2 windowPixel) => _scriptPosition = windowPixel;

    public void ScriptUp() => _scriptHeld = false;

    /// <summary>Sends this frame's pointer changes to the engine's input queue.</summary>
    public void Sample(Piano.Platform.Input input, int screenHeight)
    {
        var held = _scriptHeld || Raylib.IsMouseButtonDown(MouseButton.Left);
        var window = _scriptHeld ? _scriptPosition : Raylib.GetMousePosition();
        var position = new Vector2(window.X, screenHeight - window.Y);

        if (held && !_wasHeld) input.PointerDown(MousePointer, position);
        else if (!held && _wasHeld) input.PointerUp(MousePointer, _lastPosition);
        else if (position != _lastPosition) input.PointerMove(MousePointer, position);

        _wasHeld = held;
        _lastPosition = position;
    }
}
