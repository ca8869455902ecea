namespace Piano.Platform;

/// <summary>
/// What one instrument holds down right now (notes, the sustain pedal, a pitch or modulation wheel off its
/// rest), followed message by message, so that when it vanishes mid-phrase its notes can be let go and
/// its wheels set back instead of sounding on for ever.
/// </summary>
public sealed class MidiHangingNotes
{
    private readonly bool[,] _notes = new bool[16, 128];
    private readonly bool[] _pedals = new bool[16];
    private readonly bool[] _bent = new bool[16];
    private readonly bool[] _modulated = new bool[16];

    public void Follow(MidiMessage message)
    {
        if (message.Kind is MidiMessageKind.NoteOn or MidiMessageKind.NoteOff)
            _notes[message.Channel, message.Data1] = message.Kind == MidiMessageKind.NoteOn;
        else if (message.IsSustain(out var down))
            _pedals[message.Channel] = down;
        else if (message.Kind == MidiMessageKind.PitchBend)
            _bent[message.Channel] = message.Data1 != MidiMessage.PitchCentre;
        else if (message.Kind == MidiMessageKind.ControlChange && message.Data1 == MidiMessage.ModulationController)
            _modulated[message.Channel] = message.Data2 != 0;
    }

    /// <summary>The messages that let go of everything still held, which then counts as released.</summary>
    public List<MidiMessage> LetGo()
    {
        var messages = new List<MidiMessage>();
        for (var channel = 0; channel < 16; channel++)
        {
            for (var key = 0; key < 128; key++)
                if (_notes[channel, key]) messages.Add(MidiMessage.NoteOff(channel, key));
            if (_pedals[channel]) messages.Add(MidiMessage.ControlChange(channel, MidiMessage.SustainController, 0));
            if (_bent[channel]) messages.Add(MidiMessage.PitchBend(channel, MidiMessage.PitchCentre));
            if (_modulated[channel]) messages.Add(MidiMessage.ControlChange(channel, MidiMessage.ModulationController, 0));
        }
        foreach (var message in messages) Follow(message);
        return messages;
    }
}
