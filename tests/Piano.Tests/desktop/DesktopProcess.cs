using System.Diagnostics;

namespace Piano.Tests.Desktop;

/// <summary>Runs the built velto-piano binary (copied beside the tests) and collects what it printed.</summary>
internal static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    public static string BinaryPath => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "velto-piano.exe" : "velto-piano");

    /// <summary>Runs the game directly.</summary>
    public static Outcome Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment) =>
        Run([BinaryPath], arguments, environment);

    /// <summary>Runs the game in a private virtual X screen of 1280 × 720, or of <paramref name="screen"/> ("WxH"), with changes to its environment if given.</summary>
    public static Outcome RunUnderXvfb(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null, string screen = "1280x720")
        => Run([.. XvfbRun(screen), BinaryPath], arguments, environment ?? new Dictionary<string, string?>());

    /// <summary>
    /// Runs the game in a private virtual X screen of 1280 × 720 while <paramref name="alongside"/>, a shell command
    /// line, runs in the same screen (to send it input as the window system would).
    /// </summary>
    public static Outcome RunUnderXvfbAlongside(IEnumerable<string> arguments, string alongside)
        => Run([.. XvfbRun("1280x720"), "bash", "-c", $"\"$0\" \"$@\" & game=$!; {alongside}; wait $game", BinaryPath],
            arguments, new Dictionary<string, string?>());

    // Where the next screen number is looked for: spread out, so games started at once (here or by another
    // run on the machine) do not race for the same free number.
    private static int _nextScreen = Random.Shared.Next(100, 20000);

    /// <summary>xvfb-run with a private screen of <paramref name="screen"/> ("WxH"); it hands the screen's key over with xauth.</summary>
    public static string[] XvfbRun(string screen)
    {
        Installed.Program("xauth");
        var number = Interlocked.Add(ref _nextScreen, 10);
        return [Installed.Program("xvfb-run"), "-a", "-n", number.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", $"-screen 0 {screen}x24"];
    }

    /// <summary>
    /// A game runs beside the rest of the suite: its software renderer draws on two threads rather than on
    /// one per core, so many games at once do not starve each other's frames.
    /// </summary>
    public static void ShareTheMachine(ProcessStartInfo start) => start.Environment["LP_NUM_THREADS"] = "2";

    private static Outcome Run(string[] command, IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment)
    {
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        ShareTheMachine(start);
        foreach (var part in command[1..]) start.ArgumentList.Add(part);
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("velto-piano did not exit in time");
        }

        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }
}
