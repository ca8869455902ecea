using Piano.Tests.Sound;

namespace Piano.Tests.Desktop;

/// <summary>
/// The real game window under Xvfb played through <c>--midi-in</c> from a named pipe, as a MIDI keyboard
/// plays it: the recording holds each note at its pitch, in its order and spacing, louder for a harder
/// strike; the pipe's end costs one log line, and so does a stream of bytes that are no MIDI.
/// </summary>
[Collection(nameof(ProcessTests))]
public sealed class MidiInWindowProcessTests : IDisposable
{
    private const double Spacing = 1.0;
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-midi-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // Three notes of rising velocity, with running status, a clock byte inside a message and a
    // controller the game skips, as real keyboards send them.
    private static readonly (int Key, int Velocity, byte[] On, byte[] Off)[] Notes =
    [
        (60, 30, [0x90, 60, 30], [60, 0]),
        (64, 75, [0x90, 64, 0xF8, 75], [0x80, 64, 64]),
        (67, 127, [0xB0, 1, 20, 0x90, 67, 127], [0x90, 67, 0]),
    ];

    [Fact]
    public void NotesFromAMidiStreamAreHeardWithTheirVelocities()
    {
        var fifo = Path.Combine(_folder, "keyboard.midi");
        NamedPipe.Make(fifo);
        var script = Path.Combine(_folder, "script.txt");
        var wav = Path.Combine(_folder, "audio.wav");
        File.WriteAllText(script, "10 quit\n");

        // The game opens the pipe once the piano listens, so the writer's open waits for the piano.
        string? writeFailure = null;
        var writer = new Thread(() =>
        {
            try { PlayInto(fifo); }
            catch (IOException e) { writeFailure = e.Message; }
        }) { IsBackground = true };
        writer.Start();
        var outcome = DesktopProcess.RunUnderXvfb(["--midi-in", fifo, "--script", script, "--record-audio", wav,
            "--settings", _folder, "--frames", "2000"]);
        if (!writer.Join(TimeSpan.FromSeconds(5)))
        {
            // Let the writer's open return, so the thread ends.
            using (new FileStream(fifo, FileMode.Open, FileAccess.Read)) { }
            Assert.Fail($"the game never opened the pipe: {outcome.Errors}");
        }
        Assert.True(writeFailure is null, $"the game closed the pipe before all notes were written: {writeFailure}");

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        var closed = outcome.Errors.Split('\n').Where(l => l.Contains("MIDI input")).ToArray();
        Assert.True(closed.Length == 1 && closed[0].Contains(fifo), $"the end of the stream should be one line: {outcome.Errors}");

        var audio = WavSamples.Read(wav);
        var onsets = Onsets(audio.Left, audio.SampleRate);
        Assert.True(onsets.Count == Notes.Length, $"{onsets.Count} onsets at {string.Join(", ", onsets.Select(o => (o / (double)audio.SampleRate).ToString("F2")))} s");
        var levels = new List<double>();
        for (var i = 0; i < Notes.Length; i++)
        {
            if (i > 0) Assert.InRange((onsets[i] - onsets[i - 1]) / (double)audio.SampleRate, Spacing - 0.15, Spacing + 0.15);
            var body = audio.Left.AsSpan(onsets[i] + audio.SampleRate / 20, audio.SampleRate * 2 / 5).ToArray();
            var expected = AudioProbe.KeyFrequency(Notes[i].Key);
            Assert.InRange(AudioProbe.Cents(AudioProbe.Frequency(body, audio.SampleRate, expected), expected), -25, 25);
            levels.Add(AudioProbe.Rms(body));
        }
        Assert.True(levels[0] * 1.3 < levels[1] && levels[1] * 1.3 < levels[2], $"levels by velocity: {string.Join(", ", levels)}");
    }

    [Fact]
    public void DevZeroAsMidiInputIsClosedWithOneLineAndTheGamePlaysOn()
    {
        var outcome = DesktopProcess.RunUnderXvfb(["--midi-in", "/dev/zero", "--settings", _folder, "--frames", "120"]);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        var closed = outcome.Errors.Split('\n').Where(l => l.Contains("MIDI input")).ToArray();
        Assert.True(closed.Length == 1 && closed[0].Contains("/dev/zero closed: it sent 4096 bytes in a row that are no MIDI"),
            $"/dev/zero should cost one line: {outcome.Errors}");
    }

    /// <summary>Plays the notes a second apart into the pipe, from the moment the game opens it.</summary>
    private static void PlayInto(string fifo)
    {
        using var pipe = new FileStream(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        // A sound server may take a moment before a new stream flows; the notes come once it does.
        Thread.Sleep(TimeSpan.FromSeconds(2));
        foreach (var note in Notes)
        {
            pipe.Write(note.On);
            Thread.Sleep(TimeSpan.FromSeconds(Spacing * 0.7));
            pipe.Write(note.Off);
            Thread.Sleep(TimeSpan.FromSeconds(Spacing * 0.3));
        }
    }

    /// <summary>
    /// Starts of sound: 10 ms windows above a floor and well above the sound 70–150 ms before (a soft
    /// strike takes a few windows to swell), at least 0.3 s apart.
    /// </summary>
    private static List<int> Onsets(float[] left, int rate)
    {
        var window = rate / 100;
        var levels = Enumerable.Range(0, left.Length / window).Select(i => AudioProbe.Rms(left.AsSpan(i * window, window))).ToArray();
        var onsets = new List<int>();
        for (var i = 15; i < levels.Length; i++)
        {
            var before = levels[(i - 15)..(i - 7)].Max();
            if (levels[i] < 0.002 || levels[i] < 4 * before) continue;
            if (onsets.Count > 0 && i * window - onsets[^1] < rate * 3 / 10) continue;
            onsets.Add(i * window);
        }
        return onsets;
    }
}
