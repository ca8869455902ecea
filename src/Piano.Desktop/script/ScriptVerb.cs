/*
 * Names the script actions; a new one needs an arm in ScriptParser.ParseVerb and a case in
 * ScriptPlayer.Perform.
 */
namespace Piano.Desktop.Script;

public enum ScriptVerb
{
    Down,
    Move,
    Up,
    KeyDown,
    KeyUp,
    Type,
    Click,
    Shot,
    Drop,
    Size,
    List,
    Quit,
}
