using System.Text;

namespace Piano.Sound.Midi;

/// <summary>One part of a <see cref="MidiFileWriter"/>: the notes of one channel.</summary>
public sealed class MidiTrackWriter
{
    private readonly List<(int Tick, int Order, byte[] Data)> _events = new();
    private readonly int _channel;

    internal MidiTrackWriter(string name, int channel, int? program)
    {
        _channel = channel;
        _events.Add((0, 0, NameEvent(name)));
        if (program is not null) _events.Add((0, 0, new[] { (byte)(0xC0 | channel), (byte)program.Value }));
    }

    /// <summary>The track name meta event (names longer than 127 bytes are cut to keep its length one byte).</summary>
    internal static byte[] NameEvent(string name)
    {
        var bytes = Encoding.Latin1.GetBytes(name);
        if (bytes.Length > 127) bytes = bytes[..127];
        return new byte[] { 0xFF, 0x03, (byte)bytes.Length }.Concat(bytes).ToArray();
    }

    /// <summary>A note from <paramref name="beat"/> lasting <paramref name="beats"/>.</summary>
    public MidiTrackWriter Note(double beat, double beats, int key, int velocity)
    {
        var start = MidiFileWriter.ToTicks(beat);
        var end = Math.Max(start + 1, MidiFileWriter.ToTicks(beat + beats));
        // At one tick, note-offs go before note-ons so a repeated key is struck again, not cut.
        _events.Add((start, 2, new[] { (byte)(0x90 | _channel), (byte)key, (byte)velocity }));
        _events.Add((end, 1, new[] { (byte)(0x80 | _channel), (byte)key, (byte)0 }));
        return this;
    }

    internal byte[] ToTrackBytes() =>
        Encode(_events.OrderBy(e => e.Tick).ThenBy(e => e.Order).Select(e => (e.Tick, e.Data)).ToList());

    internal static byte[] Encode(List<(int Tick, byte[] Data)> events)
    {
        using var body = new MemoryStream();
        var previous = 0;
        foreach (var (tick, data) in events.OrderBy(e => e.Tick))
        {
            WriteVariableLength(body, tick - previous);
            body.Write(data);
            previous = tick;
        }
        WriteVariableLength(body, 0);
        body.Write(new byte[] { 0xFF, 0x2F, 0 });
        return body.ToArray();
    }

    private static void WriteVariableLength(Stream output, int value)
    {
        var groups = new Stack<byte>();
        groups.Push((byte)(value & 0x7F));
        while ((value >>= 7) > 0) groups.Push((byte)(0x80 | (value & 0x7F)));
        while (groups.Count > 0) output.WriteByte(groups.Pop());
    }
}
