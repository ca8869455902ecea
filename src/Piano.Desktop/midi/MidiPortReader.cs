using Piano.Platform;

namespace Piano.Desktop.Midi;

/// <summary>
/// Reads one raw MIDI byte stream (a device node or a named pipe) on a thread of its own and hands each
/// message on the moment it is parsed. When the stream ends or fails, whatever it still held is let go
/// and one line in the log says so; nothing escapes the thread.
/// </summary>
internal static class MidiPortReader
{
    public static void Start(string path, int device, MidiIn midi, Log log)
    {
        var thread = new Thread(() => Read(path, device, midi, log))
        {
            IsBackground = true,
            Name = $"MIDI in {Path.GetFileName(path)}",
        };
        thread.Start();
    }

    private static void Read(string path, int device, MidiIn midi, Log log)
    {
        var hanging = new MidiHangingNotes();
        string reason;
        try
        {
            // Unbuffered: each read returns as soon as the instrument has sent anything.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var parser = new MidiStreamParser();
            var buffer = new byte[256];
            var messages = new List<MidiMessage>();
            int count;
            while ((count = stream.Read(buffer)) > 0)
            {
                messages.Clear();
                parser.Feed(buffer.AsSpan(0, count), messages);
                foreach (var message in messages)
                {
                    hanging.Follow(message);
                    midi.Deliver(device, message);
                }
            }
            reason = "the stream ended";
        }
        catch (Exception e)
        {
            reason = e.Message;
        }

        try
        {
            foreach (var message in hanging.LetGo()) midi.Deliver(device, message);
        }
        catch (Exception e)
        {
            reason += $"; letting go of its notes failed: {e.Message}";
        }
        log.Warning($"MIDI input {path} closed: {reason}");
    }
}
