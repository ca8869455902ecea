/*
 * Carries out script actions on the host as their times come. Advance is meant to be called once
 * per frame; it performs every due action in list order, with _next marking the first one not yet
 * taken. The list must be sorted by time, because the loop stops at the first action that is still
 * in the future. A click spans several calls: _framesUntilClickUp counts them down and holds back
 * whatever follows.
 */
using System.Numerics;
using Piano.Platform;

namespace Piano.Desktop.Script;

/// <summary>
/// Plays a parsed script once per frame against real time since the first frame. Input state is
/// sampled per frame, so a click holds the pointer for two frames; later actions wait until it is up.
/// </summary>
public sealed class ScriptPlayer(IReadOnlyList<ScriptAction> actions, IScriptHost host, TextWriter errors)
{
    private const int ClickHoldFrames = 2;

    private int _next;
    private int _framesUntilClickUp;

    /// <summary>
    /// A click at the very end of the script keeps this false until its pointer has been released.
    /// </summary>
    public bool Finished => _next >= actions.Count && _framesUntilClickUp == 0;

    public void Advance(double secondsSinceFirstFrame)
    {
        if (_framesUntilClickUp > 0)
        {
            // A click in frame 10 sets the counter to 2; frame 11 lowers it to 1 and returns;
            // frame 12 reaches 0, releases the pointer and goes on to the actions that fell due
            // meanwhile.
            if (--_framesUntilClickUp > 0) return;
            host.PointerUp();
        }

        while (_next < actions.Count && actions[_next].Time <= secondsSinceFirstFrame)
        {
            var action = actions[_next++];
            Perform(action);
            // Drops the remaining actions, even those already due in this frame.
            if (action.Verb == ScriptVerb.Quit) _next = actions.Count;
            if (_framesUntilClickUp > 0) return;
        }
    }

    private void Perform(ScriptAction action)
    {
        switch (action.Verb)
        {
            case ScriptVerb.Down:
                if (Locate(action, out var down)) host.PointerDown(down);
                break;
            case ScriptVerb.Move:
                if (Locate(action, out var move)) host.PointerMove(move);
                break;
            case ScriptVerb.Click:
                if (Locate(action, out var click))
                {
                    host.PointerDown(click);
                    // Set only when the target was found, so a skipped click neither delays the
                    // script nor sends a stray release.
                    _framesUntilClickUp = ClickHoldFrames;
                }

                break;
            case ScriptVerb.Up: host.PointerUp(); break;
            case ScriptVerb.KeyDown: host.KeyDown(action.Key); break;
            case ScriptVerb.KeyUp: host.KeyUp(action.Key); break;
            case ScriptVerb.Type: host.TypeText(action.Text); break;
            case ScriptVerb.Shot: host.SaveScreenshot(action.Text); break;
            case ScriptVerb.Drop: host.DropFile(action.Text); break;
            case ScriptVerb.Size: host.ResizeWindow(action.WindowSize.Width, action.WindowSize.Height); break;
            case ScriptVerb.List: host.ListNodes(); break;
            case ScriptVerb.Quit: host.Quit(); break;
        }
    }

    private bool Locate(ScriptAction action, out Vector2 position)
    {
        // Only Down, Move and Click come here, and the parser sets Target for each of them; an
        // action built by hand must do so too.
        var target = action.Target!.Value;
        if (target.NodeName is null)
        {
            position = target.Point;
            return true;
        }

        if (host.TryLocateNode(target.NodeName, out position, out var problem)) return true;
        errors.WriteLine(Log.Printable($"script line {action.Line}: {action.Verb.ToString().ToLowerInvariant()} {target}: {problem}; skipped"));
        return false;
    }
}
