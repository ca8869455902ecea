using MeltySynth;
using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// The song player: Standard MIDI Files on all sixteen channels of a synthesizer of its own, which
/// sequences them as it renders on the audio thread, heard through its own audio source at volume 0.23.
/// </summary>
public sealed class VeltoSequencer : Component
{
    public VeltoSoundFont? SoundFont;
    public bool IsLoop;
    private SoundFontSynth? _synthesizer;
    private bool _isPlaying;
    public CallbackList<int, int, int, int> OnMidiMessage = new();

    internal bool IsPlaying => _isPlaying;

    internal SoundFontSynth? Synthesizer => _synthesizer;

    protected override void OnCreate() => CreateSynth();

    /// <summary>Plays the song resource named <paramref name="file"/>; a missing one fails before anything changes.</summary>
    public void Play(string file)
    {
        using var stream = new MemoryStream(Scene.Resources.Load(file));
        Play(stream);
    }

    /// <summary>
    /// Stops the running song, then plays this one from its start. A song that cannot be played fails with an
    /// <see cref="InvalidDataException"/> before the stop, so whatever was playing goes on.
    /// </summary>
    public void Play(Stream stream)
    {
        Built();
        Play(PlayableMidi.Parse(stream));
    }

    /// <summary>Stops the running song, then plays this one, parsed already (<see cref="PlayableMidi.Parse"/>), from its start.</summary>
    public void Play(MidiFile song)
    {
        Built().PlaySong(song, IsLoop);
        _isPlaying = true;
    }

    public void Stop()
    {
        Built().StopSong();
        _isPlaying = false;
    }

    /// <summary>A new synthesizer from the SoundFont the holder has now; the running song stops.</summary>
    public void Rebuild()
    {
        CreateSynth();
        _isPlaying = false;
    }

    /// <summary>A program change on one channel; the next Play or Stop undoes it.</summary>
    public void SetInstrument(int channel, int number) => _synthesizer?.ProcessMidiMessage(channel, VeltoSynth.ProgramChange, number, 0);

    public void SetInstrument(int channel, MidiInstrumentCode instrumentCode) => SetInstrument(channel, (int)instrumentCode);

    private void CreateSynth()
    {
        _synthesizer = SynthBuilder.Build(SoundFont, Scene.Mixer.SampleRate, OnMidiMessage);
        var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.Volume = 0.23f;
        source.Renderer = _synthesizer;
    }

    private SoundFontSynth Built() =>
        _synthesizer ?? throw new InvalidOperationException("The song player was not built: its SoundFont was not loaded.");
}
