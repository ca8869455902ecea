using System.Text;

namespace Piano.Sound.Midi;

/// <summary>
/// Writes Standard MIDI Files (format 1): a conductor track with the tempo, then one track per part,
/// each on its own channel with its own program. Times are in beats (quarter notes).
/// </summary>
public sealed class MidiFileWriter
{
    public const int TicksPerBeat = 480;

    private readonly List<MidiTrackWriter> _tracks = new();
    private readonly List<(int Tick, double BeatsPerMinute)> _tempos = new();
    private int _beatsPerBar = 4;
    private string? _title;

    public MidiFileWriter(double beatsPerMinute) => _tempos.Add((0, beatsPerMinute));

    /// <summary>Changes the tempo from the given beat on.</summary>
    public MidiFileWriter Tempo(double beat, double beatsPerMinute)
    {
        _tempos.Add((ToTicks(beat), beatsPerMinute));
        return this;
    }

    /// <summary>Names the whole song: the name of the first track, where players look for the title.</summary>
    public MidiFileWriter Named(string title)
    {
        _title = title;
        return this;
    }

    public MidiFileWriter BeatsPerBar(int beats)
    {
        _beatsPerBar = beats;
        return this;
    }

    /// <summary>A new part on <paramref name="channel"/> that starts with a program change, unless <paramref name="program"/> is null.</summary>
    public MidiTrackWriter AddTrack(string name, int channel, int? program)
    {
        var track = new MidiTrackWriter(name, channel, program);
        _tracks.Add(track);
        return track;
    }

    public byte[] ToBytes()
    {
        using var output = new MemoryStream();
        var header = new byte[] { 0, 1, 0, 0, TicksPerBeat >> 8, TicksPerBeat & 0xFF };
        var trackCount = _tracks.Count + 1;
        header[2] = (byte)(trackCount >> 8);
        header[3] = (byte)trackCount;
        WriteChunk(output, "MThd", header);
        WriteChunk(output, "MTrk", ConductorTrack());
        foreach (var track in _tracks) WriteChunk(output, "MTrk", track.ToTrackBytes());
        return output.ToArray();
    }

    public static int ToTicks(double beats) => (int)Math.Round(beats * TicksPerBeat);

    private byte[] ConductorTrack()
    {
        var events = new List<(int Tick, byte[] Data)>();
        if (_title is not null) events.Add((0, MidiTrackWriter.NameEvent(_title)));
        events.Add((0, new byte[] { 0xFF, 0x58, 4, (byte)_beatsPerBar, 2, 24, 8 }));
        foreach (var (tick, bpm) in _tempos)
        {
            var microseconds = (int)Math.Round(60_000_000 / bpm);
            events.Add((tick, new byte[] { 0xFF, 0x51, 3, (byte)(microseconds >> 16), (byte)(microseconds >> 8), (byte)microseconds }));
        }
        return MidiTrackWriter.Encode(events);
    }

    private static void WriteChunk(Stream output, string id, byte[] body)
    {
        output.Write(Encoding.ASCII.GetBytes(id));
        output.Write(new[] { (byte)(body.Length >> 24), (byte)(body.Length >> 16), (byte)(body.Length >> 8), (byte)body.Length });
        output.Write(body);
    }
}
