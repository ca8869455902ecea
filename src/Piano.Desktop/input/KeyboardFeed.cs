using System.Text;
using Raylib_cs;

namespace Piano.Desktop.Input;

/// <summary>
/// Sends the keyboard to the engine after each input poll: keys that went down or came up (physical and scripted),
/// typed characters, scripted typing and Ctrl+V paste. Editing keys (Backspace, Enter, arrows) go as
/// keys; the focused field interprets them. A held Backspace repeats while a field has focus.
/// </summary>
public sealed class KeyboardFeed
{
    private readonly HashSet<KeyboardKey> _physicallyHeld = [];
    private readonly List<KeyboardKey> _released = [];
    private readonly List<KeyboardKey> _scriptDown = [];
    private readonly List<KeyboardKey> _scriptUp = [];
    private readonly StringBuilder _typed = new();

    public void ScriptKeyDown(KeyboardKey key) => _scriptDown.Add(key);

    public void ScriptKeyUp(KeyboardKey key) => _scriptUp.Add(key);

    public void ScriptType(string text) => _typed.Append(text);

    /// <summary>Sends the scripted keys queued since the last call; true when there were any.</summary>
    public bool SendScripted(Piano.Platform.Input input)
    {
        var changed = _scriptDown.Count + _scriptUp.Count > 0;
        foreach (var key in _scriptDown) Send(input, key, down: true);
        foreach (var key in _scriptUp) Send(input, key, down: false);
        _scriptDown.Clear();
        _scriptUp.Clear();
        return changed;
    }

    /// <summary>
    /// Sends what the keyboard did in Raylib's last input poll, and scripted keys; call once after each
    /// poll. True when a key went down or came up.
    /// </summary>
    public bool Sample(Piano.Platform.Input input)
    {
        var changed = SendScripted(input);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_physicallyHeld.Add(key)) changed |= Send(input, key, down: true);
        }

        _released.Clear();
        foreach (var key in _physicallyHeld)
        {
            if (!Raylib.IsKeyDown(key)) _released.Add(key);
        }

        foreach (var key in _released)
        {
            _physicallyHeld.Remove(key);
            changed |= Send(input, key, down: false);
        }

        if (input.FocusedField is not null && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.KeyDown(Piano.Platform.Key.Backspace);

        var control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= ' ' && !control) _typed.Append(char.ConvertFromUtf32(c));
        }

        if (_typed.Length > 0)
        {
            input.TypeText(_typed.ToString());
            _typed.Clear();
        }

        if (control && Raylib.IsKeyPressed(KeyboardKey.V) && Raylib.GetClipboardText_() is { Length: > 0 } pasted)
            input.Paste(pasted);
        return changed;
    }

    private static bool Send(Piano.Platform.Input input, KeyboardKey raylibKey, bool down)
    {
        var key = KeyMap.ToEngine(raylibKey);
        if (key == Piano.Platform.Key.None) return false;
        if (down) input.KeyDown(key);
        else input.KeyUp(key);
        return true;
    }
}
