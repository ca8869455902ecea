using Piano.Platform;

namespace Piano.Desktop.Midi;

/// <summary>
/// Reads one raw MIDI byte stream (a device node or a named pipe) on a thread of its own and hands each
/// message on the moment it is parsed. When the stream ends or fails, whatever it still held is let go
/// and one line in the log says so; nothing escapes the thread. A stream that keeps sending bytes that
/// are no MIDI (/dev/zero) is closed the same way rather than read as fast as it comes.
/// </summary>
internal static class MidiPortReader
{
    // No instrument sends this much data with no status byte; a few bytes at most when joined mid-message.
    private const int MaxStrayBytes = 4096;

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
            reason = "the stream ended";
            while ((count = stream.Read(buffer)) > 0)
            {
                messages.Clear();
                parser.Feed(buffer.AsSpan(0, count), messages);
                foreach (var message in messages)
                {
                    hanging.Follow(message);
                    midi.Deliver(device, message);
                }
                if (parser.StrayRun < MaxStrayBytes) continue;
                reason = $"it sent {MaxStrayBytes} bytes in a row that are no MIDI";
                break;
            }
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
