using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Piano.Robustness;

/// <summary>
/// A private PulseAudio server with one null sink at 48 kHz that plays in real time, logging at debug
/// level so that every underrun of a client's stream is on record.
/// </summary>
public sealed partial class NullSinkServer : IDisposable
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
        foreach (var argument in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--log-level=debug", "--log-time=1",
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

    /// <summary>
    /// Underruns the server logged (a playback stream that had nothing to play when the sink asked), each as
    /// seconds after the first playback stream was created.
    /// </summary>
    public List<double> Underruns()
    {
        var times = new List<double>();
        if (!File.Exists(_logPath)) return times;
        double? streamStart = null;
        foreach (var line in File.ReadLines(_logPath))
        {
            if (LogTime().Match(line) is not { Success: true } stamp) continue;
            var seconds = double.Parse(stamp.Groups[1].Value, CultureInfo.InvariantCulture);
            if (line.Contains("Created input", StringComparison.Ordinal)) streamStart ??= seconds;
            if (line.Contains("Implicit underrun of", StringComparison.Ordinal) || line.Contains("Underrun on", StringComparison.Ordinal))
                times.Add(seconds - (streamStart ?? 0));
        }
        return times;
    }

    // "(  96.465|   0.000) D: [null-sink] ..." : seconds since the server started.
    [GeneratedRegex(@"^\(\s*([0-9.]+)\|")]
    private static partial Regex LogTime();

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
