/*
 * Turns the bytes of a Standard MIDI File into a title, timed notes and program changes. Read
 * takes the header chunk, then the declared number of track chunks in file order, and ReadTrack
 * appends each track's events to one shared list with absolute ticks. That list is sorted across
 * tracks before Collect walks it once, because a tempo change in one track sets the timing of
 * notes in the others. Collect keeps a running clock in seconds and pairs starts with releases by
 * channel and key. Input cut short at any stage ends in an InvalidDataException.
 */
using System.Text;

namespace Piano.Sound.Midi;

/// <summary>One note of a read song: its channel, key and velocity, and when it starts and ends in seconds.</summary>
public sealed record MidiNote(int Channel, int Key, int Velocity, double Start, double End);

/// <summary>A Standard MIDI File as read: its title, the name of its first track (empty when none), its notes in start order, its program changes.</summary>
public sealed record MidiSong(string Title, IReadOnlyList<MidiNote> Notes, IReadOnlyList<(int Channel, int Program)> Programs);

/// <summary>
/// Reads the parts of a Standard MIDI File that the game shows and checks: names, notes with their
/// times through the tempo map, and program changes. Anything that is not such a file is refused
/// with an <see cref="InvalidDataException"/>.
/// </summary>
public static class MidiFileReader
{
    private const double DefaultMicrosecondsPerBeat = 500_000;

    /// <summary>
    /// Order breaks ties within a tick: 0 for meta events, 1 for releases, 2 for other channel
    /// events. Meta is null exactly for channel events, which is how Collect tells the two apart.
    /// </summary>
    private readonly record struct Event(long Tick, int Order, int Status, int Data1, int Data2, byte[]? Meta, int MetaType);

    public static MidiSong Read(byte[] bytes)
    {
        var reader = new ChunkReader(bytes);
        if (reader.Chunk() is not ("MThd", var header) || header.Length < 6)
            throw new InvalidDataException("This is not a Standard MIDI File (no MThd header).");
        var trackCount = header[2] << 8 | header[3];
        // The cast to short keeps the sign: positive means ticks per beat, negative means SMPTE
        // time.
        var division = (short)(header[4] << 8 | header[5]);
        if (division == 0) throw new InvalidDataException("The MIDI file gives no time division.");

        if (trackCount == 0) throw new InvalidDataException("The MIDI file holds no track.");
        var events = new List<Event>();
        var title = "";
        for (var track = 0; track < trackCount; track++)
        {
            if (reader.Chunk() is not ("MTrk", var body))
                throw new InvalidDataException($"The MIDI file ends before track {track + 1} of {trackCount}.");
            // With no name event, FirstOrDefault yields a default Event whose Meta is null, so the
            // title stays empty.
            var first = events.Count;
            ReadTrack(body, events);
            // The first track's name names the whole song; later tracks name their parts.
            if (track == 0 && events.Skip(first).FirstOrDefault(e => e.MetaType == 0x03) is { Meta: { } name })
                title = Encoding.Latin1.GetString(name).Trim();
        }

        events.Sort((a, b) => a.Tick != b.Tick ? a.Tick.CompareTo(b.Tick) : a.Order.CompareTo(b.Order));
        return Collect(events, division, title);
    }

    private static MidiSong Collect(List<Event> events, short division, string title)
    {
        var notes = new List<MidiNote>();
        var programs = new List<(int, int)>();
        var open = new Dictionary<(int Channel, int Key), (int Velocity, double Start)>();
        long lastTick = 0;
        double seconds = 0, secondsPerTick = SecondsPerTick(division, DefaultMicrosecondsPerBeat);

        foreach (var e in events)
        {
            // The clock advances at the old rate before the event is handled, so a tempo change
            // affects only later ticks. At 480 ticks a beat and the default tempo, 960 ticks add 1
            // second.
            seconds += (e.Tick - lastTick) * secondsPerTick;
            lastTick = e.Tick;
            if (e.Meta is not null)
            {
                // SMPTE ticks have a fixed length, so tempo events count only for a positive
                // division. The bytes 07 A1 20 give 500,000 microseconds a beat.
                if (e.MetaType == 0x51 && e.Meta.Length == 3 && division > 0)
                    secondsPerTick = SecondsPerTick(division, e.Meta[0] << 16 | e.Meta[1] << 8 | e.Meta[2]);
                continue;
            }

            var channel = e.Status & 0x0F;
            switch (e.Status & 0xF0)
            {
                // A start for a key still sounding first ends the earlier note. Velocity 0 falls
                // through to the release case.
                case 0x90 when e.Data2 > 0:
                    Close(channel, e.Data1, seconds);
                    open[(channel, e.Data1)] = (e.Data2, seconds);
                    break;
                case 0x80 or 0x90:
                    Close(channel, e.Data1, seconds);
                    break;
                case 0xC0:
                    programs.Add((channel, e.Data1));
                    break;
            }
        }
        // Notes never released end at the last stored event. The keys are copied because Close
        // removes entries from the dictionary.
        foreach (var key in open.Keys.ToList()) Close(key.Channel, key.Key, seconds);
        // Notes were added as they closed, so they need sorting by start.
        notes.Sort((a, b) => a.Start.CompareTo(b.Start));
        return new MidiSong(title, notes, programs);

        void Close(int channel, int key, double at)
        {
            if (!open.Remove((channel, key), out var started)) return;
            notes.Add(new MidiNote(channel, key, started.Velocity, started.Start, at));
        }
    }

