/*
 * Pins down the text format that ScriptParser.Parse turns into a list of ScriptAction values. One
 * test covers the accepted forms, one the order of the result, and a theory the message for each
 * kind of bad line. Every action carries the number of its source line, counted from 1, which is
 * also what the error messages quote.
 */
using System.Numerics;
using Piano.Desktop.Script;
using Raylib_cs;

namespace Piano.Tests.Desktop;

public class ScriptParserTests
{
    [Fact]
    public void ReadsEveryActionOfTheFormat()
    {
        var actions = ScriptParser.Parse("""
            # a whole line of comment
            0.5  down @Key7         # pointer down on a node
            0.6  down 640 500
            0.8  move @Key09
            0.9  move 700.5 500
            1.2  up
            1.5  keydown Z
            1.7  keyup two
            2.0  type https://youtu.be/abc#t=5   # the fragment is kept
            2.5  click @PowerButton
            3.0  shot view.png
            3.5  quit
            """);

        // Elements are compared by value, line number included. Key names ignore case: two gives
        // KeyboardKey.Two.
        Assert.Equal(new[]
        {
            new ScriptAction(2, 0.5, ScriptVerb.Down) { Target = ScriptTarget.Node("Key7") },
            new ScriptAction(3, 0.6, ScriptVerb.Down) { Target = ScriptTarget.At(640, 500) },
            new ScriptAction(4, 0.8, ScriptVerb.Move) { Target = ScriptTarget.Node("Key09") },
            new ScriptAction(5, 0.9, ScriptVerb.Move) { Target = new ScriptTarget(null, new Vector2(700.5f, 500)) },
            new ScriptAction(6, 1.2, ScriptVerb.Up),
            new ScriptAction(7, 1.5, ScriptVerb.KeyDown) { Key = KeyboardKey.Z },
            new ScriptAction(8, 1.7, ScriptVerb.KeyUp) { Key = KeyboardKey.Two },
            new ScriptAction(9, 2.0, ScriptVerb.Type) { Text = "https://youtu.be/abc#t=5" },
            new ScriptAction(10, 2.5, ScriptVerb.Click) { Target = ScriptTarget.Node("PowerButton") },
            new ScriptAction(11, 3.0, ScriptVerb.Shot) { Text = "view.png" },
            new ScriptAction(12, 3.5, ScriptVerb.Quit),
        }, actions);
    }

    [Fact]
    public void ActionsAreOrderedByTimeKeepingFileOrderForTies()
    {
        var actions = ScriptParser.Parse("2 up\n1 keydown A\n1 keyup A\n0 quit\n");
        Assert.Equal(new[] { 4, 2, 3, 1 }, actions.Select(a => a.Line));
    }

    [Theory]
    [InlineData("soon up", "script line 1: 'soon' is not a time")]
    [InlineData("-1 up", "script line 1: '-1' is not a time")]
    [InlineData("1", "script line 1: an action is missing")]
    [InlineData("1 jump", "script line 1: unknown action 'jump'")]
    [InlineData("\n\n1 down", "script line 3: expected @NodeName or X Y")]
    [InlineData("1 move 10", "script line 1: expected @NodeName or X Y")]
    [InlineData("1 click @Two Words", "script line 1: expected @NodeName or X Y")]
    [InlineData("1 keydown Zed", "script line 1: 'Zed' is not a key name")]
    [InlineData("1 keydown 65", "script line 1: '65' is not a key name")]
    [InlineData("1 type", "script line 1: type needs the text")]
    [InlineData("1 shot   # no file", "script line 1: shot needs a file name")]
    [InlineData("1 drop", "script line 1: drop needs a file name")]
    [InlineData("1 up now", "script line 1: up takes no arguments")]
    public void BadLinesNameTheLineAndTheFault(string script, string expected)
    {
        var error = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        // Only the start is compared, so a message may go on with further detail.
        Assert.StartsWith(expected, error.Message);
    }
}
