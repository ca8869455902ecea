/*
 * Walks the argument list once, left to right, and builds up an immutable options record that is
 * replaced at each accepted option. Each argument is split into a name and an optional inline
 * value, checked against the flags, then dispatched by name; value options go through WithValue,
 * which refuses a missing value before a parser or lambda sees it. Errors travel as strings, with
 * null meaning success, and the first one ends the walk, so the caller gets either complete
 * options or one message. No state is kept between calls.
 */
using System.Globalization;

namespace Piano.Desktop.Cli;

/// <summary>Turns the arguments of velto-piano into <see cref="DesktopOptions"/>; never throws on bad input.</summary>
public static class CommandLineParser
{
    private const int LargestWindowSide = 16384;
    /// <summary>
    /// Both period bounds are inclusive and feed the check and its error message, but the help text
    /// repeats 32 and 4096 by hand, so change them together.
    /// </summary>
    private const int SmallestAudioPeriod = 32;
    private const int LargestAudioPeriod = 4096;

    /// <summary>
    /// The defaults quoted here (1280x720, 64) are plain text that repeats the initial values in
    /// DesktopOptions; nothing keeps the two in step.
    /// </summary>
    public const string HelpText = """
        Usage: velto-piano [options]

          --size WxH           window size in pixels (default 1280x720, at least 800x600)
          --fullscreen         start in full screen (F11 switches between full screen and a window)
          --soundfont FILE     SoundFont 2 (.sf2) file to play the instruments with
          --song FILE          add a MIDI file to the song browser for this run (may be repeated)
          --resolver URL       http(s) address of the link resolver service for the online player
          --settings DIR       folder for the stored settings (default: the user's config folder)
          --frames N           run N frames, then exit
          --screenshot FILE    save the last frame as a PNG image
          --record-audio FILE  write everything the game plays to a 16-bit stereo WAV file
          --script FILE        play scripted input from FILE (one timed action per line)
          --save-recording FILE
                               when the run ends, save the last recording as a MIDI file
                               (the game exits with code 3 when it cannot)
          --midi-in PATH       play from a raw MIDI byte stream (a device or a named pipe);
                               MIDI keyboards in /dev/snd are found without it
          --list-nodes         when the run ends, print every node with a hit area
                               (name, 3D or UI, screen centre in pixels, active,
                               reachable or covered by something on top)
          --audio-report       when the run ends, print how many sound buffers came
                               too late for the sound device (underruns)
          --audio-period N     frames the sound server asks for at a time, 32 to 4096
                               (default 64: 1.3 ms at 48 kHz; it holds four)
          --msaa on|off        force anti-aliasing on or off (default: on for a
                               graphics card, off for a software renderer)
          --help               show this text and exit

        Options take their value as the next argument or after '=' (--size=1920x1080).
        Mouse: hold the left button to press and slide. Escape does not quit; close the window.
        """;

    /// <summary>
    /// A repeated option overwrites its earlier value, except --song, which adds up. An error
    /// discards what was parsed before it, so --help followed by an unknown option yields the
    /// error, not ShowHelp.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var (name, inlineValue) = Split(args[i]);
            // Advances the loop's own index when it consumes the next argument, so call it at most
            // once per option; a second call could swallow another argument.
            string? TakeValue()
            {
                if (inlineValue is not null) return inlineValue;
                // A following argument that starts with "--" counts as the next option, so "--song
                // --fullscreen" reports that --song needs a value. A value that really starts that
                // way must be given after '='.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // The flag cases below ignore the inline value, so without this check
            // "--fullscreen=off" would turn full screen on.
            if (IsFlag(name) && inlineValue is not null)
                return CommandLineResult.Fail($"{name} takes no value");

            string? error = null;
            switch (name)
            {
                case "--help": options = options with { ShowHelp = true }; break;
                case "--fullscreen": options = options with { Fullscreen = true }; break;
                case "--list-nodes": options = options with { ListNodes = true }; break;
                case "--audio-report": options = options with { AudioReport = true }; break;
                case "--size":
                    // TakeValue runs before WithValue is entered, and the lambda runs inside it,
                    // so both the index and the options are up to date when the loop goes on.
                    error = WithValue(name, TakeValue(), v => ParseSize(v, ref options));
                    break;
                case "--frames":
                    error = WithValue(name, TakeValue(), v => ParseFrames(v, ref options));
                    break;
                case "--resolver":
                    error = WithValue(name, TakeValue(), v => ParseResolver(v, ref options));
                    break;
                case "--soundfont":
                    error = WithValue(name, TakeValue(), v => { options = options with { SoundFontPath = v }; return null; });
                    break;
                case "--song":
                    // Builds a new list with the file at the end, which keeps the command line's
                    // order and leaves the earlier record's list untouched.
                    error = WithValue(name, TakeValue(), v => { options = options with { Songs = [.. options.Songs, v] }; return null; });
                    break;
                case "--settings":
                    error = WithValue(name, TakeValue(), v => { options = options with { SettingsDirectory = v }; return null; });
                    break;
                case "--screenshot":
                    error = WithValue(name, TakeValue(), v => { options = options with { ScreenshotPath = v }; return null; });
                    break;
                case "--record-audio":
                    error = WithValue(name, TakeValue(), v => { options = options with { RecordAudioPath = v }; return null; });
                    break;
                case "--save-recording":
                    error = WithValue(name, TakeValue(), v => { options = options with { SaveRecordingPath = v }; return null; });
                    break;
                case "--audio-period":
                    error = WithValue(name, TakeValue(), v => ParseAudioPeriod(v, ref options));
                    break;
                case "--msaa":
                    error = WithValue(name, TakeValue(), v => ParseMsaa(v, ref options));
                    break;
                case "--script":
                    error = WithValue(name, TakeValue(), v => { options = options with { ScriptPath = v }; return null; });
                    break;
                case "--midi-in":
                    error = WithValue(name, TakeValue(), v => { options = options with { MidiInPath = v }; return null; });
                    break;
                default:
                    // The name is cut at '=', so "--foo=1" is reported as --foo. A single dash is
                    // not an option here: "-h" is an unexpected argument.
                    error = name.StartsWith("--", StringComparison.Ordinal)
                        ? $"unknown option {name}"
                        : $"unexpected argument '{args[i]}'";
                    break;
            }

            if (error is not null) return CommandLineResult.Fail(error);
        }

