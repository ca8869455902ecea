using System.Diagnostics;

namespace Piano.Bench.Desktop;

/// <summary>
/// A private PulseAudio server with one null sink at 48 kHz that plays in real time, logging at debug
/// level so that every underrun of a client's stream is on record.
/// </summary>
public sealed class NullSinkServer : IDisposable
{
    private readonly Process _process;
    private readonly string _logPath;
    private bool _disposed;

    private NullSinkServer(Process process, string folder)
    {
        _process = process;
        _logPath = Path.Combine(folder, "pulse.log");
        Address = "unix:" + Path.Combine(folder, "native");
    }

    /// <summary>For PULSE_SERVER.</summary>
    public string Address { get; }

    /// <summary>Starts the server with its socket, home and log in <paramref name="folder"/>; null when it does not come up.</summary>
    public static NullSinkServer? Start(string folder)
    {
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-level=debug",
                     "--log-target=file:" + Path.Combine(folder, "pulse.log"), "-L", "module-null-sink sink_name=nullsink rate=48000",
                     "-L", $"module-native-protocol-unix socket={Path.Combine(folder, "native")} auth-anonymous=1" })
            start.ArgumentList.Add(argument);
        start.Environment["HOME"] = folder;
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        var server = new NullSinkServer(Process.Start(start)!, folder);
        for (var i = 0; i < 50 && !File.Exists(Path.Combine(folder, "native")); i++) Thread.Sleep(100);
        if (File.Exists(Path.Combine(folder, "native"))) return server;
        server.Dispose();
        return null;
    }

    /// <summary>Underruns the server logged: a playback stream that had nothing to play when the sink asked.</summary>
    public int Underruns() => File.Exists(_logPath)
        ? File.ReadLines(_logPath).Count(l => l.Contains("Implicit underrun of", StringComparison.Ordinal) || l.Contains("Underrun on", StringComparison.Ordinal))
        : 0;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
