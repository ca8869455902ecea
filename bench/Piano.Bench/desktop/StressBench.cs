using System.Diagnostics;
using System.Globalization;
using Piano.Desktop.Audio;
using Piano.Robustness;

namespace Piano.Bench.Desktop;

/// <summary>
/// The real game for a long run under glibc's heap checks (every heap fault aborts at once), on its own
/// Xvfb and a private null sink: scripted play (keys, songs, the recorder) recorded with --record-audio,
/// while another client opens and closes a stream on the same server every 2 s, and the server is killed
/// and started again on the same socket in the middle. Reports whether the game lived to the end, any
/// heap or crash text, its lost and back lines, how long after the server's return the game's sound
/// reached the sink, the underruns, and how much the recording holds.
/// </summary>
public static class StressBench
{
    private static readonly TimeSpan ClientPeriod = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan ServerAway = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan SoundPatience = TimeSpan.FromSeconds(10);
    private static readonly string[] CrashWords = ["free()", "malloc", "corrupt", "double free", "Segmentation", "Aborted", "Fatal error", "Unhandled exception", "SIGSEGV", "SIGABRT"];

    public static void Run(int seconds)
    {
        var missing = new[] { "Xvfb", "pulseaudio", "paplay", "parec" }.Where(p => !LatencyBench.OnPath(p)).ToList();
        if (missing.Count > 0)
        {
            Console.WriteLine($"stress: skipped, needs {string.Join(" and ", missing)} (Debian xvfb, pulseaudio, pulseaudio-utils)");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("velto-stress").FullName;
        var started = new List<Process>();
        var server = NullSinkServer.Start(folder);
        try
        {
            if (server is null)
            {
                Console.WriteLine("stress: skipped, the private PulseAudio server did not start");
                return;
            }
            var display = LatencyBench.StartXvfb(started);
            var script = Path.Combine(folder, "play.txt");
            File.WriteAllText(script, UnderrunBench.Script(seconds, record: true));
            var sound = Path.Combine(folder, "beep.wav");
            WriteBeep(sound);
            var wav = Path.Combine(folder, "take.wav");
            var errors = new List<(long At, string Line)>();
            var game = StartGame(folder, script, wav, server.Address, display, errors);
            var clock = Stopwatch.StartNew();
            var clients = 0;
            var restartAt = TimeSpan.FromSeconds(seconds / 2.0);
            var restarted = false;
            var underrunsBefore = new List<double>();
            long backAt = 0;
            MonitorCapture? capture = null;
            Process? client = null;
            var clicks = LatencyBench.OnPath("xdotool");
            while (!game.WaitForExit(ClientPeriod) && clock.Elapsed < TimeSpan.FromSeconds(seconds + 120))
            {
                if (!restarted && clock.Elapsed >= restartAt)
                {
                    restarted = true;
                    underrunsBefore = server.Underruns();
                    server.Dispose();
                    // The killed server leaves its socket behind; the new one comes up on the same path.
                    File.Delete(Path.Combine(folder, "native"));
                    Thread.Sleep(ServerAway);
                    server = NullSinkServer.Start(folder) ?? throw new InvalidOperationException("the sound server did not start again");
                    backAt = Stopwatch.GetTimestamp();
                    capture = MonitorCapture.Start(server.Address);
                }
                // Alternately a short sound played and a recording opened for a period, as other programs do.
                End(client);
                client = StartClient(clients++ % 2 == 0 ? ["paplay", sound] : ["parec", "-d", "nullsink.monitor", "--raw"], server.Address);
                // A real click on the window too, through the window system's own button reports.
                if (clicks) End(StartClient(["xdotool", "mousemove", "640", "650", "click", "1"], server.Address, display));
            }
            End(client);
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
            var soundBack = capture?.OnsetAfter(backAt, SoundPatience) is { } onset ? Milliseconds(onset - backAt) : (double?)null;
            var monitorBack = capture?.FirstArrival is { } first ? Milliseconds(first - backAt) : (double?)null;
            capture?.Dispose();
            Report(seconds, game, errors, clients, backAt, (soundBack, monitorBack), underrunsBefore, server.Underruns(), wav);
        }
        finally
        {
            server?.Dispose();
            foreach (var process in started)
            {
                if (!process.HasExited) process.Kill();
                process.Dispose();
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Report(int seconds, Process game, List<(long At, string Line)> errors, int clients, long backAt, (double? Game, double? Monitor) soundBack,
        List<double> underrunsBefore, List<double> underrunsAfter, string wav)
    {
        List<(long At, string Line)> lines;
        lock (errors) lines = [.. errors];
        var crash = lines.Where(l => CrashWords.Any(w => l.Line.Contains(w, StringComparison.Ordinal))).Select(l => l.Line).ToList();
        var server = lines.Where(l => l.Line.Contains("sound lost", StringComparison.Ordinal) || l.Line.Contains("sound back", StringComparison.Ordinal)).ToList();
        var report = lines.FirstOrDefault(l => l.Line.StartsWith("audio:", StringComparison.Ordinal)).Line ?? "no audio report";
        string Seconds(long at) => ((at - backAt) / (double)Stopwatch.Frequency).ToString("+0.00;-0.00", CultureInfo.InvariantCulture) + " s";
        Console.WriteLine($"stress: {seconds} s of the desktop game under MALLOC_CHECK_=3 and MALLOC_PERTURB_, keys, songs and the recorder, --record-audio;");
        Console.WriteLine($"  another client on the server every {ClientPeriod.TotalSeconds:0} s ({clients} in all); the server killed and started again at {seconds / 2} s, away {ServerAway.TotalSeconds:0} s");
        Console.WriteLine($"  the game: {(game.ExitCode == 0 ? "alive to the end" : "ended early")}, exit code {game.ExitCode}");
        Console.WriteLine($"  heap or crash text in its errors: {(crash.Count == 0 ? "none" : string.Join(" | ", crash.Take(5)))}");
        Console.WriteLine($"  its sound server lines ({server.Count}): {string.Join(" | ", server.Select(l => $"{l.Line} [{Seconds(l.At)} from the server's return]"))}");
        Console.WriteLine($"  the game's sound at the sink {(soundBack.Game is { } ms ? $"{ms:F0} ms" : "never (within 10 s)")} after the server was back " +
                          $"(the monitor's own first block came {(soundBack.Monitor is { } m ? $"{m:F0} ms" : "never")} after: a new null sink's first seconds)");
        Console.WriteLine($"  the game's count: {report}");
        Console.WriteLine($"  the sound server's count: {underrunsBefore.Count} underruns logged before the restart, {underrunsAfter.Count} after");
        Console.WriteLine($"  the recording: {WavSeconds(wav)}");
    }

    private static string WavSeconds(string path)
    {
        if (!File.Exists(path)) return "no file";
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44) return $"{bytes.Length} bytes, no header";
        var dataBytes = BitConverter.ToUInt32(bytes, 40);
        return string.Create(CultureInfo.InvariantCulture, $"{dataBytes / 4.0 / 48000:F1} s by its header, {(bytes.Length - 44) / 4.0 / 48000:F1} s in the file");
    }

    private static Process StartGame(string folder, string script, string wav, string pulseServer, string display, List<(long, string)> errors)
    {
        // Through env, so that only the game (not this process's children before it) gets the heap checks.
        var start = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        string[] arguments = ["LD_PRELOAD=libc_malloc_debug.so.0", "MALLOC_CHECK_=3", "MALLOC_PERTURB_=165",
            Path.Combine(AppContext.BaseDirectory, "velto-piano"), "--settings", Path.Combine(folder, "settings"), "--script", script,
            "--record-audio", wav, "--audio-report", .. GameAudioPeriod.Arguments];
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = pulseServer;
        start.Environment["DISPLAY"] = display;
        var game = Process.Start(start)!;
        void Keep(string? line)
        {
            if (line is null) return;
            lock (errors) errors.Add((Stopwatch.GetTimestamp(), line));
        }
        game.OutputDataReceived += (_, e) => Keep(e.Data);
        game.ErrorDataReceived += (_, e) => Keep(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Another client of the server; one the server refuses just ends.</summary>
    private static Process StartClient(string[] command, string pulseServer, string? display = null)
    {
        var start = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in command[1..]) start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = pulseServer;
        if (display is not null) start.Environment["DISPLAY"] = display;
        var client = Process.Start(start)!;
        // Nobody reads its output; drained so it never blocks on a full pipe.
        client.OutputDataReceived += (_, _) => { };
        client.ErrorDataReceived += (_, _) => { };
        client.BeginOutputReadLine();
        client.BeginErrorReadLine();
        return client;
    }

    private static void End(Process? client)
    {
        if (client is null) return;
        if (!client.HasExited) client.Kill();
        client.WaitForExit();
        client.Dispose();
    }

    /// <summary>0.3 s of a 440 Hz tone at -50 dBFS as a WAV file: under the level the game's sound is found by at the monitor.</summary>
    private static void WriteBeep(string path)
    {
        const int rate = 48000;
        var samples = new float[rate * 3 / 10 * 2];
        for (var i = 0; i < samples.Length; i += 2) samples[i] = samples[i + 1] = 0.003f * MathF.Sin(2 * MathF.PI * 440 * (i / 2) / rate);
        using var wav = new WavWriter(File.Create(path), rate);
        wav.Write(samples);
    }
}
