namespace Piano.Platform;

/// <summary>
/// Turns a raw MIDI byte stream (a device, a pipe) into messages, in whatever pieces the reads deliver:
/// running status, real-time bytes anywhere (even inside a message), system exclusive data skipped,
/// note-on with velocity 0 as note-off. Other channel and system messages are skipped by their length;
/// data bytes with no status to belong to are dropped and counted (<see cref="StrayRun"/>).
/// </summary>
public sealed class MidiStreamParser
{
    private const byte SysExStart = 0xF0;
    private const byte FirstRealTime = 0xF8;

    // The channel status that data bytes belong to (kept for running status), or 0 when none.
    private byte _status;
    private int _length;
    private int _count;
    private byte _first;
    private int _systemBytesLeft;
    private bool _inSysEx;

    /// <summary>How many of the last bytes fed, in a row, were no MIDI: data with no status to belong to.</summary>
    public int StrayRun { get; private set; }

    public void Feed(ReadOnlySpan<byte> bytes, ICollection<MidiMessage> messages)
    {
        foreach (var b in bytes)
        {
            StrayRun = b < 0x80 && _status == 0 && _systemBytesLeft == 0 && !_inSysEx ? StrayRun + 1 : 0;
            if (b >= FirstRealTime) continue;
            if (b >= 0x80) Status(b);
            else Data(b, messages);
        }
    }

    // Any status byte ends system exclusive data and abandons a message left incomplete.
    private void Status(byte status)
    {
        _inSysEx = status == SysExStart;
        _count = 0;
        if (status < SysExStart)
        {
            _status = status;
            _length = (status & 0xF0) is 0xC0 or 0xD0 ? 1 : 2;
            return;
        }
        // System common messages cancel running status; song position has two data bytes, time code and song select one.
        _status = 0;
        _systemBytesLeft = status switch { 0xF2 => 2, 0xF1 or 0xF3 => 1, _ => 0 };
    }

    private void Data(byte data, ICollection<MidiMessage> messages)
    {
        if (_inSysEx) return;
        if (_systemBytesLeft > 0)
        {
            _systemBytesLeft--;
            return;
        }
        if (_status == 0) return;
        if (_length == 2 && _count == 0)
        {
            _first = data;
            _count = 1;
            return;
        }
        _count = 0;
        var channel = _status & 0x0F;
        switch (_status & 0xF0)
        {
            case 0x80:
                messages.Add(MidiMessage.NoteOff(channel, _first, data));
                break;
            case 0x90:
                messages.Add(data == 0 ? MidiMessage.NoteOff(channel, _first) : MidiMessage.NoteOn(channel, _first, data));
                break;
            case 0xB0:
                messages.Add(MidiMessage.ControlChange(channel, _first, data));
                break;
            case 0xC0:
                messages.Add(MidiMessage.ProgramChange(channel, data));
                break;
            case 0xE0:
                messages.Add(MidiMessage.PitchBend(channel, _first | data << 7));
                break;
        }
    }
}
