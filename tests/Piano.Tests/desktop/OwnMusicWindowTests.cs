using Piano.Sound.Bank;
using Piano.Sound.Midi;
using Piano.Tests.Sound;

namespace Piano.Tests.Desktop;

/// <summary>
/// The player's own music in the real game window under Xvfb, on the generated bank: dropped files, a
/// kept recording and the band, heard through --record-audio. The data folder is a scratch one.
/// </summary>
public sealed class OwnMusicWindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-own-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    /// <summary>
    /// The file names are fixed, so a second call in one test would replace the script and the
    /// recording of the first. Extra arguments go at the end of the command line.
    /// </summary>
    private DesktopProcess.Outcome Run(string script, params string[] more)
    {
        File.WriteAllText(PathOf("script.txt"), script);
        File.WriteAllBytes(PathOf("bank.sf2"), GeneratedBank.Build());
        var outcome = DesktopProcess.RunUnderXvfb(
            ["--script", PathOf("script.txt"), "--record-audio", PathOf("audio.wav"), "--settings", PathOf("settings"),
             "--soundfont", PathOf("bank.sf2"), "--frames", "3000", .. more],
            new Dictionary<string, string?> { ["XDG_DATA_HOME"] = PathOf("data") });
        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.DoesNotContain("script line", outcome.Errors);
        return outcome;
    }

    /// <summary>The left channel between two times of the recording, in seconds from its start.</summary>
    private float[] Heard(double from, double to)
    {
        var audio = WavSamples.Read(PathOf("audio.wav"));
        var start = (int)(from * audio.SampleRate);
        // Only the end is clamped. A recording that stops before the start of the stretch makes
        // the slice below throw, so missing sound is not taken for silence.
        var end = Math.Min(audio.Left.Length, (int)(to * audio.SampleRate));
        return audio.Left[start..end];
    }

    [Fact]
    public void ADroppedSongPlaysAndADamagedOneIsRefusedWithAMessage()
    {
        var writer = new MidiFileWriter(120);
        writer.AddTrack("Window Tune", 0, 0).Note(0, 3, 67, 110);
        File.WriteAllBytes(PathOf("tune.mid"), writer.ToBytes());
        // A MIDI file opens with a 14-byte header chunk, and a track with 8 bytes of name and
        // length, so 25 bytes break off three bytes into the track's data.
        File.WriteAllBytes(PathOf("broken.mid"), writer.ToBytes()[..25]);

        var outcome = Run($"""
            2.0 drop {PathOf("broken.mid")}
            2.5 drop {PathOf("tune.mid")}
            4.0 quit
            """);

        Assert.Contains("Cannot play broken.mid", outcome.Errors);
        // The stretch ends before the first drop at 2.0, so it must be silent.
        Assert.True(AudioProbe.Rms(Heard(0, 1.8)) < 1e-4, "sound before anything was dropped");
        // Starts 0.1 s after the good file is dropped at 2.5, to leave time for loading, and ends
        // before the quit at 4.0.
        var song = Heard(2.6, 3.6);
        Assert.True(AudioProbe.Rms(song) > 0.003, $"the dropped song is not heard (rms {AudioProbe.Rms(song)})");
        var pitch = AudioProbe.Frequency(song, 48000, AudioProbe.KeyFrequency(67));
        // Neighbouring keys lie 100 cents apart, so a limit of 20 rules out a wrong key.
        Assert.True(Math.Abs(AudioProbe.Cents(pitch, AudioProbe.KeyFrequency(67))) < 20, $"heard {pitch:F1} Hz");
    }

    [Fact]
    public void AKeptRecordingIsSavedByTheButtonAndByTheCommandLine()
    {
        var outcome = Run("""
            1.8 click @HelpCloseButton
            2.0 click @RecordButton
            2.3 keydown Z
            2.6 keyup Z
            2.8 keydown C
            3.1 keyup C
            3.4 click @RecordButton
            3.6 click @SaveButtonCam2
            4.0 quit
            """, "--save-recording", PathOf("take.mid"));

        Assert.True(outcome.Output.Contains($"Recording saved: {PathOf("take.mid")}"), outcome.Errors);
        // The button saves into the data folder and --save-recording to the given path. Single
        // also fails if the command line left a second file here.
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(PathOf("data"), "velto-piano", "recordings")));
        Assert.Matches(@"recording-\d{4}-\d{2}-\d{2}-\d{6}\.mid$", saved);
        var song = MidiFileReader.Read(File.ReadAllBytes(PathOf("take.mid")));
        // The keys Z and C sound as 36 and 40 when no octave button has been pressed.
        Assert.Equal(new[] { 36, 40 }, song.Notes.Select(n => n.Key));
        Assert.All(song.Notes, n => Assert.Equal(100, n.Velocity));
        // Script steps land on frames: the gap between the two presses is kept to within a few frames.
        Assert.InRange(song.Notes[1].Start - song.Notes[0].Start, 0.45, 0.55);
        // Z is held from 2.3 to 2.6, so 0.3 s is expected, with 0.05 s allowed either way.
        Assert.InRange(song.Notes[0].End - song.Notes[0].Start, 0.25, 0.35);
    }

    [Fact]
    public void TheBandTakesTheNewChordAtTheBarStartAfterThePlayerChangedIt()
    {
        // The keys play two octaves down, far below the band's chords; at 120 bpm a bar lasts 2 s.
        Run("""
            1.8 click @HelpCloseButton
            2.0 click @OctaveDownButton
            2.2 click @OctaveDownButton
            2.4 keydown Z
            2.4 keydown C
            2.4 keydown B
            2.6 keyup Z
            2.6 keyup C
            2.6 keyup B
            2.8 click @BandButton
            3.2 keydown N
            3.2 keydown Z
            3.2 keydown C
            3.4 keyup N
            3.4 keyup Z
            3.4 keyup C
            6.3 quit
            """);

        // G (key 55) belongs to C major only, A (key 57) to A minor only.
        double Share(double from, double to)
        {
            // The share runs from 0 (only G) to 1 (only A) and does not depend on loudness:
            // magnitudes of 1 for A and 4 for G give 0.2. Silence gives 0/0, which is NaN and
            // fails both comparisons below.
            var part = Heard(from, to);
            var g = AudioProbe.Magnitude(part, 48000, AudioProbe.KeyFrequency(55));
            var a = AudioProbe.Magnitude(part, 48000, AudioProbe.KeyFrequency(57));
            return a / (a + g);
        }
        // The band is switched on at 2.8, so its first 2 s bar ends near 4.8. The player changes
        // the chord at 3.2, yet this stretch must still hold C major and the next one A minor.
        // Both keep clear of the bar line, and both begin after the player's own keys are up at
        // 3.4.
        var stillC = Share(4.1, 4.7);
        var nowA = Share(5.0, 5.7);
        Assert.True(stillC < 0.25, $"A minor is heard before the bar start (share of A {stillC:F2})");
        Assert.True(nowA > 0.75, $"A minor is not heard after the bar start (share of A {nowA:F2})");
    }
}