        return CommandLineResult.Ok(options);
    }

    /// <summary>
    /// Keep in step with the valueless cases in Parse; a flag missing here would silently accept
    /// and drop an inline value.
    /// </summary>
    private static bool IsFlag(string name) => name is "--help" or "--fullscreen" or "--list-nodes" or "--audio-report";

    private static (string Name, string? Value) Split(string arg)
    {
        // Only the first '=' splits, so "--song=a=b.mid" gives the value "a=b.mid". Requiring an
        // index above 2 leaves "--=x" whole, as it has no name. "--size=" gives an empty value,
        // not null, so TakeValue does not reach for the next argument and WithValue refuses it.
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2
            ? (arg[..eq], arg[(eq + 1)..])
            : (arg, null);
    }

    private static string? WithValue(string name, string? value, Func<string, string?> apply) =>
        string.IsNullOrWhiteSpace(value) ? $"{name} needs a value" : apply(value);

    private static string? ParseSize(string value, ref DesktopOptions options)
    {
        // Lowercasing lets "1920X1080" through. "1280x720x2" makes three parts and is refused, and
        // "x720" fails on its empty first part.
        var parts = value.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && TryPositive(parts[0], out var width) && TryPositive(parts[1], out var height)
            && width <= LargestWindowSide && height <= LargestWindowSide)
        {
            options = options with { Width = width, Height = height };
            return null;
        }

        return $"--size expects WIDTHxHEIGHT in pixels, such as 1280x720 (got '{value}')";
    }

    private static string? ParseFrames(string value, ref DesktopOptions options)
    {
        if (!TryPositive(value, out var frames))
            return $"--frames expects a whole number above 0 (got '{value}')";
        options = options with { Frames = frames };
        return null;
    }

    private static string? ParseAudioPeriod(string value, ref DesktopOptions options)
    {
        // TryPositive has to pass first; then 32 and 4096 are accepted, 31 and 4097 refused.
        if (!TryPositive(value, out var frames) || frames is < SmallestAudioPeriod or > LargestAudioPeriod)
            return $"--audio-period expects a number of frames from {SmallestAudioPeriod} to {LargestAudioPeriod} (got '{value}')";
        options = options with { AudioPeriodFrames = frames };
        return null;
    }

    private static string? ParseMsaa(string value, ref DesktopOptions options)
    {
        // Matching is case-sensitive, so "ON" is refused. Null only marks a bad word here and is
        // never stored; Msaa stays null, the renderer's choice, when the option is absent.
        bool? msaa = value switch { "on" => true, "off" => false, _ => null };
        if (msaa is null) return $"--msaa expects on or off (got '{value}')";
        options = options with { Msaa = msaa };
        return null;
    }

    private static string? ParseResolver(string value, ref DesktopOptions options)
    {
        // Absolute alone would also admit schemes such as file, hence the second test. Uri
        // lowercases the scheme, so "HTTP" passes too.
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return $"--resolver expects an http:// or https:// address (got '{value}')";
        options = options with { ResolverUrl = uri };
        return null;
    }

    /// <summary>
    /// NumberStyles.None admits digits only: "+5", "-5", " 5" and "1,000" fail, as does
    /// "3000000000", which overflows int. "0" parses but is refused by the comparison.
    /// </summary>
    private static bool TryPositive(string text, out int number) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;
}
