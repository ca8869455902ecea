using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness;
using Piano.Songs;
using Record = Piano.Songs.Recorder;

namespace Piano.Tests.Songs;

/// <summary>
/// A headless scene with piano keys in a row (PianoKey + box hit area + renderer) in front of an
/// orthographic camera.
/// </summary>
public sealed class PracticeRig
{
    public const float Frame = 0.25f; // exact in binary, so clock readings add up exactly

    public PracticeRig()
    {
        var camera = Scene.CreateNode("Camera").AddComponent<Camera>(c => { c.Orthographic = true; c.OrthographicSize = 4f; });
        camera.Node.LocalPosition = new Vector3(0, 0, 10);
    }

    public HeadlessHost Host { get; } = new();

    public Scene Scene => Host.Scene;

    public Clock Clock => Host.Clock;

    public List<PianoKey> Keys { get; } = new();

    public PianoKey AddKey(string name, int keyClickId = -1, Key keyCode = Key.F12, Color? color = null)
    {
        var node = Scene.CreateNode(name);
        node.LocalPosition = new Vector3(-3 + 1.5f * Keys.Count, 0, 0);
        node.AddComponent<BoxHitArea>();
        var renderer = node.AddComponent<MeshRenderer>(r => r.Material = new Material(name, color ?? Color.White));
        var key = node.AddComponent<PianoKey>(k =>
        {
            k.KeyId = Keys.Count;
            k.WhiteKeyIndex = keyClickId;
            k.KeyCode = keyCode;
            k.KeyRenderer = renderer;
            k.StartColor = k.CurrentColor = color ?? Color.White;
        });
        Keys.Add(key);
        return key;
    }

    public void Press(PianoKey key)
    {
        Host.PointerDown(ScreenPoint.Of(key.Node)!.Value);
        Host.Step(Frame);
    }

    public void Lift(PianoKey key)
    {
        Host.PointerUp(ScreenPoint.Of(key.Node)!.Value);
        Host.Step(Frame);
    }

    public void Tap(PianoKey key)
    {
        Press(key);
        Lift(key);
    }

    /// <summary>Steps whole frames until the real-time clock reads <paramref name="realTime"/>.</summary>
    public void RunUntil(float realTime)
    {
        while (Clock.RealTime < realTime - 1e-4f) Host.Step(Frame);
    }

    /// <summary>A journal of every press and release of the keys: "1.5 down A" (real seconds since <paramref name="origin"/>).</summary>
    public List<string> Journal(Func<float> origin)
    {
        var journal = new List<string>();
        foreach (var key in Keys)
        {
            var name = key.Node.Name;
            key.OnTrigger.Subscribe(_ => journal.Add($"{Clock.RealTime - origin():0.##} down {name}"));
            key.OnRelease.Subscribe(_ => journal.Add($"{Clock.RealTime - origin():0.##} up {name}"));
        }
        return journal;
    }
}
