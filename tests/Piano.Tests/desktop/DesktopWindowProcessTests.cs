namespace Piano.Tests.Desktop;

/// <summary>
/// The real game window under Xvfb: a script slides over the demo boxes and clicks the button; the
/// screenshot and the recording show it. Works with the private PulseAudio sink of .ci/run or without sound.
/// </summary>
public sealed class DesktopWindowProcessTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("velto-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static int Brightness((byte R, byte G, byte B) c) => c.R + c.G + c.B;

    [Fact]
    public void AScriptedSlideAndClickShowOnScreenAndTheClickIsRecorded()
    {
        var script = Path.Combine(_folder, "slide.txt");
        var shot = Path.Combine(_folder, "shot.png");
        var wav = Path.Combine(_folder, "audio.wav");
        File.WriteAllText(script, """
            0.1 shot before.png
            0.2 down @Box0
            0.3 move @Box1
            0.4 move @Box2
            0.5 shot held.png
            0.6 up
            0.7 click @ClickButton
            0.8 click @NameField
            0.9 type hello
            1.3 quit
            """.Replace("held.png", Path.Combine(_folder, "held.png")).Replace("before.png", Path.Combine(_folder, "before.png")));

        var outcome = DesktopProcess.RunUnderXvfb(["--size", "960x540", "--script", script, "--screenshot", shot,
            "--record-audio", wav, "--settings", _folder, "--frames", "1200", "--list-nodes"]);

        Assert.True(outcome.ExitCode == 0, $"exit {outcome.ExitCode}: {outcome.Errors}");
        Assert.DoesNotContain("script line", outcome.Errors);
        Assert.Matches(@"(?m)^Box2\t3D\t\d+ \d+\tactive$", outcome.Output);
        Assert.Matches(@"(?m)^ClickButton\tUI\t114 130\tactive$", outcome.Output.Replace("\r", ""));

        var picture = PngPixels.Read(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        var colours = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < picture.Height; y += 4)
        for (var x = 0; x < picture.Width; x += 4)
            colours.Add(picture[x, y]);
        Assert.True(colours.Count > 50, $"only {colours.Count} colours: the picture looks blank");

        // Nothing but the boxes under the slide changes between these two shots: they tilt and darken.
        var before = PngPixels.Read(Path.Combine(_folder, "before.png"));
        var held = PngPixels.Read(Path.Combine(_folder, "held.png"));
        var darker = 0;
        for (var y = 0; y < held.Height; y += 2)
        for (var x = 0; x < held.Width; x += 2)
            if (Brightness(held[x, y]) + 30 < Brightness(before[x, y])) darker++;
        Assert.True(darker > 500, $"only {darker} sampled pixels got darker during the slide");

        var audio = WavSamples.Read(wav);
        var loudest = audio.Left.Length == 0 ? 0 : audio.Left.Max(MathF.Abs);
        Assert.True(loudest > 0.2f, $"the click is missing from the recording (peak {loudest})");
    }
}
