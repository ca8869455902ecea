using System.Numerics;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// The one desktop pointer: the mouse while its left button is held, or the scripted pointer while a
/// script holds it (a script takes precedence, so a stray mouse cannot disturb a scripted run).
/// </summary>
public sealed class PointerFeed
{
    private bool _scriptHeld;
    private Vector2 _scriptPosition;

    public bool Held { get; private set; }

    public Vector2 Position { get; private set; }

    public void ScriptDown(Vector2 position)
    {
        _scriptHeld = true;
        _scriptPosition = position;
    }

    public void ScriptMove(Vector2 position) => _scriptPosition = position;

    public void ScriptUp() => _scriptHeld = false;

    /// <summary>Samples the pointer for this frame.</summary>
    public void Sample()
    {
        if (_scriptHeld)
        {
            Held = true;
            Position = _scriptPosition;
            return;
        }

        Held = Raylib.IsMouseButtonDown(MouseButton.Left);
        Position = Held ? Raylib.GetMousePosition() : Position;
    }
}
