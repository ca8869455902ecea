using Piano.Music;
using Piano.Platform;

namespace Piano.Sound;

/// <summary>
/// The live synthesizer: note starts, note stops and instrument changes on MIDI channel 0 of a
/// SoundFont synthesizer of its own, heard through the audio source on its node.
/// </summary>
public sealed class VeltoSynth : Component
{
    public const int ProgramChange = 0xC0;
    public const int ControlChange = 0xB0;
    private const int PitchBendChange = 0xE0;
    private const int Channel = 0;

    public VeltoSoundFont? SoundFont;
    public int InstrumentId;
    public bool LoadOnStart;
    // Read by MIDI reader threads too: a note goes to the old synthesizer or the new one, never half.
    private volatile SoundFontSynth? _synthesizer;
    public CallbackList<int, int, int, int> OnMidiMessage = new();
    // Notes played with a length, waiting for their release: a list and one delayed call each, as a band plays them many times a second without allocating.
    private readonly List<(VeltoNote Note, double Due)> _timedReleases = new();
    private Action? _releaseFirstDue;

    /// <summary>Every note asked of this synthesizer, as it is asked: key and velocity, velocity 0 for a release.</summary>
    public CallbackList<int, int> OnNotePlayed = new();

    /// <summary>Every release of all notes at once.</summary>
    public CallbackList OnAllNotesReleased = new();

    /// <summary>The program last set on the channel.</summary>
    public int Program { get; private set; }

    /// <summary>The current synthesizer, or null before the first <see cref="Load"/>.</summary>
    internal SoundFontSynth? Synthesizer => _synthesizer;

    protected override void OnCreate()
    {
        if (LoadOnStart) Load();
    }

    /// <summary>A fresh synthesizer, silent and on program <see cref="InstrumentId"/>; the old one is dropped at once.</summary>
    public void Load()
    {
        var synthesizer = SynthBuilder.Build(SoundFont, Scene.Mixer.SampleRate, OnMidiMessage);
        _synthesizer = synthesizer;
        var source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        source.Renderer = synthesizer;
        SetInstrument(InstrumentId);
    }

    // Before the first Load there is nothing to play on: note operations do nothing.
    public void TriggerAttack(VeltoNote note, int velocity) => TriggerAttack(note.Semitones, velocity);

    /// <summary>As <see cref="TriggerAttack(VeltoNote, int)"/> by MIDI key number, without a note object.</summary>
    public void TriggerAttack(int key, int velocity)
    {
        if (QueueAttack(key, velocity)) TellNotePlayed(key, velocity);
    }

    public void TriggerRelease(VeltoNote note) => TriggerRelease(note.Semitones);

    public void TriggerRelease(int key)
    {
        if (QueueRelease(key)) TellNotePlayed(key, 0);
    }

    /// <summary>
    /// Any thread: the note goes to the synthesizer at once and nobody is told yet (the main thread tells
    /// with <see cref="TellNotePlayed"/>). False before the first <see cref="Load"/>.
    /// </summary>
    public bool QueueAttack(int key, int velocity)
    {
        var synthesizer = _synthesizer;
        synthesizer?.NoteOn(Channel, key, velocity);
        return synthesizer is not null;
    }

    /// <summary>Any thread: the release of <see cref="QueueAttack"/>.</summary>
    public bool QueueRelease(int key)
    {
        var synthesizer = _synthesizer;
        synthesizer?.NoteOff(Channel, key);
        return synthesizer is not null;
    }

    /// <summary>Main thread: tells <see cref="OnNotePlayed"/> of a note queued on another thread (velocity 0 for a release).</summary>
    public void TellNotePlayed(int key, int velocity) => OnNotePlayed.Fire(key, velocity);

    /// <summary>Starts the note now and releases it after <paramref name="duration"/> seconds of game time (the note's key at that moment).</summary>
    public void TriggerAttackAndRelease(VeltoNote note, int velocity, float duration)
    {
        TriggerAttack(note, velocity);
        // Kept in the order they fall due, as the delayed calls are: each call releases the first.
        var due = Clock.GameSeconds + Math.Max(0f, duration);
        var index = _timedReleases.Count;
        while (index > 0 && _timedReleases[index - 1].Due > due) index--;
        _timedReleases.Insert(index, (note, due));
        Invoke(_releaseFirstDue ??= ReleaseFirstDue, duration);
    }

    private void ReleaseFirstDue()
    {
        var note = _timedReleases[0].Note;
        _timedReleases.RemoveAt(0);
        TriggerRelease(note);
    }

    public void TriggerReleaseAll(bool immediate)
    {
        if (_synthesizer is null) return;
        _synthesizer.NoteOffAll(immediate);
        OnAllNotesReleased.Fire();
    }

    public void SetInstrument(int id)
    {
        if (QueueProgram(id)) Program = id;
    }

    /// <summary>
    /// Any thread: the program of the notes that follow, at once; <see cref="Program"/> follows on the main
    /// thread with <see cref="ProgramQueued"/>. False before the first <see cref="Load"/>.
    /// </summary>
    public bool QueueProgram(int program)
    {
        var synthesizer = _synthesizer;
        synthesizer?.ProcessMidiMessage(Channel, ProgramChange, program, 0);
        return synthesizer is not null;
    }

    /// <summary>Main thread: a program queued on another thread is the channel's now.</summary>
    public void ProgramQueued(int program) => Program = program;

    public void SetInstrument(MidiInstrumentCode code) => SetInstrument((int)code);

    /// <summary>The sustain pedal: while down, released notes ring on until it lifts.</summary>
    public void SetSustain(bool down) => _synthesizer?.ProcessMidiMessage(Channel, ControlChange, MidiMessage.SustainController, down ? 127 : 0);

    /// <summary>Bends every sounding note: 0 to 16383, 8192 in tune (a whole tone either way at the ends).</summary>
    public void BendPitch(int position) => _synthesizer?.ProcessMidiMessage(Channel, PitchBendChange, position & 0x7F, position >> 7 & 0x7F);

    /// <summary>Vibrato depth, 0 (none) to 127.</summary>
    public void SetModulation(int depth) => _synthesizer?.ProcessMidiMessage(Channel, ControlChange, MidiMessage.ModulationController, depth);
}
