using Piano.Music;
using Piano.Platform;
using Piano.Sound;
using Piano.Songs;
using Piano.Views;

namespace Piano.Keyboard;

/// <summary>
/// The hub of the play surface: keys become notes on the live synthesizer while the keyboard is on,
/// the power button switches it, instrument choices become program changes and chosen songs play.
/// </summary>
public sealed class Keyboard : Component
{
    private const int Velocity = 100;

    public DisplayPanel? menuPanel;
    public List<DisplayPanel> allPanels = new();
    public KeyboardButton? powerButton;
    public VeltoSynth? veltoSynth;
    public VeltoSequencer? veltoSequencer;
    public Instrument? instrumentSelector;
    public KeyboardMidi? MidiSelector;
    public KeyboardOctave? octaveSelector;
    public List<KeyClick> keys = new();
    private bool _isActive;

    public bool IsActive => _isActive;

    protected override void OnCreate()
    {
        powerButton?.onTrigger.Subscribe(HandlePowerButtonTrigger);
        instrumentSelector?.onChange.Subscribe(HandleOnChangeInstrument);
        MidiSelector?.onTrigger.Subscribe(HandleOnMidiTrigger);
        foreach (var key in keys)
        {
            key.onTrigger.Subscribe(HandleOnKeyTrigger);
            key.onRelease.Subscribe(HandleOnKeyRelease);
        }
    }

    private void HandlePowerButtonTrigger()
    {
        veltoSynth?.Load();
        _isActive = !_isActive;
        if (_isActive)
        {
            menuPanel?.Show();
            return;
        }
        veltoSequencer?.Stop();
        veltoSynth?.TriggerReleaseAll(false);
        foreach (var panel in allPanels) panel.Hide();
    }

    private void HandleOnChangeInstrument(MidiInstrumentCode instrumentId)
    {
        if (_isActive) veltoSynth?.SetInstrument(instrumentId);
    }

    private void HandleOnMidiTrigger(RawResource? obj)
    {
        if (obj is null)
        {
            veltoSequencer?.Stop();
            return;
        }
        using var stream = new MemoryStream(obj.Bytes, writable: false);
        veltoSequencer?.Play(stream);
    }

    private void HandleOnKeyTrigger(int keyCode)
    {
        if (!_isActive) return;
        veltoSynth?.TriggerAttack(NoteOf(keyCode), Velocity);
    }

    private void HandleOnKeyRelease(int keyCode)
    {
        if (!_isActive) return;
        veltoSynth?.TriggerRelease(NoteOf(keyCode));
    }

    private VeltoNote NoteOf(int keyCode) => new VeltoNote(keyCode).AddOctaves(octaveSelector?.octave ?? 0);
}
