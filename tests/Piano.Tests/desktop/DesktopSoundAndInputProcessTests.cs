using System.Globalization;
using System.Text.RegularExpressions;

namespace Piano.Tests.Desktop;

/// <summary>A folder of its own for each test of the real game window, and the scripts written into it.</summary>
public abstract class DesktopScriptedTests : IDisposable
{
    protected const string CloseHelp = "1.4 click @HelpCloseButton\n";
    protected string Folder { get; } = Directory.CreateTempSubdirectory("velto-sound-input-").FullName;

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    protected string Script(string name, string text)
    {
        var path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}

/// <summary>
/// The real game window under Xvfb, with the private PulseAudio sink of .ci/run where it runs: a click
/// shorter than a frame plays its key.
/// </summary>
public sealed partial class DesktopSoundAndInputProcessTests : DesktopScriptedTests
{

    [Fact]
    public void AClickWhosePressAndReleaseArriveTogetherPlaysItsKey()
    {
        Installed.Program("xdotool");
        var listed = DesktopProcess.RunUnderXvfb(["--script", Script("listing.txt", CloseHelp + "2.0 quit\n"), "--settings", Folder, "--list-nodes"]);
        var key = KeyCentre().Match(listed.Output.Replace("\r", ""));
        Assert.True(key.Success, $"Key7 is not listed: {listed.Output}{listed.Errors}");

        var wav = Path.Combine(Folder, "click.wav");
        // Press and release go out together, as a touchpad tap's do: both reach the window in one batch.
        var outcome = DesktopProcess.RunUnderXvfbAlongside(
            ["--script", Script("click.txt", CloseHelp + "5.0 quit\n"), "--settings", Folder, "--record-audio", wav],
            $"sleep 3.5; xdotool mousemove --sync {key.Groups[1].Value} {key.Groups[2].Value} mousedown 1 mouseup 1");

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        var audio = WavSamples.Read(wav);
        var loudest = audio.Left.Skip(2 * audio.SampleRate).Select(MathF.Abs).DefaultIfEmpty().Max();
        Assert.True(loudest > 0.02f, $"the short click played nothing (peak {loudest})");
    }

    [GeneratedRegex(@"(?m)^Key7\t3D\t(\d+) (\d+)\tactive\treachable$")]
    private static partial Regex KeyCentre();
}

/// <summary>
/// The recording of the real game window keeps the game's time from its first frame, and without a sound
/// device the game runs silently and still records.
/// </summary>
[Collection(nameof(WallClockTests))]
public sealed class DesktopRecordingTimeProcessTests : DesktopScriptedTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRecordingKeepsTheGamesTimeFromItsFirstFrameAndEveryNoteHasItsAttack(bool withoutSoundDevice)
    {
        var wav = Path.Combine(Folder, "notes.wav");
        var script = Script("notes.txt", CloseHelp + "2.2 keydown Z\n2.45 keyup Z\n3.2 keydown Z\n3.45 keyup Z\n4.0 quit\n");
        var environment = new Dictionary<string, string?>();
        if (withoutSoundDevice) environment["PULSE_SERVER"] = "unix:" + Path.Combine(Folder, "no-server");

        var outcome = DesktopProcess.RunUnderXvfb(["--script", script, "--settings", Folder, "--record-audio", wav, "--audio-report"], environment);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        if (withoutSoundDevice)
        {
            Assert.Contains("no sound device found; the game runs silently.", outcome.Errors);
            Assert.Contains("audio: no sound device, nothing was played", outcome.Output);
        }
        var audio = WavSamples.Read(wav);
        Assert.True(audio.Left.Length >= 3.95 * audio.SampleRate, $"the recording lasts {audio.Left.Length / (double)audio.SampleRate:F2} s of a 4 s game");
        var first = Onset(audio, 2.0);
        var second = Onset(audio, 3.0);
        // Each onset comes just after its key: a frame to see it, a buffer or two to sound it.
        Assert.InRange(first, 2.2, 2.3);
        Assert.InRange(second, 3.2, 3.3);
        var (attack1, attack2) = (Peak(audio, first), Peak(audio, second));
        Assert.InRange(20 * Math.Log10(attack1 / attack2), -1.5, 1.5);
    }

    /// <summary>Seconds into the recording of the first sound above -40 dBFS after <paramref name="after"/>.</summary>
    private static double Onset(WavSamples audio, double after)
    {
        for (var i = (int)(after * audio.SampleRate); i < audio.Left.Length; i++)
            if (MathF.Abs(audio.Left[i]) > 0.01f) return i / (double)audio.SampleRate;
        return double.NaN;
    }

    private static double Peak(WavSamples audio, double from)
    {
        var start = (int)(from * audio.SampleRate);
        return audio.Left.AsSpan(start, Math.Min(audio.SampleRate / 5, audio.Left.Length - start)).ToArray().Max(MathF.Abs);
    }
}
