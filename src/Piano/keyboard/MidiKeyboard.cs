using System.Collections.Concurrent;
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>
/// Plays the piano from MIDI keyboards. On the reader's thread a message only reaches the synthesizer
/// (notes, the sustain pedal, the wheels and program changes are heard at once, without waiting for a
/// frame) and is queued for the main thread; there, in the next frame, the notes are told to the
/// synthesizer's listeners (recorder, band), the keys they fall on in the current octave light and tilt,
/// move the note guide on and are recorded as touches are, and a program change moves the instrument
/// selector. Notes outside the 25 keys still sound.
/// </summary>
public sealed class MidiKeyboard : Component, IMidiListener
{
    public Keyboard? Keyboard;
    public OctaveVolumeControls? OctaveSelector;

    /// <summary>Told, on the main thread, of each key a MIDI note pressed (its keyId), as a finger's press would tell.</summary>
    public CallbackList<int> OnKeyPressed = new();

    // What the reader threads handed over, and whether the synthesizer heard it (the keyboard was on).
    private readonly ConcurrentQueue<(MidiMessage Message, bool Heard)> _handedOver = new();
    // The key each sounding MIDI note lit, so its end releases that key even after an octave change.
    private readonly Dictionary<int, PianoKey> _lit = new();

    // From the first frame on: the power button has switched the keyboard on by then.
    protected override void OnFirstFrame() => Scene.Midi.Listen(this);

    protected override void OnDestroy() => Scene.Midi.StopListening(this);

    /// <summary>Reader thread: touches only the synthesizer's queue, the pedal and the keyboard's power state.</summary>
    public void OnMidiMessage(int device, MidiMessage message)
    {
        switch (message.Kind)
        {
            case MidiMessageKind.NoteOn:
                _handedOver.Enqueue((message, Keyboard?.PlayNote(message.Data1, message.Data2) == true));
                break;
            case MidiMessageKind.NoteOff:
                _handedOver.Enqueue((message, Keyboard?.EndNote(message.Data1) == true));
                break;
            case MidiMessageKind.ProgramChange:
                _handedOver.Enqueue((message, Keyboard?.ChangeProgram(message.Data1) == true));
                break;
            case MidiMessageKind.PitchBend:
                Keyboard?.BendPitch(message.Data1);
                break;
            default:
                if (message.IsSustain(out var down)) Keyboard?.SetSustain(device, down);
                else if (message.Data1 == MidiMessage.ModulationController) Keyboard?.SetModulation(message.Data2);
                break;
        }
    }

    protected override void OnFrame()
    {
        while (_handedOver.TryDequeue(out var handed))
        {
            var (message, heard) = handed;
            if (message.Kind == MidiMessageKind.ProgramChange)
            {
                if (heard) Keyboard?.ProgramHeard(message.Data1);
                continue;
            }
            var down = message.Kind == MidiMessageKind.NoteOn;
            if (heard) Keyboard?.NoteHeard(message.Data1, down ? message.Data2 : 0);
            Show(message.Data1, down);
        }
    }

    private void Show(int midiKey, bool down)
    {
        if (_lit.Remove(midiKey, out var lit)) lit.ReleaseHeard();
        if (!down || KeyAt(midiKey) is not { } key) return;
        key.PressHeard();
        _lit[midiKey] = key;
        OnKeyPressed.Fire(key.KeyId);
    }

    private PianoKey? KeyAt(int midiKey)
    {
        var keyId = midiKey - 12 * (OctaveSelector?.Octave ?? 0);
        foreach (var key in Keyboard?.Keys ?? [])
            if (key.KeyId == keyId) return key;
        return null;
    }
}
