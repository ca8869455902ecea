using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness;
using Piano.Songs;
using Record = Piano.Songs.Record;

namespace Piano.Tests.Songs;

/// <summary>
/// A headless scene with piano keys in a row (KeyClick + box hit area + renderer) in front of an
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

    public List<KeyClick> Keys { get; } = new();

    public KeyClick AddKey(string name, int keyClickId = -1, Key keyCode = Key.F12, Color? color = null)
    {
        var node = Scene.CreateNode(name);
        node.LocalPosition = new Vector3(-3 + 1.5f * Keys.Count, 0, 0);
        node.AddComponent<BoxHitArea>();
        var renderer = node.AddComponent<MeshRenderer>(r => r.Material = new Material(name, color ?? Color.White));
        var key = node.AddComponent<KeyClick>(k =>
        {
            k.keyId = Keys.Count;
            k.keyClickId = keyClickId;
            k.keyCode = keyCode;
            k.keyRenderer = renderer;
            k._startColor = k._currentColor = color ?? Color.White;
        });
        Keys.Add(key);
        return key;
    }

    public void Press(KeyClick key)
    {
        Host.PointerDown(ScreenPoint.Of(key.Node)!.Value);
        Host.Step(Frame);
    }

    public void Lift(KeyClick key)
    {
        Host.PointerUp(ScreenPoint.Of(key.Node)!.Value);
        Host.Step(Frame);
    }

    public void Tap(KeyClick key)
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
            key.onTrigger.Subscribe(_ => journal.Add($"{Clock.RealTime - origin():0.##} down {name}"));
            key.onRelease.Subscribe(_ => journal.Add($"{Clock.RealTime - origin():0.##} up {name}"));
        }
        return journal;
    }
}
