using Raylib_cs;

namespace Piano.Desktop.Script;

/// <summary>One line of an input script: what to do, and when in real seconds after the first frame.</summary>
public sealed record ScriptAction(int Line, double Time, ScriptVerb Verb)
{
    public ScriptTarget? Target { get; init; }
    public KeyboardKey Key { get; init; }

    /// <summary>The window size of <see cref="ScriptVerb.Size"/>, in pixels.</summary>
    public (int Width, int Height) WindowSize { get; init; }

    /// <summary>The typed text of <see cref="ScriptVerb.Type"/>, or the file of <see cref="ScriptVerb.Shot"/> and <see cref="ScriptVerb.Drop"/>.</summary>
    public string Text { get; init; } = "";
}
