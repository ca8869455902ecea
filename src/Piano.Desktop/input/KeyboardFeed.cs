using System.Text;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// Collects this frame's keyboard: keys that went down or came up (physical and scripted), typed text
/// (characters, Ctrl+V paste, scripted typing), Backspace and Enter presses. Reused every frame.
/// </summary>
public sealed class KeyboardFeed
{
    private readonly HashSet<KeyboardKey> _physicallyHeld = [];
    private readonly List<KeyboardKey> _released = [];
    private readonly List<KeyboardKey> _scriptDown = [];
    private readonly List<KeyboardKey> _scriptUp = [];
    private readonly StringBuilder _scriptTyped = new();

    public List<KeyboardKey> WentDown { get; } = [];

    public List<KeyboardKey> WentUp { get; } = [];

    public StringBuilder Typed { get; } = new();

    public int Backspaces { get; private set; }

    public bool EnterPressed { get; private set; }

    public void ScriptKeyDown(KeyboardKey key) => _scriptDown.Add(key);

    public void ScriptKeyUp(KeyboardKey key) => _scriptUp.Add(key);

    public void ScriptType(string text) => _scriptTyped.Append(text);

    /// <summary>Samples the keyboard for this frame (after Raylib polled its events).</summary>
    public void Sample()
    {
        WentDown.Clear();
        WentUp.Clear();
        Typed.Clear();

        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_physicallyHeld.Add(key)) WentDown.Add(key);
        }

        _released.Clear();
        foreach (var key in _physicallyHeld)
        {
            if (!Raylib.IsKeyDown(key)) _released.Add(key);
        }

        foreach (var key in _released)
        {
            _physicallyHeld.Remove(key);
            WentUp.Add(key);
        }

        WentDown.AddRange(_scriptDown);
        WentUp.AddRange(_scriptUp);
        _scriptDown.Clear();
        _scriptUp.Clear();

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= ' ') Typed.Append(char.ConvertFromUtf32(c));
        }

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        if (control && Raylib.IsKeyPressed(KeyboardKey.V)) Typed.Append(SingleLine(Raylib.GetClipboardText_()));
        Typed.Append(_scriptTyped);
        _scriptTyped.Clear();

        Backspaces = WentDown.Contains(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
        EnterPressed = WentDown.Contains(KeyboardKey.Enter) || WentDown.Contains(KeyboardKey.KpEnter);
    }

    // A pasted link often carries a trailing newline; fields are one line.
    private static string SingleLine(string? text) =>
        text is null ? "" : text.ReplaceLineEndings(" ").Trim();
}
