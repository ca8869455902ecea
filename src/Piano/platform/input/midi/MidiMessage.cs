namespace Piano.Platform;

public enum MidiMessageKind : byte
{
    NoteOff,
    NoteOn,
    ControlChange,
    PitchBend,
    ProgramChange,
}

/// <summary>
/// One channel message from a MIDI instrument, as the game uses them: notes (a note-on with velocity 0
/// arrives as a note-off), controller changes, the pitch wheel (its 14-bit position in
/// <see cref="Data1"/>) and program changes (the program, from 0, in <see cref="Data1"/>). Channels count from 0.
/// </summary>
public readonly record struct MidiMessage(MidiMessageKind Kind, int Channel, int Data1, int Data2)
{
    public const int SustainController = 64;
    public const int ModulationController = 1;

    /// <summary>The pitch wheel at rest, in the middle of 0 to 16383.</summary>
    public const int PitchCentre = 8192;

    public static MidiMessage NoteOn(int channel, int key, int velocity) => new(MidiMessageKind.NoteOn, channel, key, velocity);

    public static MidiMessage NoteOff(int channel, int key, int velocity = 0) => new(MidiMessageKind.NoteOff, channel, key, velocity);

    public static MidiMessage ControlChange(int channel, int controller, int value) => new(MidiMessageKind.ControlChange, channel, controller, value);

    public static MidiMessage PitchBend(int channel, int position) => new(MidiMessageKind.PitchBend, channel, position, 0);

    public static MidiMessage ProgramChange(int channel, int program) => new(MidiMessageKind.ProgramChange, channel, program, 0);

    /// <summary>A sustain pedal message that puts the pedal down (value 64 and above) or lifts it.</summary>
    public bool IsSustain(out bool down)
    {
        down = Data2 >= 64;
        return Kind == MidiMessageKind.ControlChange && Data1 == SustainController;
    }
}
