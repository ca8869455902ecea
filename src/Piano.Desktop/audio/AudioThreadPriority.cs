using System.Runtime.InteropServices;

namespace Piano.Desktop.Audio;

/// <summary>
/// Raises the calling audio thread above the game's other threads where the system allows it: real-time
/// round-robin scheduling first, else the highest nice level granted, else it stays as it is.
/// </summary>
internal static partial class AudioThreadPriority
{
    private const int RoundRobin = 2;
    private const int ResetOnFork = 0x40000000;
    private const int RealTimePriority = 10;
    private const int ProcessWhich = 0;
    private static readonly int[] NiceLevels = [-11, -5, -1];

    /// <summary>What the audio thread was granted, for the audio report.</summary>
    public static string Granted { get; private set; } = "normal priority";

    /// <summary>Called once on the audio thread itself; never throws.</summary>
    public static void Raise()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var priority = RealTimePriority;
            if (sched_setscheduler(0, RoundRobin | ResetOnFork, ref priority) == 0)
            {
                Granted = $"real-time priority {RealTimePriority}";
                return;
            }
            var thread = gettid();
            foreach (var nice in NiceLevels)
            {
                if (setpriority(ProcessWhich, thread, nice) != 0) continue;
                Granted = $"nice {nice}";
                return;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the thread keeps its priority.
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int priority);

    [LibraryImport("libc")]
    private static partial int gettid();
}
