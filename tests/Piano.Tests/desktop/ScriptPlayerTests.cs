/*
 * Drives ScriptPlayer with made-up frame times and a host that only writes down what it is told,
 * so timing is tested without a window or a clock. PlayFrames parses a script, advances the player
 * once per given time and returns the host calls of each frame as one string. Errors go to a
 * StringWriter that the tests can read back.
 */
using System.Numerics;
using Piano.Desktop.Script;
using Raylib_cs;

namespace Piano.Tests.Desktop;

public class ScriptPlayerTests
{
    /// <summary>
    /// Turns each call into a short line of text, so that a test can compare a whole frame with one
    /// string.
    /// </summary>
    private sealed class RecordingHost : IScriptHost
    {
        public readonly List<string> Calls = [];
        public readonly Dictionary<string, Vector2> Nodes = new() { ["Key7"] = new Vector2(100, 200) };

        public bool TryLocateNode(string name, out Vector2 centre, out string problem)
        {
            // The reason is set even when the node is found; the return value tells whether it
            // applies. Hidden is not in Nodes, so it fails too, but with a reason of its own.
            problem = name == "Hidden" ? "node is inactive" : "no node with a hit area has this name";
            return Nodes.TryGetValue(name, out centre);
        }

        public void PointerDown(Vector2 position) => Calls.Add($"down {position.X} {position.Y}");
        public void PointerMove(Vector2 position) => Calls.Add($"move {position.X} {position.Y}");
        public void PointerUp() => Calls.Add("up");
        public void KeyDown(KeyboardKey key) => Calls.Add($"keydown {key}");
        public void KeyUp(KeyboardKey key) => Calls.Add($"keyup {key}");
        public void TypeText(string text) => Calls.Add($"type {text}");
        public void SaveScreenshot(string path) => Calls.Add($"shot {path}");
        public void DropFile(string path) => Calls.Add($"drop {path}");
        public void ResizeWindow(int width, int height) => Calls.Add($"size {width}x{height}");
        public void ListNodes() => Calls.Add("list");
        public void Quit() => Calls.Add("quit");
    }

    private readonly RecordingHost _host = new();
    private readonly StringWriter _errors = new();

    private List<string> PlayFrames(string script, params double[] frameTimes)
    {
        var player = new ScriptPlayer(ScriptParser.Parse(script), _host, _errors);
        var perFrame = new List<string>();
        foreach (var time in frameTimes)
        {
            // Cleared before each step, so an entry holds the calls of its own frame, and an empty
            // string means that nothing fired.
            _host.Calls.Clear();
            player.Advance(time);
            perFrame.Add(string.Join(", ", _host.Calls));
        }

        return perFrame;
    }

    [Fact]
    public void ActionsFireOnTheFirstFrameAtOrAfterTheirTime()
    {
        // The frame at 1.2 catches up on both 1.0 and 1.01, in that order. Nothing fires at 0.49
        // or 0.99, as an action is never early.
        var frames = PlayFrames("0.5 down @Key7\n0.5 move 3 4\n1.0 keydown Z\n1.01 type hi\n2 shot a.png\n",
            0.0, 0.49, 0.5, 0.99, 1.2, 3.0);
        Assert.Equal(new[] { "", "", "down 100 200, move 3 4", "", "keydown Z, type hi", "shot a.png" }, frames);
    }

    [Fact]
    public void AClickHoldsForTwoFramesAndLaterActionsWaitForIt()
    {
        // The time stands still at 1.0, which shows that the hold is counted in frames: press in
        // the first, release in the third. The key press was due at once but waits for the
        // release.
        var frames = PlayFrames("1 click @Key7\n1 keydown A\n", 1.0, 1.0, 1.0, 1.0);
        Assert.Equal(new[] { "down 100 200", "", "up, keydown A", "" }, frames);
    }

    [Fact]
    public void AMissingNodePrintsAnErrorLineAndTheScriptGoesOn()
    {
        // Both failing lines are passed over within the same frame, and a click that finds no node
        // sends neither press nor release.
        var frames = PlayFrames("1 down @Nope\n1 click @Hidden\n1 up\n", 1.0);
        Assert.Equal("up", frames[0]);
        Assert.Equal(
            "script line 1: down @Nope: no node with a hit area has this name; skipped\n" +
            "script line 2: click @Hidden: node is inactive; skipped\n",
            _errors.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void ADroppedFileReachesTheHostWithItsWholePath()
    {
        var frames = PlayFrames("1 drop /tmp/my songs/tune.mid\n", 1.0);
        Assert.Equal("drop /tmp/my songs/tune.mid", frames[0]);
    }

    [Fact]
    public void QuitStopsTheScript()
    {
        // PlayFrames would clear the calls between frames. Here they add up over two steps, so a
        // key press slipping through after quit, in either step, would show.
        var player = new ScriptPlayer(ScriptParser.Parse("1 quit\n1 keydown A\n"), _host, _errors);
        player.Advance(5);
        player.Advance(6);
        Assert.Equal(new[] { "quit" }, _host.Calls);
    }
}
