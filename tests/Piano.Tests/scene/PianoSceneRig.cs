using System.Numerics;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Sound;
using Record = Piano.Songs.Record;

namespace Piano.Tests.Scenes;

/// <summary>The whole piano scene on the headless host, on the generated bank, with a settings folder of its own.</summary>
public sealed class PianoSceneRig
{
    public const int Rate = 48000;
    private static readonly Lazy<byte[]> Bank = new(global::Piano.Sound.Bank.GeneratedBank.Build);

    /// <summary>
    /// A returning player's piano unless <paramref name="firstRun"/>: a first run shows the help card
    /// over the keys. <paramref name="fullSound"/> false builds it as if only the built-in bank was found.
    /// </summary>
    public PianoSceneRig(string? settingsFolder = null, bool firstRun = false, bool fullSound = true)
    {
        Record.isRecord = false;
        Record.isPlay = false;
        Record.recordList.Clear();
        Record.listCount = 0;
        NoteControls._clickValue = 0;
        KeyClick.isTOPControl = false;

        Host = new HeadlessHost(sampleRate: Rate, settingsFolder: settingsFolder);
        if (!firstRun && !Host.Scene.Settings.HasKey(Instrument.ClickInstrumentIdKey))
            Host.Scene.Settings.SetInt(Instrument.ClickInstrumentIdKey, 0);
        var soundFont = new VeltoSoundFont(Host.Scene.Resources, Host.Scene.Log);
        soundFont.Load(new MemoryStream(Bank.Value));
        PianoScene? built = null;
        Host.Scene.Load(scene => built = PianoScene.Build(scene, new PianoSceneSetup(soundFont, new UnavailableResolverBackEnd(), fullSound)));
        Piano = built!;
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
