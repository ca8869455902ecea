using System.Numerics;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Robustness;

/// <summary>
/// The whole piano scene on the headless host, as every test, harness and benchmark drives it: on the
/// generated bank unless given a SoundFont, with the settings folder given. <see cref="Tap(string)"/>
/// must land; <see cref="TryTap"/> may find nothing to tap. Frames stepped here run <see cref="AfterFrame"/>
/// (the soak pulls audio in it as a device would).
/// </summary>
public class HeadlessGame
{
    public const int Rate = 48000;
    public const int BufferFrames = 512;

    private static readonly Lazy<byte[]> Bank = new(GeneratedBank.Build);

    /// <param name="fullSound">False builds the piano as if only the built-in bank had been found.</param>
    /// <param name="returningPlayer">True stores an instrument first, as a returning player has one, so no first-run help card covers the keys.</param>
    /// <param name="dataFolder">The player's data folder (recordings, songs); when null a fresh temporary one, never the user's.</param>
    public HeadlessGame(string? settingsFolder, IResolverBackEnd? resolver = null, VeltoSoundFont? soundFont = null, bool fullSound = true,
        bool returningPlayer = false, string? dataFolder = null)
    {
        if (returningPlayer)
        {
            settingsFolder ??= Directory.CreateTempSubdirectory("velto-game-").FullName;
            var store = new SettingsStore(settingsFolder);
            if (!store.HasKey(InstrumentPicker.ClickInstrumentIdKey)) store.SetInt(InstrumentPicker.ClickInstrumentIdKey, 0);
        }
        Host = new HeadlessHost(sampleRate: Rate, settingsFolder: settingsFolder);
        if (soundFont is null)
        {
            soundFont = new VeltoSoundFont(Host.Scene.Resources, Host.Scene.Log);
            soundFont.Load(new MemoryStream(Bank.Value));
        }
        PianoScene? built = null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "velto-piano-data-" + Guid.NewGuid().ToString("N"));
        var setup = new PianoSceneSetup(soundFont, resolver ?? new UnavailableResolverBackEnd(), fullSound, MusicFolders.Under(DataFolder));
        Host.Scene.Load(scene => built = PianoScene.Build(scene, setup));
        Piano = built!;
        // Files the index does not know are examined in the first frame, so every run lists the same songs at the same frame.
        Piano.OwnMusic.Shelf.RunInBackground = InFrame;
        // A chosen, dropped or practised song is read and parsed when it is asked for, and starts in the next drain of the loader.
        Piano.SongLoader.RunInBackground = InFrame;
    }

    public HeadlessHost Host { get; }

    private static Task InFrame(Action work)
    {
        work();
        return Task.CompletedTask;
    }

    /// <summary>The data folder this game keeps recordings and songs in.</summary>
    public string DataFolder { get; }

    public PianoScene Piano { get; }

    public Scene Scene => Host.Scene;

    /// <summary>Called after every frame this game steps (taps and key presses included).</summary>
    public Action? AfterFrame { get; set; }

    public float FrameSeconds { get; set; } = HeadlessHost.DefaultFrameSeconds;

    public SceneNode? Find(string name) => Scene.Find(name);

    public SceneNode Node(string name) => Find(name) ?? throw new InvalidOperationException($"no node {name}");

    public Vector2 PointOf(string name) => ScreenPoint.Of(Node(name)) ?? throw new InvalidOperationException($"{name} has no screen point");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(FrameSeconds);
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Presses and lifts the pointer on a node, a frame each, as a quick tap; fails when the node is missing or hidden.</summary>
    public void Tap(string name) => Tap(Node(name));

    public void Tap(SceneNode node)
    {
        if (!TryTap(node)) throw new InvalidOperationException($"{node.Name} is not on screen to tap");
    }

    /// <summary>Presses the pointer on a node for <paramref name="holdFrames"/> frames and lifts it for one; false when it is hidden or off screen.</summary>
    public bool TryTap(SceneNode node, int holdFrames = 1)
    {
        if (!node.ActiveInHierarchy || ScreenPoint.Of(node) is not { } point) return false;
        Host.PointerDown(point);
        Step(holdFrames);
        Host.PointerUp(point);
        Step();
        return true;
    }

    /// <summary>Holds a key's shortcut while listening for <paramref name="seconds"/>; the loudest sample heard (<see cref="Loudest"/>).</summary>
    public float PlayKey(Key key, double seconds = 0.2)
    {
        Host.KeyDown(key);
        Step();
        var peak = Loudest(Listen(seconds));
        Host.KeyUp(key);
        Step();
        return peak;
    }

    /// <summary>Renders what the listener hears for a while, buffer by buffer, and returns the left channel.</summary>
    public float[] Listen(double seconds) => Listen(Host, seconds);

    /// <summary>The same for any headless scene at <see cref="Rate"/> (the sound tests' own small scenes).</summary>
    public static float[] Listen(HeadlessHost host, double seconds)
    {
        var frames = (int)(seconds * Rate) / BufferFrames * BufferFrames;
        var left = new float[frames];
        var buffer = new float[2 * BufferFrames];
        for (var done = 0; done < frames; done += BufferFrames)
        {
            host.RenderAudio(buffer);
            for (var i = 0; i < BufferFrames; i++) left[done + i] = buffer[2 * i];
        }
        return left;
    }

    /// <summary>The largest magnitude among <paramref name="samples"/>; NaN when any is not finite.</summary>
    public static float Loudest(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples)
        {
            if (!float.IsFinite(sample)) return float.NaN;
            peak = Math.Max(peak, Math.Abs(sample));
        }
        return peak;
    }

    /// <summary>What was logged since the last call, then forgotten.</summary>
    public IReadOnlyList<LogEntry> TakeLog()
    {
        var entries = Scene.Log.Entries;
        Scene.Log.Clear();
        return entries;
    }
}
