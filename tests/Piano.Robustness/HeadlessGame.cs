using System.Numerics;
using Piano.Keyboard;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Robustness;

/// <summary>The whole piano scene on the headless host, on the generated bank unless given a SoundFont, with the settings folder given.</summary>
public sealed class HeadlessGame
{
    public const int Rate = 48000;
    public const int BufferFrames = 512;

    private static readonly Lazy<byte[]> Bank = new(GeneratedBank.Build);
    private readonly float[] _buffer = new float[2 * BufferFrames];

    /// <param name="fullSound">False builds the piano as if only the built-in bank had been found.</param>
    /// <param name="dataFolder">The player's data folder (recordings, songs); when null a fresh temporary one, never the user's.</param>
    public HeadlessGame(string? settingsFolder, IResolverBackEnd? resolver = null, VeltoSoundFont? soundFont = null, bool fullSound = true, string? dataFolder = null)
    {
        // The recorder and the note guide keep class-level state; every game starts from none.
        Record.isRecord = false;
        Record.isPlay = false;
        Record.recordList.Clear();
        Record.listCount = 0;
        NoteControls._clickValue = 0;
        KeyClick.isTOPControl = false;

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
    }

    public HeadlessHost Host { get; }

    /// <summary>The data folder this game keeps recordings and songs in.</summary>
    public string DataFolder { get; }

    public PianoScene Piano { get; }

    public Scene Scene => Host.Scene;

    public SceneNode? Find(string name) => Scene.Find(name);

    /// <summary>Presses and lifts the pointer on a node that is on screen, a frame each; false when it is missing or hidden.</summary>
    public bool Tap(string name) => Find(name) is { } node && Tap(node);

    public bool Tap(SceneNode node)
    {
        if (!node.ActiveInHierarchy || ScreenPoint.Of(node) is not { } point) return false;
        Host.PointerDown(point);
        Host.Step();
        Host.PointerUp(point);
        Host.Step();
        return true;
    }

    public Vector2? PointOf(string name) => Find(name) is { ActiveInHierarchy: true } node ? ScreenPoint.Of(node) : null;

    /// <summary>Renders <paramref name="buffers"/> output buffers of what the listener hears; the largest magnitude met (NaN if any sample is not finite).</summary>
    public float Listen(int buffers)
    {
        var peak = 0f;
        for (var b = 0; b < buffers; b++)
        {
            Host.RenderAudio(_buffer);
            foreach (var sample in _buffer)
            {
                if (!float.IsFinite(sample)) return float.NaN;
                peak = Math.Max(peak, Math.Abs(sample));
            }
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
