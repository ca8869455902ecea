/*
 * Starts the real game binary with no display and checks its exit codes and messages: 2 when only
 * the display is missing, 1 when the command line or script is bad, 0 for help. Since no run can
 * open a window, a result other than 2 also shows that the arguments were dealt with before a
 * display was needed.
 */
namespace Piano.Tests.Desktop;

public class DesktopCommandLineProcessTests
{
    /// <summary>
    /// A null value makes DesktopProcess remove the variable from the child's environment, so a
    /// display on the developer's machine is not inherited.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void WithoutADisplayItExitsWithCode2AndSaysWhy()
    {
        var outcome = DesktopProcess.Run(["--frames", "1"], NoDisplay);
        Assert.Equal(2, outcome.ExitCode);
        Assert.Contains("no display found", outcome.Errors);
        // Lines of a .NET stack trace begin with this text, so its absence means the user got a
        // message only.
        Assert.DoesNotContain("   at ", outcome.Errors);
    }

    [Theory]
    [InlineData("unknown option --nope", "--nope")]
    [InlineData("--frames expects a whole number above 0", "--frames", "0")]
    [InlineData("--script: cannot read", "--script", "/nonexistent/script.txt")]
    [InlineData("--midi-in: /nonexistent/midiC9D0: not found", "--midi-in", "/nonexistent/midiC9D0")]
    [InlineData("--midi-in: /usr is a folder", "--midi-in", "/usr")]
    [InlineData("--screenshot: the folder /nonexistent does not exist", "--screenshot", "/nonexistent/a.png")]
    public void ABadCommandLineExitsWithCode1AndAMessageNotAStackTrace(string expected, params string[] args)
    {
        var outcome = DesktopProcess.Run(args, NoDisplay);
        Assert.Equal(1, outcome.ExitCode);
        Assert.Contains(expected, outcome.Errors);
        Assert.DoesNotContain("   at ", outcome.Errors);
    }

    [Fact]
    public void AScriptWithABadLineIsRefusedNamingTheLine()
    {
        var script = Path.GetTempFileName();
        try
        {
            File.WriteAllText(script, "0.5 click @Box1\n1.0 wave\n");
            var outcome = DesktopProcess.Run(["--script", script], NoDisplay);
            Assert.Equal(1, outcome.ExitCode);
            Assert.Contains("script line 2: unknown action 'wave'", outcome.Errors);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void HelpIsPrintedWithoutNeedingADisplay()
    {
        var outcome = DesktopProcess.Run(["--help"], NoDisplay);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--record-audio FILE", outcome.Output);
    }
}
