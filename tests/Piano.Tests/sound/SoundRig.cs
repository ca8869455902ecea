using Piano.Platform;
using Piano.Robustness;
using Piano.Sound;
using Piano.Sound.Midi;

namespace Piano.Tests.Sound;

/// <summary>A headless scene with the sound front ends on the generated bank; audio is rendered through the mixer.</summary>
internal sealed class SoundRig
{
    public const int Rate = HeadlessGame.Rate;
    public const int Buffer = HeadlessGame.BufferFrames;

    public SoundRig(bool withSoundFont = true)
    {
        Host = new HeadlessHost(sampleRate: Rate);
        SoundFont = new VeltoSoundFont(Host.Scene.Resources, Host.Scene.Log);
        if (withSoundFont) SoundFont.Load(new MemoryStream(BankBytes.Value));
    }

    private static readonly Lazy<byte[]> BankBytes = new(Piano.Sound.Bank.GeneratedBank.Build);

    public HeadlessHost Host { get; }

    public VeltoSoundFont SoundFont { get; }

    public Scene Scene => Host.Scene;

    /// <summary>A live synthesizer on its own node, created in the running scene (not yet loaded unless asked).</summary>
    public VeltoSynth AddSynth(int instrumentId = 0, bool loadOnStart = false)
    {
        Scene.Start();
        return Scene.CreateNode("Synth").AddComponent<VeltoSynth>(s =>
        {
            s.SoundFont = SoundFont;
            s.InstrumentId = instrumentId;
            s.LoadOnStart = loadOnStart;
        });
    }

    public VeltoSequencer AddSequencer(bool isLoop = false, Action<int, int, int, int>? listener = null)
    {
        Scene.Start();
        var node = Scene.CreateNode("Songs");
        return node.AddComponent<VeltoSequencer>(s =>
        {
            s.SoundFont = SoundFont;
            s.IsLoop = isLoop;
            if (listener is not null) s.OnMidiMessage.Subscribe(listener);
        });
    }

    /// <summary>Renders what the listener hears for <paramref name="seconds"/>, buffer by buffer; returns the left channel.</summary>
    public float[] Listen(double seconds) => HeadlessGame.Listen(Host, seconds);

    public static MemoryStream Song(params (double Beat, double Beats, int Key)[] notes) => Song(null, 120, notes);

    /// <summary>A one-part song at 120 beats a minute (a beat is 0.5 s), optionally with its own program.</summary>
    public static MemoryStream Song(int? program, double beatsPerMinute, params (double Beat, double Beats, int Key)[] notes)
    {
        var writer = new MidiFileWriter(beatsPerMinute);
        var track = writer.AddTrack("Part", 0, program);
        foreach (var (beat, beats, key) in notes) track.Note(beat, beats, key, 100);
        return new MemoryStream(writer.ToBytes());
    }
}
