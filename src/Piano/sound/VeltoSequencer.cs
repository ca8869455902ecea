using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// The song player: Standard MIDI Files on all sixteen channels of a synthesizer of its own, sequenced
/// block by block on the audio thread, heard through its own audio source at volume 0.23.
/// </summary>
public sealed class VeltoSequencer : Component
{
    public VeltoSoundFont? soundFont;
    public bool isLoop;
    private SoundFontSynth? _synthesizer;
    private MidiFilePlayer? _sequencer;
    private bool _isPlaying;
    public CallbackList<int, int, int, int> onMidiMessage = new();

    internal bool IsPlaying => _isPlaying;

    internal SoundFontSynth? Synthesizer => _synthesizer;

    protected override void OnCreate()
    {
        CreateSynth();
        CreateDriver();
    }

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
        var sequencer = Built();
        var song = MidiFilePlayer.Parse(stream);
        sequencer.Stop();
        sequencer.Play(song, isLoop);
        _isPlaying = true;
    }

    public void Stop()
    {
        Built().Stop();
        _isPlaying = false;
    }

    /// <summary>A new synthesizer from the SoundFont the holder has now; the running song stops.</summary>
    public void Rebuild()
    {
        CreateSynth();
        CreateDriver();
        _isPlaying = false;
    }

    /// <summary>A program change on one channel; the next Play or Stop undoes it.</summary>
    public void SetInstrument(int channel, int number) => _synthesizer?.ProcessMidiMessage(channel, VeltoSynth.ProgramChange, number, 0);

    public void SetInstrument(int channel, MidiInstrumentCode instrumentCode) => SetInstrument(channel, (int)instrumentCode);

    private void CreateSynth()
    {
        _synthesizer = SynthBuilder.Build(soundFont, Scene.Mixer.SampleRate, onMidiMessage);
        _sequencer = new MidiFilePlayer(_synthesizer);
    }

    private void CreateDriver()
    {
        var driver = GetComponent<VeltoAudioDriver>() ?? AddComponent<VeltoAudioDriver>();
        var source = driver.Source;
        source.Volume = 0.23f;
        source.MaxDistance = 5;
        driver.SetRenderer(_sequencer!);
    }

    private MidiFilePlayer Built() =>
        _sequencer ?? throw new InvalidOperationException("The song player was not built: its SoundFont was not loaded.");
}
