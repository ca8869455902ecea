using Piano.Online;
using Xunit.Sdk;

namespace Piano.Tests;

/// <summary>
/// What the tests need from the system, each with the Debian package that brings it (./test.sh installs
/// them all). A test asks here before it uses one, so a missing one fails it by name, not as a start-up error.
/// </summary>
internal static class Installed
{
    private static readonly Dictionary<string, string> Packages = new()
    {
        ["xvfb-run"] = "xvfb",
        ["xauth"] = "xauth",
        ["ffmpeg"] = "ffmpeg",
        ["yt-dlp"] = "yt-dlp",
        ["fluidsynth"] = "fluidsynth",
        ["xdotool"] = "xdotool",
        ["pulseaudio"] = "pulseaudio",
        ["parec"] = "pulseaudio-utils",
        ["/usr/share/sounds/sf2/FluidR3_GM.sf2"] = "fluid-soundfont-gm",
    };

    /// <summary>The full path of <paramref name="program"/> on PATH (or on <paramref name="path"/>).</summary>
    public static string Program(string program, string? path = null) => ProgramLookup.Find(program, path) ?? throw Missing(program);

    /// <summary><paramref name="path"/>, once it is known to exist.</summary>
    public static string File(string path) => System.IO.File.Exists(path) ? path : throw Missing(path);

    private static XunitException Missing(string what) =>
        new($"{what} is not installed: it comes with the Debian package {Packages[what]} (./test.sh installs it).");
}
