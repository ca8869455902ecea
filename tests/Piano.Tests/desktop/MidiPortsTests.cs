/*
 * Runs MidiPorts against a scratch folder whose files and named pipes act as MIDI devices. A test
 * calls Scan to have devices opened, writes raw bytes through the pipe that Plug returns, and
 * takes the decoded messages from a queue that Collector fills by way of MidiIn. Closings filters
 * the log for the lines that tell of a closed input. Messages and log lines arrive from other
 * threads, so the tests wait for them up to a common limit instead of expecting them at once.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Piano.Desktop.Midi;
using Piano.Platform;

namespace Piano.Tests.Desktop;

/// <summary>
/// Raw MIDI devices in a stand-in for /dev/snd (named pipes play the devices): found when they appear,
/// read on their own threads, let go of with one log line when they vanish, found again when plugged back.
/// </summary>
[Collection(nameof(ProcessTests))]
public sealed class MidiPortsTests : IDisposable
{
    /// <summary>
    /// Upper limit of each wait; a passing run goes on as soon as the awaited thing happens.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-dev-snd-").FullName;
    /// <summary>
    /// Filled while a device is being read and emptied by the test, so it has to be a collection
    /// that can block and be shared between threads.
    /// </summary>
    private readonly BlockingCollection<(int Device, MidiMessage Message)> _heard = new();
    private readonly MidiIn _midi = new();
    private readonly Log _log = new();

    public MidiPortsTests() => _midi.Listen(new Collector(_heard));

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class Collector(BlockingCollection<(int, MidiMessage)> into) : IMidiListener
    {
        public void OnMidiMessage(int device, MidiMessage message) => into.Add((device, message));
    }

    private (int Device, MidiMessage Message) Next()
    {
        Assert.True(_heard.TryTake(out var next, Patience), "no MIDI message arrived");
        return next;
    }

    private string[] Closings() => _log.Entries.Select(e => e.Message).Where(m => m.StartsWith("MIDI input", StringComparison.Ordinal)).ToArray();

    /// <summary>Opens the device's other end as the instrument; fails if no reader opened it.</summary>
    private static FileStream Plug(string device)
    {
        FileStream? pipe = null;
        // Opening a named pipe for writing blocks until someone opens it for reading, so it
        // happens on a thread the test can give up on. As a background thread it can't hold up the
        // end of the process, and with no buffer each Write goes straight into the pipe.
        var opener = new Thread(() => pipe = new FileStream(device, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0)) { IsBackground = true };
        opener.Start();
        Assert.True(opener.Join(Patience), $"nobody opened {device} for reading");
        return pipe!;
    }

    [Fact]
    public void ADevicePluggedInLaterIsReadAndAVanishedOneLetsGoOfItsNotes()
    {
        using var ports = new MidiPorts(_midi, _log, _folder);
        // The folder is still empty here, so the device below counts as one plugged in later.
        ports.Scan();
        var device = Path.Combine(_folder, "midiC1D0");
        NamedPipe.Make(device);
        File.WriteAllText(Path.Combine(_folder, "controlC1"), "");

        ports.Scan();
        using (var keyboard = Plug(device))
        {
            // Running status: the second note, 62 at velocity 90, comes without a 0x90 of its own
            // and must still be read as a note-on.
            keyboard.Write([0x90, 60, 100, 62, 90]);
            Assert.Equal(MidiMessage.NoteOn(0, 60, 100), Next().Message);
            Assert.Equal(MidiMessage.NoteOn(0, 62, 90), Next().Message);
            keyboard.Write([0x80, 60, 0]);
            // Data2 is set to zero before comparing, so the release velocity plays no part.
            Assert.Equal(MidiMessage.NoteOff(0, 60), Next().Message with { Data2 = 0 });
            // The file goes before the pipe closes, so the reader meets the end of the stream when
            // the device is no longer listed. Key 62 is still down at that point.
            File.Delete(device);
        }

        var (first, letGo) = Next();
        // No note-off for 62 was written; it comes from letting go of the vanished device.
        Assert.Equal(MidiMessage.NoteOff(0, 62), letGo);
        var waited = Stopwatch.StartNew();
        while (Closings().Length == 0 && waited.Elapsed < Patience) Thread.Sleep(10);
        Assert.Single(Closings());

        ports.Scan();
        NamedPipe.Make(device);
        ports.Scan();
        using (var again = Plug(device))
        {
            again.Write([0x90, 64, 80]);
            var (second, message) = Next();
            Assert.Equal(MidiMessage.NoteOn(0, 64, 80), message);
            // The replugged device gets a new number although its path is the same.
            Assert.NotEqual(first, second);
        }
    }

    private void AwaitClosing()
    {
        var waited = Stopwatch.StartNew();
        while (Closings().Length == 0 && waited.Elapsed < Patience) Thread.Sleep(10);
    }

    [Fact]
    public void DevZeroIsClosedWithOneLogLineInsteadOfBeingReadForEver()
    {
        using var ports = new MidiPorts(_midi, _log, _folder);
        // Endless zeros are data bytes with no status byte before them: they form no message and
        // the stream never ends, so the limit on such bytes has to close it.
        ports.AddStream("/dev/zero");
        ports.Scan();
        AwaitClosing();

        Assert.Single(Closings());
        Assert.Contains("/dev/zero closed: it sent 4096 bytes in a row that are no MIDI", Closings()[0]);
        Assert.Empty(_heard);
    }

    [Fact]
    public void AStreamThatTurnsToBytesThatAreNoMidiLetsGoOfItsNotesAsItCloses()
    {
        using var ports = new MidiPorts(_midi, _log, _folder);
        var stream = Path.Combine(_folder, "keyboard.midi");
        NamedPipe.Make(stream);
        ports.AddStream(stream);
        ports.Scan();
        using var keyboard = Plug(stream);
        // A running note and a few stray bytes are MIDI as keyboards send it; then only zeros come.
        keyboard.Write([0x90, 60, 100, 0xF6, 1, 2]);
        // 0xF6 ends running status, so the 1 and 2 after it make no second note; the next message
        // taken below is already the note-off.
        Assert.Equal(MidiMessage.NoteOn(0, 60, 100), Next().Message);
        // Twice the 4096 bytes in a row at which a stream is given up.
        keyboard.Write(new byte[8192]);

        Assert.Equal(MidiMessage.NoteOff(0, 60), Next().Message);
        AwaitClosing();
        Assert.Single(Closings());
        Assert.Contains("no MIDI", Closings()[0]);
    }

    [Fact]
    public void ADeviceThatEndsWhileStillListedCostsOneLogLine()
    {
        using var ports = new MidiPorts(_midi, _log, _folder);
        // A plain empty file ends at its first read.
        var broken = Path.Combine(_folder, "midiC2D0");
        File.WriteAllText(broken, "");

        ports.Scan();
        var waited = Stopwatch.StartNew();
        while (Closings().Length == 0 && waited.Elapsed < Patience) Thread.Sleep(10);
        // The file is still listed after its stream ended; further scans must not add a second log
        // line.
        ports.Scan();
        ports.Scan();

        Assert.Single(Closings());
        Assert.Contains(broken, Closings()[0]);
    }
}
