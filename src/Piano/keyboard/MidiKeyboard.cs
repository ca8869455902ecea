using System.Collections.Concurrent;
using Piano.Platform;

namespace Piano.Keyboard;

/// <summary>
/// Plays the piano from MIDI keyboards. Notes and the sustain pedal go to the keyboard at once, on the
/// reader's thread, so they need not wait for a frame; the keys they fall on in the current octave
/// light and tilt on the next frame, move the note guide on and are recorded as touches are. Notes
/// outside the 25 keys still sound. The pitch and modulation wheels bend and shake the notes.
/// </summary>
public sealed class MidiKeyboard : Component, IMidiListener
{
    public Keyboard? keyboard;
    public KeyboardOctave? octaveSelector;

    /// <summary>Told, on the main thread, of each key a MIDI note pressed (its keyId), as a finger's press would tell.</summary>
    public CallbackList<int> onKeyPressed = new();

    private readonly ConcurrentQueue<(int MidiKey, bool Down)> _looks = new();
    // The key each sounding MIDI note lit, so its end releases that key even after an octave change.
    private readonly Dictionary<int, KeyClick> _lit = new();

    // From the first frame on: the power button has switched the keyboard on by then.
    protected override void OnFirstFrame() => Scene.Midi.Listen(this);

    protected override void OnDestroy() => Scene.Midi.StopListening(this);

    /// <summary>Reader thread.</summary>
    public void OnMidiMessage(int device, MidiMessage message)
    {
        switch (message.Kind)
        {
            case MidiMessageKind.NoteOn:
                keyboard?.PlayNote(message.Data1, message.Data2);
                _looks.Enqueue((message.Data1, true));
                break;
            case MidiMessageKind.NoteOff:
                keyboard?.EndNote(message.Data1);
                _looks.Enqueue((message.Data1, false));
                break;
            case MidiMessageKind.PitchBend:
                keyboard?.BendPitch(message.Data1);
                break;
            default:
                if (message.IsSustain(out var down)) keyboard?.SetSustain(device, down);
                else if (message.Data1 == MidiMessage.ModulationController) keyboard?.SetModulation(message.Data2);
                break;
        }
    }

    protected override void OnFrame()
    {
        while (_looks.TryDequeue(out var look))
        {
            if (_lit.Remove(look.MidiKey, out var lit)) lit.ReleaseHeard();
            if (!look.Down || KeyAt(look.MidiKey) is not { } key) continue;
            key.PressHeard();
            _lit[look.MidiKey] = key;
            onKeyPressed.Fire(key.keyId);
        }
    }

    private KeyClick? KeyAt(int midiKey)
    {
        var keyId = midiKey - 12 * (octaveSelector?.octave ?? 0);
        foreach (var key in keyboard?.keys ?? [])
            if (key.keyId == keyId) return key;
        return null;
    }
}
