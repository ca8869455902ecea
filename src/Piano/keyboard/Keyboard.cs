using Piano.Music;
using Piano.Platform;
using Piano.Sound;
using Piano.Views;

namespace Piano.Keyboard;

/// <summary>
/// The hub of the play surface: keys become notes on the live synthesizer while the keyboard is on,
/// the power button switches it, instrument choices become program changes; power off stops the song player.
/// Each release ends the very note its press started, whatever changed in between; the space bar
/// and MIDI keyboards work one sustain pedal.
/// </summary>
public sealed class Keyboard : Component
{
    private const int Velocity = 100;

    public DisplayPanel? MenuPanel;
    public List<DisplayPanel> AllPanels = new();
    public PushButton? PowerButton;
    public VeltoSynth? VeltoSynth;
    public VeltoSequencer? VeltoSequencer;
    public InstrumentPicker? InstrumentSelector;
    public OctaveVolumeControls? OctaveSelector;
    public List<PianoKey> Keys = new();
    // Read by MIDI reader threads as well as the main thread.
    private volatile bool _isActive;

    // By key index, the MIDI keys of presses not yet released, oldest first (two pointers may hold one key).
    private readonly Dictionary<int, Queue<int>> _sounding = new();

    public bool IsActive => _isActive;

    private readonly SustainPedal _pedal = new();

    protected override void OnCreate()
    {
        PowerButton?.OnTrigger.Subscribe(HandlePowerButtonTrigger);
        InstrumentSelector?.OnChange.Subscribe(HandleOnChangeInstrument);
        foreach (var key in Keys)
        {
            key.OnTrigger.Subscribe(HandleOnKeyTrigger);
            key.OnRelease.Subscribe(HandleOnKeyRelease);
        }
    }

    protected override void OnFrame()
    {
        var input = Scene.Input;
        if (input.GetKeyDown(Key.Space)) SetSustain(SustainPedal.SpaceBar, true);
        if (input.GetKeyUp(Key.Space)) SetSustain(SustainPedal.SpaceBar, false);
    }

    /// <summary>Any thread: one foot on the sustain pedal (the space bar, or a MIDI keyboard's pedal by its device number).</summary>
    public void SetSustain(int foot, bool down) => _pedal.Set(foot, down, VeltoSynth);

    /// <summary>
    /// Any thread: a note from a MIDI keyboard, heard at once while the keyboard is on; true when it was.
    /// The main thread then tells of it with <see cref="NoteHeard"/>.
    /// </summary>
    public bool PlayNote(int midiKey, int velocity) => _isActive && VeltoSynth?.QueueAttack(midiKey, velocity) == true;

    /// <summary>Any thread: the end of a MIDI keyboard's note; true when the synthesizer heard it.</summary>
    public bool EndNote(int midiKey) => _isActive && VeltoSynth?.QueueRelease(midiKey) == true;

    /// <summary>Any thread: a MIDI keyboard's program change, heard by the notes that follow while the keyboard is on; true when it was.</summary>
    public bool ChangeProgram(int program) => _isActive && VeltoSynth?.QueueProgram(program) == true;

    /// <summary>Main thread: tells the synthesizer's listeners of a MIDI note heard since (velocity 0 for its end).</summary>
    public void NoteHeard(int midiKey, int velocity) => VeltoSynth?.TellNotePlayed(midiKey, velocity);

    /// <summary>Main thread: a MIDI program change heard since; the selector shows it when it offers that instrument.</summary>
    public void ProgramHeard(int program)
    {
        VeltoSynth?.ProgramQueued(program);
        InstrumentSelector?.Follow(program);
    }

    /// <summary>Any thread: a MIDI keyboard's pitch wheel, 0 to 16383 (8192 at rest).</summary>
    public void BendPitch(int position)
    {
        if (_isActive) VeltoSynth?.BendPitch(position);
    }

    /// <summary>Any thread: a MIDI keyboard's modulation wheel, 0 to 127.</summary>
    public void SetModulation(int depth)
    {
        if (_isActive) VeltoSynth?.SetModulation(depth);
    }

    private void HandlePowerButtonTrigger()
    {
        VeltoSynth?.Load();
        // The fresh synthesizer sounds nothing: no release has a note left to end.
        foreach (var notes in _sounding.Values) notes.Clear();
        _pedal.Reapply(VeltoSynth);
        _isActive = !_isActive;
        if (_isActive)
        {
            MenuPanel?.Show();
            return;
        }
        VeltoSequencer?.Stop();
        VeltoSynth?.TriggerReleaseAll(false);
        foreach (var panel in AllPanels) panel.Hide();
    }

    private void HandleOnChangeInstrument(MidiInstrumentCode instrumentId)
    {
        if (_isActive) VeltoSynth?.SetInstrument(instrumentId);
    }

    private void HandleOnKeyTrigger(int keyCode)
    {
        if (!_isActive) return;
        var note = NoteOf(keyCode);
        if (!_sounding.TryGetValue(keyCode, out var notes)) _sounding[keyCode] = notes = new Queue<int>();
        notes.Enqueue(note);
        VeltoSynth?.TriggerAttack(note, Velocity);
    }

    private void HandleOnKeyRelease(int keyCode)
    {
        if (!_isActive || !_sounding.TryGetValue(keyCode, out var notes) || !notes.TryDequeue(out var note)) return;
        VeltoSynth?.TriggerRelease(note);
    }

    private int NoteOf(int keyCode) => keyCode + 12 * (OctaveSelector?.Octave ?? 0);
}
