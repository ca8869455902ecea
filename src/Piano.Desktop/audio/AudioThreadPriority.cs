using System.Runtime.InteropServices;

namespace Piano.Desktop.Audio;

/// <summary>
/// Raises the calling audio thread above the game's other threads where the system allows it: real-time
/// first-in-first-out scheduling when the process may take it itself, else real time from RealtimeKit
/// (the desktop's way, as sound servers get it), else the highest nice level granted, from the system
/// or from RealtimeKit, else it stays as it is. When real time is refused, one line in the log says so
/// and what the thread got instead.
/// </summary>
internal static partial class AudioThreadPriority
{
    private const int FirstInFirstOut = 1;
    private const int ResetOnFork = 0x40000000;
    private const int RealTimePriority = 10;
    private const int ProcessWhich = 0;
    private static readonly int[] NiceLevels = [-11, -5, -1];

    /// <summary>What the audio thread was granted, for the audio report.</summary>
    public static string Granted { get; private set; } = "normal priority";

    /// <summary>Called once on the audio thread itself; never throws, and never waits on the system bus.</summary>
    public static void Raise()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var priority = RealTimePriority;
            if (sched_setscheduler(0, FirstInFirstOut | ResetOnFork, ref priority) == 0)
            {
                Granted = $"real-time priority {RealTimePriority}";
                return;
            }
            // A bus round trip takes milliseconds: asked beside the audio thread, which names itself by its id.
            var thread = gettid();
            new Thread(() => AskOthers(thread)) { IsBackground = true, Name = "audio priority" }.Start();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual C library: the thread keeps its priority.
        }
    }

    private static void AskOthers(int thread)
    {
        var refusal = RealtimeKit.MakeRealtime(thread, RealTimePriority);
        if (refusal is null)
        {
            Granted = $"real-time priority {RealTimePriority} from RealtimeKit";
            return;
        }
        Granted = Nice(thread) ?? "normal priority";
        Console.Error.WriteLine($"velto-piano: the audio thread runs at {Granted}, not in real time ({refusal}); sound may break up on a busy machine.");
    }

    /// <summary>The highest nice level the system grants the thread, else the one RealtimeKit grants; null for none.</summary>
    private static string? Nice(int thread)
    {
        foreach (var nice in NiceLevels)
            if (setpriority(ProcessWhich, thread, nice) == 0) return $"nice {nice}";
        return RealtimeKit.MakeHighPriority(thread, NiceLevels[0], out var granted) is null ? $"nice {granted} from RealtimeKit" : null;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sched_setscheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setpriority(int which, int who, int priority);

    [LibraryImport("libc")]
    private static partial int gettid();
}
