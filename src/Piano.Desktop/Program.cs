/*
 * Turns the command line into a run of the game and its exit code. Checks go from cheap to costly:
 * parsing, help, output folders and MIDI input, the script, then the display, and the first
 * failure prints its reason to standard error and ends the process. Only when all pass does
 * DesktopRun open the window, and its result becomes the exit code.
 */
using Piano.Desktop.Cli;
using Piano.Desktop.Script;
using Piano.Platform;

namespace Piano.Desktop;

public static class Program
{
    /// <summary>
    /// DesktopRun.Run returns 0 or 3 (SaveFailed), so a new code here must differ from those too.
    /// </summary>
    private const int BadUsage = 1;
    private const int NoDisplay = 2;

    // A script is a few lines per second of play; a larger file is not one.
    private const long MaxScriptBytes = 1 << 20;

    public static int Main(string[] args)
    {
        var parsed = CommandLineParser.Parse(args);
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"velto-piano: {Log.Printable(parsed.Error ?? "")}");
            Console.Error.WriteLine("Try 'velto-piano --help' for the list of options.");
            return BadUsage;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLineParser.HelpText);
            return 0;
        }

        var problem = CheckOutputFolders(options) ?? CheckMidiInput(options);
        // The script is read only if the checks above found nothing; LoadScript then overwrites
        // problem, with null on success.
        var script = problem is null ? LoadScript(options, out problem) : [];
        if (problem is not null)
        {
            Console.Error.WriteLine($"velto-piano: {Log.Printable(problem)}");
            return BadUsage;
        }

        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return NoDisplay;
        }

        return DesktopRun.Run(options, script);
    }

    private static string? CheckOutputFolders(DesktopOptions options)
    {
        foreach (var (option, path) in new[] { ("--screenshot", options.ScreenshotPath), ("--record-audio", options.RecordAudioPath) })
        {
            if (path is null) continue;
            // GetFullPath gives a bare name such as "shot.png" the current directory as its
            // folder; a root path has no folder and passes.
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null && !Directory.Exists(folder)) return $"{option}: the folder {folder} does not exist";
        }

        return null;
    }

    /// <summary>
    /// The folder case comes first because File.Exists is false for a folder, which would otherwise
    /// be reported as not found.
    /// </summary>
    private static string? CheckMidiInput(DesktopOptions options) => options.MidiInPath switch
    {
        { } path when Directory.Exists(path) => $"--midi-in: {path} is a folder",
        { } path when !File.Exists(path) => $"--midi-in: {path}: {RegularFile.NotFound}",
        _ => null,
    };

    /// <summary>Reads and parses --script (none: an empty script); on failure the reason is in <paramref name="error"/>.</summary>
    private static IReadOnlyList<ScriptAction> LoadScript(DesktopOptions options, out string? error)
    {
        error = null;
        if (options.ScriptPath is null) return [];
        try
        {
            return ScriptParser.Parse(System.Text.Encoding.UTF8.GetString(RegularFile.ReadAll(options.ScriptPath, MaxScriptBytes)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--script: cannot read {options.ScriptPath}: {(e is FileNotFoundException ? RegularFile.NotFound : e.Message)}";
        }
        catch (ScriptParseException e)
        {
            error = $"{options.ScriptPath}: {e.Message}";
        }

        // Reached only after a failure, so an empty list means "no script" only while error is
        // null.
        return [];
    }
}
