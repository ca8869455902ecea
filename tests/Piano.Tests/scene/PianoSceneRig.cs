using System.Numerics;
using Piano.Keyboard;
using Piano.Platform;
using Piano.Robustness;
using Piano.Scenes;

namespace Piano.Tests.Scenes;

/// <summary>The headless game as the scene tests drive it: taps that must land, and audio as samples.</summary>
public sealed class PianoSceneRig
{
    public const int Rate = 48000;

    /// <summary>
    /// A returning player's piano unless <paramref name="firstRun"/>: a first run shows the help card
    /// over the keys. <paramref name="fullSound"/> false builds it as if only the built-in bank was found.
    /// <paramref name="dataFolder"/> holds the player's recordings and songs (a fresh empty one when null).
    /// </summary>
    public PianoSceneRig(string? settingsFolder = null, bool firstRun = false, bool fullSound = true, string? dataFolder = null)
    {
        settingsFolder ??= Directory.CreateTempSubdirectory("velto-rig-").FullName;
        var store = new SettingsStore(settingsFolder);
        if (!firstRun && !store.HasKey(Instrument.ClickInstrumentIdKey)) store.SetInt(Instrument.ClickInstrumentIdKey, 0);
        var game = new HeadlessGame(settingsFolder, fullSound: fullSound, dataFolder: dataFolder);
        Host = game.Host;
        Piano = game.Piano;
    }

    public HeadlessHost Host { get; }

    public PianoScene Piano { get; }

    public Scene Scene => Host.Scene;

    public SceneNode Node(string name) => Scene.Find(name) ?? throw new InvalidOperationException($"no node {name}");

    public Vector2 PointOf(string name) => ScreenPoint.Of(Node(name)) ?? throw new InvalidOperationException($"{name} has no screen point");

    /// <summary>Presses and lifts the pointer on a node, a frame each, as a quick tap.</summary>
    public void Tap(string name)
    {
        var point = PointOf(name);
        Host.PointerDown(point);
        Host.Step();
        Host.PointerUp(point);
        Host.Step();
    }

    /// <summary>Renders what the listener hears for a while and returns the left channel.</summary>
    public float[] Listen(double seconds)
    {
        var frames = (int)(seconds * Rate) / 512 * 512;
        var left = new float[frames];
        var block = new float[1024];
        for (var done = 0; done < frames; done += 512)
        {
            Host.RenderAudio(block);
            for (var i = 0; i < 512; i++) left[done + i] = block[2 * i];
        }
        return left;
    }
}
