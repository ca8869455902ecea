/*
 * Plays one scripted session in the real window and judges it by its traces: the node list, three
 * screenshots and the recording. The script runs on the game's clock, and the process must exit by
 * itself before any file is read. The pictures are sampled on a grid, first for a rich enough
 * range of colours, then for pixels that darken while a key is held.
 */
namespace Piano.Tests.Desktop;

/// <summary>
/// The real game window under Xvfb: once the piano is up, a script slides over three keys and presses the
/// octave button; the screenshots and the recording show it. Works with the private PulseAudio sink of
/// ./test.sh or without sound.
/// </summary>
[Collection(nameof(WallClockTests))]
public sealed class DesktopWindowProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The sum of the three channels, from 0 to 765.
    /// </summary>
    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    [Fact]
    public void AScriptedSlideAndClickShowOnScreenAndTheClickIsRecorded()
    {
        var script = Path.Combine(_folder, "slide.txt");
        var shot = Path.Combine(_folder, "shot.png");
        var wav = Path.Combine(_folder, "audio.wav");
        // The order of times matters: one shot comes before the press at 1.6 and the other at 2.4,
        // while the pointer is still down on Key7. The plain file names are then replaced by full
        // paths, so the shots land in the test's folder.
        File.WriteAllText(script, """
            1.4 click @HelpCloseButton
            1.5 shot before.png
            1.6 down @Key4
            1.7 move @Key5
            1.8 move @Key7
            2.4 shot held.png
            2.5 up
            2.6 click @OctaveUpButton
            2.8 click @OnlineMenuButton
            3.2 click @OnlineLinkField
            3.3 type hello
            3.6 quit
            """.Replace("held.png", Path.Combine(_folder, "held.png")).Replace("before.png", Path.Combine(_folder, "before.png")));

        var outcome = DesktopProcess.RunUnderXvfb(["--size", "960x600", "--script", script, "--screenshot", shot,
            "--record-audio", wav, "--settings", _folder, "--frames", "1200", "--list-nodes"]);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        // Complaints about a script start with these words, so a misspelt step fails here.
        Assert.DoesNotContain("script line", outcome.Errors);
        // Carriage returns are removed because $ matches only before a line feed.
        Assert.Matches(@"(?m)^Key24\t3D\t\d+ \d+\tactive\treachable$", outcome.Output.Replace("\r", ""));
        Assert.Matches(@"(?m)^PowerButton\t3D\t\d+ \d+\tactive\treachable$", outcome.Output.Replace("\r", ""));

        var picture = PngPixels.Read(shot);
        Assert.Equal((960, 600), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < picture.Height; y += 4)
        for (var x = 0; x < picture.Width; x += 4)
            colours.Add(picture[x, y]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture looks blank");

        // The keys under the slide tilt and darken between these two shots.
        var before = PngPixels.Read(Path.Combine(_folder, "before.png"));
        var held = PngPixels.Read(Path.Combine(_folder, "held.png"));
        var darker = 0;
        // Every second pixel each way gives 144,000 samples, of which more than 300 must darken. A
        // drop has to exceed 30: from 600, 569 counts and 570 does not.
        for (var y = 0; y < held.Height; y += 2)
        for (var x = 0; x < held.Width; x += 2)
            if (Brightness(held[x, y]) + 30 < Brightness(before[x, y])) darker++;
        Assert.True(darker > 300, $"only {darker} sampled pixels got darker during the slide");

        var audio = WavSamples.Read(wav);
        // Max throws on an empty array, so an empty recording counts as silence and fails with the
        // message below.
        var loudest = audio.Left.Length == 0 ? 0 : audio.Left.Max(MathF.Abs);
        Assert.True(loudest > 0.05f, $"the keys are missing from the recording (peak {loudest})");
    }
}
