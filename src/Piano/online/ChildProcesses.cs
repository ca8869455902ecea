using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;

namespace Piano.Online;

/// <summary>
/// Starts the game's helper programs (ffmpeg, yt-dlp) so that none outlives the game: each is known here
/// until it ends, <see cref="EndAll"/> kills every one still running, and where util-linux's setpriv is
/// present each child is asked to be killed by the kernel when the game dies without cleaning up.
/// </summary>
public static class ChildProcesses
{
    private const string DeathSignalWrapper = "setpriv";

    private static readonly ConcurrentDictionary<int, Process> Live = new();
    private static readonly BlockingCollection<Action> Starts = new();
    private static readonly string? Wrapper = ProgramLookup.Find(DeathSignalWrapper);

    static ChildProcesses()
    {
        // The kernel's parent-death signal follows the thread that started the child, not the process:
        // a pool thread that retires would take its children with it. One thread that lives as long as
        // the game starts them all.
        new Thread(() =>
        {
            foreach (var start in Starts.GetConsumingEnumerable()) start();
        }) { IsBackground = true, Name = "Child process starter" }.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => EndAll();
    }

    /// <summary>True when children die with the game even if it is killed (setpriv found).</summary>
    public static bool EndWithTheGame => Wrapper is not null;

    /// <summary>Starts <paramref name="start"/>'s program; failing to start it is a <see cref="VideoResolveException"/>.</summary>
    public static Process Start(ProcessStartInfo start)
    {
        var program = Path.GetFileName(start.FileName);
        // Looked up here: behind the wrapper a missing program would only show as the wrapper's failure.
        start.FileName = (start.FileName.Contains('/') ? start.FileName : ProgramLookup.Find(start.FileName))
            ?? throw new VideoResolveException($"{program} is not installed", $"{program} cannot be started: it is not on PATH.");
        var process = new Process { StartInfo = Wrapped(start), EnableRaisingEvents = true };
        process.Exited += (_, _) => Live.TryRemove(process.Id, out var _);
        var started = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Starts.Add(() =>
        {
            try
            {
                process.Start();
                Live[process.Id] = process;
                if (process.HasExited) Live.TryRemove(process.Id, out var _);
                started.SetResult();
            }
            catch (Exception failure)
            {
                started.SetException(failure);
            }
        });
        try
        {
            started.Task.GetAwaiter().GetResult();
        }
        catch (Win32Exception failure)
        {
            process.Dispose();
            throw new VideoResolveException($"{program} cannot start", $"{program} cannot be started: {failure.Message}", failure);
        }
        return process;
    }

    /// <summary>Ends a child at once (its whole tree); a child that already ended is left alone.</summary>
    public static void End(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Live.TryRemove(process.Id, out var _);
        }
        catch (Exception failure) when (failure is InvalidOperationException or Win32Exception)
        {
            // It ended on its own in the meantime.
        }
    }

    /// <summary>Ends every child still running: called when the game quits, by whatever path.</summary>
    public static void EndAll()
    {
        foreach (var (id, process) in Live)
        {
            End(process);
            Live.TryRemove(id, out var _);
        }
    }

    // setpriv execs the program in its own place, so the process id is the program's own.
    private static ProcessStartInfo Wrapped(ProcessStartInfo start)
    {
        if (Wrapper is null) return start;
        var arguments = start.ArgumentList.ToArray();
        start.ArgumentList.Clear();
        foreach (var argument in (string[])["--pdeathsig", "KILL", "--", start.FileName, .. arguments]) start.ArgumentList.Add(argument);
        start.FileName = Wrapper;
        return start;
    }
}
