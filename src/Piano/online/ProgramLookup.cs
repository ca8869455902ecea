/*
 * Tries the PATH folders in order and returns the path of the first file that matches, or null if
 * none does.
 */
namespace Piano.Online;

/// <summary>Finds an executable on PATH the way a shell would, without running one.</summary>
public static class ProgramLookup
{
    public static string? Find(string program, string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        // On Windows each folder is searched for "ffmpeg.exe" before plain "ffmpeg".
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe", program } : new[] { program };
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in names)
            {
                var candidate = Path.Combine(folder, name);
                // Elsewhere a file without an execute bit is passed over and the search goes on.
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || IsExecutable(candidate))) return candidate;
            }
        return null;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static bool IsExecutable(string file) =>
        (File.GetUnixFileMode(file) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0;
}
