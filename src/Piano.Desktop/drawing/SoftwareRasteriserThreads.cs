using System.Runtime.InteropServices;

namespace Piano.Desktop.Drawing;

/// <summary>
/// Keeps a few cores free of Mesa's software rasteriser (llvmpipe). By default it draws each frame on a
/// thread per core, and while all cores are busy the sound server waits up to a scheduler tick (4 ms) to
/// pass on the next sound request, which the player hears as a click. Three cores fewer still draws
/// 1920×1080 at 60 Hz on 15 cores. A value the user set is kept; graphics cards never read it.
/// </summary>
internal static partial class SoftwareRasteriserThreads
{
    private const string Variable = "LP_NUM_THREADS";
    private const int CoresLeftFree = 3;
    private const int Fewest = 2;

    /// <summary>
    /// Before the window opens: Mesa reads the setting from the C library's environment when it starts.
    /// setenv may move the environment while another thread reads it, so call it before any native thread runs.
    /// </summary>
    public static void Limit()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(Variable) is not null) return;
        var threads = Math.Max(Fewest, Environment.ProcessorCount - CoresLeftFree);
        try
        {
            setenv(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the rasteriser keeps its own choice.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
