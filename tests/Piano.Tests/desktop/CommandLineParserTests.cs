/*
 * Pins down what CommandLineParser.Parse accepts and how it refuses. The tests pass argument
 * arrays directly and read the result, which holds Options on success and an Error text with null
 * Options on failure. No process is started and no file is opened, so the paths and addresses used
 * here need not exist.
 */
using Piano.Desktop.Cli;

namespace Piano.Tests.Desktop;

public class CommandLineParserTests
{
    [Fact]
    public void NoArgumentsGiveAWindowedRunAt1280x720()
    {
        var options = CommandLineParser.Parse([]).Options!;
        // Compares whole option objects by value, so an option set without being asked for would
        // show up as well.
        Assert.Equal(new DesktopOptions { Width = 1280, Height = 720 }, options);
        // A run without a frame limit is null, not 0.
        Assert.Null(options.Frames);
    }

    [Fact]
    public void EveryOptionIsKept()
    {
        // Flags without a value stand between options that take one, so a flag that swallowed its
        // neighbour, such as --fullscreen taking --soundfont, would fail the comparison below.
        var result = CommandLineParser.Parse([
            "--size", "800x600", "--fullscreen", "--soundfont", "gm.sf2", "--resolver", "https://r.example/x",
            "--settings", "/tmp/s", "--frames", "30", "--screenshot", "a.png", "--record-audio", "a.wav",
            "--script", "s.txt", "--midi-in", "/dev/snd/midiC1D0", "--list-nodes", "--audio-report", "--help", "--save-recording", "take.mid",
        ]);

        Assert.Null(result.Error);
        Assert.Equal(new DesktopOptions
        {
            Width = 800, Height = 600, Fullscreen = true, SoundFontPath = "gm.sf2",
            ResolverUrl = new Uri("https://r.example/x"), SettingsDirectory = "/tmp/s", Frames = 30,
            ScreenshotPath = "a.png", RecordAudioPath = "a.wav", ScriptPath = "s.txt", MidiInPath = "/dev/snd/midiC1D0", ListNodes = true, AudioReport = true, ShowHelp = true,
            SaveRecordingPath = "take.mid",
        }, result.Options);
    }

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void TheSoundPeriodAndAntiAliasingMayBeChosen(string msaa, bool expected)
    {
        var options = CommandLineParser.Parse(["--audio-period", "256", "--msaa", msaa]).Options!;
        Assert.Equal((256, expected), (options.AudioPeriodFrames, options.Msaa));
        // Msaa has three states: on, off and null when the command line does not say. The period
        // falls back to 64 frames.
        Assert.Equal((64, (bool?)null), (new DesktopOptions().AudioPeriodFrames, new DesktopOptions().Msaa));
    }

    [Fact]
    public void EverySongGivenIsKeptInOrder()
    {
        // A repeated --song adds to the list instead of replacing the earlier one, and both ways
        // of giving a value may be mixed.
        var options = CommandLineParser.Parse(["--song", "a.mid", "--song=b.mid"]).Options!;
        Assert.Equal(new[] { "a.mid", "b.mid" }, options.Songs);
        Assert.Empty(CommandLineParser.Parse([]).Options!.Songs);
    }

    [Fact]
    public void ValuesMayFollowAnEqualsSign()
    {
        // The size separator may be a capital X too.
        var options = CommandLineParser.Parse(["--size=1920X1080", "--frames=5"]).Options!;
        Assert.Equal((1920, 1080, 5), (options.Width, options.Height, options.Frames));
    }

    /// <summary>
    /// The first string is the expected start of the message, the rest is the command line. Some
    /// cases lie close together: "--frames --fullscreen" lacks a value because an option name is
    /// not taken as one, while "-3" is taken as a value and refused for its range. An empty value,
    /// as in "--script=", counts as missing, and a size is refused both at 0 and when far too
    /// large.
    /// </summary>
    [Theory]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--size needs a value", "--size")]
    [InlineData("--size expects WIDTHxHEIGHT", "--size", "1280")]
    [InlineData("--size expects WIDTHxHEIGHT", "--size", "0x720")]
    [InlineData("--size expects WIDTHxHEIGHT", "--size", "99999x720")]
    [InlineData("--frames expects a whole number above 0", "--frames", "-3")]
    [InlineData("--frames expects a whole number above 0", "--frames", "ten")]
    [InlineData("--frames needs a value", "--frames", "--fullscreen")]
    [InlineData("--resolver expects an http:// or https:// address", "--resolver", "file:///etc/passwd")]
    [InlineData("--fullscreen takes no value", "--fullscreen=yes")]
    [InlineData("--script needs a value", "--script=")]
    [InlineData("--midi-in needs a value", "--midi-in")]
    [InlineData("--audio-period expects a number of frames from 32 to 4096", "--audio-period", "16")]
    [InlineData("--audio-period expects a number of frames from 32 to 4096", "--audio-period", "many")]
    [InlineData("--msaa expects on or off", "--msaa", "maybe")]
    public void BadCommandLinesAreRefusedWithAClearReason(string expected, params string[] args)
    {
        var result = CommandLineParser.Parse(args);
        // A refused command line yields no options at all, not the part that was understood.
        Assert.Null(result.Options);
        // Only the start is compared, so the parser may add details after the reason.
        Assert.StartsWith(expected, result.Error);
    }

    [Fact]
    public void HelpDescribesEveryOption()
    {
        // This list is kept by hand: a new option is checked only once it is added here, spelled
        // with its placeholder as in the help text.
        foreach (var option in new[] { "--size WxH", "--fullscreen", "--soundfont FILE", "--resolver URL", "--settings DIR",
                     "--frames N", "--screenshot FILE", "--record-audio FILE", "--script FILE", "--midi-in PATH", "--save-recording FILE", "--song FILE", "--list-nodes", "--audio-report", "--help" })
            Assert.Contains(option, CommandLineParser.HelpText);
    }
}
