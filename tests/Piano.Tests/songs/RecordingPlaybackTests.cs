/*
 * Writes one four-note take as MIDI bytes and plays it through two independent synthesizers, the
 * game's song player and the fluidsynth program. Both results are audio samples in which
 * AudioProbe looks for note onsets, and AssertOnsets compares these with Starts. The fluidsynth
 * test passes its bank, song and sound through files in a temporary folder, which is deleted after
 * the test.
 */
using System.Diagnostics;
using Piano.Songs;
using Piano.Sound.Bank;
using Piano.Tests.Desktop;
using Piano.Tests.Sound;

namespace Piano.Tests.Songs;

/// <summary>A saved recording sounds the same in the game's song player and in fluidsynth: same notes at the same onsets.</summary>
public sealed class RecordingPlaybackTests : IDisposable
{
    private const double Tolerance = 0.010;
    private static readonly double[] Starts = { 0.3, 0.95, 1.62, 2.4 };

    private readonly string _folder = Directory.CreateTempSubdirectory("velto-playback-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Notes last 0.15 s and start at least 0.65 s apart, so half a second or more lies between one
    /// note's end and the next onset. The uneven gaps keep a steady beat from passing.
    /// </summary>
    private static PerformanceTake Take() =>
        new(0, Starts.Select((start, i) => new TakeNote(60 + 2 * i, 100, start, start + 0.15)).ToList());

    [Fact]
    public void TheSongPlayerPlaysASavedRecordingWithItsOnsets()
    {
        var rig = new SoundRig();
        var player = rig.AddSequencer();
        // Listening for 3.2 s covers the last note, which ends at 2.55.
        player.Play(new MemoryStream(Take().ToMidiFile("Take")));
        AssertOnsets(AudioProbe.Onsets(rig.Listen(3.2), SoundRig.Rate), "the song player");
    }

    [Fact]
    public void FluidsynthPlaysASavedRecordingWithItsOnsets()
    {
        var bank = Path.Combine(_folder, "bank.sf2");
        var song = Path.Combine(_folder, "take.mid");
        var wav = Path.Combine(_folder, "take.wav");
        File.WriteAllBytes(bank, GeneratedBank.Build());
        File.WriteAllBytes(song, Take().ToMidiFile("Take"));

        // Reverb and chorus are off so that their tails do not blur the onsets.
        RunFluidsynth("-ni", "-R", "0", "-C", "0", "-r", "48000", "-F", wav, bank, song);

        var audio = WavSamples.Read(wav);
        AssertOnsets(AudioProbe.Onsets(audio.Left, audio.SampleRate), "fluidsynth");
    }

    private static void AssertOnsets(List<double> heard, string player)
    {
        // The count is checked first because Zip stops at the shorter list and would hide a
        // missing or surplus onset.
        Assert.True(heard.Count == Starts.Length, $"{player}: onsets at {string.Join(", ", heard.Select(t => t.ToString("F3")))}");
        foreach (var (expected, onset) in Starts.Zip(heard))
            Assert.True(Math.Abs(onset - expected) <= Tolerance, $"{player}: a note due at {expected:F3} s started at {onset:F3} s");
    }

    private static void RunFluidsynth(params string[] arguments)
    {
        var start = new ProcessStartInfo(Installed.Program("fluidsynth")) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        // Errors are read in the background while output is drained, because a full pipe would
        // block the process.
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000), "fluidsynth did not finish");
        Assert.True(process.ExitCode == 0, $"fluidsynth failed: {errors.Result}");
    }
}