    private static double SecondsPerTick(short division, double microsecondsPerBeat)
    {
        if (division > 0) return microsecondsPerBeat / 1e6 / division;
        // SMPTE time: frames a second in the high byte (negative), ticks a frame in the low byte.
        var framesPerSecond = -(sbyte)(division >> 8);
        // For example, 0xE728 gives 25 frames of 40 ticks, so one tick lasts 0.001 seconds.
        var ticksPerFrame = division & 0xFF;
        if (framesPerSecond <= 0 || ticksPerFrame == 0) throw new InvalidDataException("The MIDI file's time division cannot be read.");
        return 1.0 / (framesPerSecond * ticksPerFrame);
    }

    private static void ReadTrack(byte[] body, List<Event> into)
    {
        var at = 0;
        long tick = 0;
        var running = 0;
        while (at < body.Length)
        {
            tick += VariableLength(body, ref at);
            var status = Byte(body, ref at);
            if (status < 0x80)
            {
                if (running == 0) throw new InvalidDataException("A MIDI event has no status.");
                // Under running status the byte just read is already the first data byte, so step
                // back and read it again.
                at--;
                status = running;
            }

            if (status == 0xFF)
            {
                var type = Byte(body, ref at);
                // The length is read before Bytes runs, and the shared position then stands on the
                // first data byte.
                var data = Bytes(body, ref at, (int)VariableLength(body, ref at));
                if (type == 0x2F) return;
                into.Add(new Event(tick, 0, status, 0, 0, data, type));
                continue;
            }
            if (status is 0xF0 or 0xF7)
            {
                Bytes(body, ref at, (int)VariableLength(body, ref at));
                continue;
            }
            if (status >= 0xF0) throw new InvalidDataException($"Unknown MIDI status 0x{status:X2}.");

            running = status;
            var data1 = Byte(body, ref at);
            // Program change and channel pressure carry one data byte; reading a second would
            // swallow the next delta time.
            var data2 = (status & 0xF0) is 0xC0 or 0xD0 ? 0 : Byte(body, ref at);
            // At one tick, releases go before starts so a struck-again key is not cut.
            var isRelease = (status & 0xF0) == 0x80 || ((status & 0xF0) == 0x90 && data2 == 0);
            into.Add(new Event(tick, isRelease ? 1 : 2, status, data1, data2, null, 0));
        }
    }

    private static int Byte(byte[] body, ref int at) =>
        at < body.Length ? body[at++] : throw new InvalidDataException("A MIDI track ends in the middle of an event.");

    private static byte[] Bytes(byte[] body, ref int at, int count)
    {
        if (count < 0 || at + count > body.Length) throw new InvalidDataException("A MIDI track ends in the middle of an event.");
        var data = body.AsSpan(at, count).ToArray();
        at += count;
        return data;
    }

    /// <summary>
    /// Seven bits a byte, high bits first, with the top bit set on all but the last: 81 48 gives
    /// 128 + 72 = 200. Four bytes hold at most 28 bits, so callers can cast to int.
    /// </summary>
    private static long VariableLength(byte[] body, ref int at)
    {
        long value = 0;
        for (var i = 0; i < 4; i++)
        {
            var b = Byte(body, ref at);
            value = value << 7 | (uint)(b & 0x7F);
            if (b < 0x80) return value;
        }
        throw new InvalidDataException("A MIDI length is longer than four bytes.");
    }

    private sealed class ChunkReader(byte[] bytes)
    {
        private int _at;

        /// <summary>The next chunk's id and body, or null at the end of the file.</summary>
        public (string Id, byte[] Body)? Chunk()
        {
            if (_at + 8 > bytes.Length) return null;
            var id = Encoding.ASCII.GetString(bytes, _at, 4);
            // Widening to long keeps a size of 0x80000000 or more positive, so the bounds check
            // below refuses it before the cast to int.
            var length = (long)bytes[_at + 4] << 24 | (long)bytes[_at + 5] << 16 | (long)bytes[_at + 6] << 8 | bytes[_at + 7];
            _at += 8;
            if (_at + length > bytes.Length) throw new InvalidDataException($"The MIDI file's {id} chunk is cut short.");
            var body = bytes.AsSpan(_at, (int)length).ToArray();
            _at += (int)length;
            return (id, body);
        }
    }
}
