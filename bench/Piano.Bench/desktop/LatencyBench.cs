/*
 * Compares how long a key press, a MIDI note, a fluidsynth note and a plain click take to become
 * sound on one private PulseAudio sink. Run starts the sink, a virtual X screen, the three sound
 * programs and a capture of the sink's monitor, then sends the four events in turn each round,
 * noting a Stopwatch timestamp just before each. Only after the last round does Delays look up
 * each event's onset in the capture, on the same clock. The click's median is then subtracted from
 * the other delays, so they leave out the path they share with it. Every helper process goes into
 * one list, which the finally block ends before the folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using Piano.Robustness;
using Piano.Robustness.Hostile;

namespace Piano.Bench.Desktop;

/// <summary>
/// Key to sound at the sound device, measured from outside the game: the desktop game in its own X
/// screen (Xvfb, 1280×720) on a private PulseAudio null sink, an XTest key event into its window and a
/// note written into the named pipe it reads with --midi-in, the onset found in a parec capture of the sink's monitor. In the same run and on the same sink, fluidsynth
/// as a live synthesizer (64-frame periods, notes sent to its shell) and a click played by pacat, which
/// calibrates the capture: what the click takes is the way from the sink to the capture.
/// </summary>
public static class LatencyBench
{
    private const string FluidSoundFont = "/usr/share/sounds/sf2/FluidR3_GM.sf2";
    /// <summary>
    /// Shorter than the 400 ms that follow a click, the smallest gap between two events, so a
    /// search ends before the next event is sent and cannot pick up its sound.
    /// </summary>
    private static readonly TimeSpan OnsetWindow = TimeSpan.FromMilliseconds(300);

    public static void Run(int rounds)
    {
        // Gathers everything that is absent before giving up, so one skipped run names all the
        // packages to install.
        var missing = new[] { ("Xvfb", "xvfb"), ("pulseaudio", "pulseaudio"), ("parec", "pulseaudio-utils"), ("pacat", "pulseaudio-utils"), ("fluidsynth", "fluidsynth") }
            .Where(p => !OnPath(p.Item1)).Select(p => $"{p.Item1} (Debian {p.Item2})").ToList();
        if (!File.Exists(FluidSoundFont)) missing.Add($"{FluidSoundFont} (Debian fluid-soundfont-gm)");
        if (missing.Count > 0)
        {
            Console.WriteLine($"latency: skipped, needs {string.Join(", ", missing)}");
            return;
        }
        var folder = Directory.CreateTempSubdirectory("velto-latency").FullName;
        // Start and StartXvfb add each process as soon as it runs, so the finally block can also
        // end them when a later step throws.
        var started = new List<Process>();
        var server = NullSinkServer.Start(folder);
        try
        {
            if (server is null)
            {
                Console.WriteLine("latency: skipped, the private PulseAudio server did not start");
                return;
            }
            using var load = BuildLoad.StartIfWanted();
            var loadAtStart = MachineLoad.Now();
            var display = StartXvfb(started);
            // When the game's script quits. The sleeps of a round add up to 3.85 s, rounded up to
            // 4; the 8 s cover the 6 s start-up wait and the closing half second. With 10 rounds
            // the script quits at 48 s, while the sleeps here take 45 s.
            var seconds = 8 + rounds * 4;
            var midiPipe = Path.Combine(folder, "midi-in");
            // The pipe has to exist before the game starts, since its path is passed on the
            // command line.
            OddFiles.MakeFifo(midiPipe);
            var script = Path.Combine(folder, "latency.txt");
            File.WriteAllText(script, string.Create(CultureInfo.InvariantCulture, $"1.0 click @HelpCloseButton\n{seconds} quit\n"));
            var game = Start(started, Path.Combine(AppContext.BaseDirectory, "velto-piano"), server.Address, display,
                ["--settings", Path.Combine(folder, "settings"), "--script", script, "--midi-in", midiPipe, "--audio-report", .. GameAudioPeriod.Arguments]);
            var fluid = Start(started, "fluidsynth", server.Address, display, "-a", "pulseaudio", "-z", "64", "-c", "2", "-g", "1", "-o", "shell.prompt=", FluidSoundFont);
            var click = Start(started, "pacat", server.Address, display, "--latency-msec=1", "--raw", "--format=s16le", "--rate=48000", "--channels=2");
            using var capture = MonitorCapture.Start(server.Address);
            // Time for the programs to come up, while the capture already records.
            Thread.Sleep(TimeSpan.FromSeconds(6));
            using var keyboard = XTestKeyboard.Open(display) ?? throw new InvalidOperationException($"cannot open the X display {display}");
            // No window manager is started on this screen, and X by default sends keys to the
            // window under the pointer.
            keyboard.MovePointer(640, 120);
            // Opened before the first round, so waiting for the game's reading end is in no
            // measured delay.
            using var midi = OpenForWriting(midiPipe);

            var (gameSent, midiSent, fluidSent, clickSent) = (new List<long>(), new List<long>(), new List<long>(), new List<long>());
            var clickSound = ClickSamples();
            for (var r = 0; r < rounds; r++)
            {
                // Taken before the event is sent, so the cost of sending counts as part of the
                // delay.
                gameSent.Add(Stopwatch.GetTimestamp());
                keyboard.Key("z", down: true);
                Thread.Sleep(250);
                keyboard.Key("z", down: false);
                // Lets the note fade: the onset threshold is four times the loudest sample of the
                // 20 ms before an event, so a ringing note would hide the next one.
                Thread.Sleep(900);

                midiSent.Add(Stopwatch.GetTimestamp());
                // Note-on for key 60 at velocity 100, the same note and velocity fluidsynth gets
                // below.
                midi.Write([0x90, 60, 100]);
                Thread.Sleep(250);
                midi.Write([0x80, 60, 0]);
                Thread.Sleep(900);

                fluidSent.Add(Stopwatch.GetTimestamp());
                fluid.StandardInput.Write("noteon 0 60 100\n");
                fluid.StandardInput.Flush();
                Thread.Sleep(250);
                fluid.StandardInput.Write("noteoff 0 60\n");
                fluid.StandardInput.Flush();
                Thread.Sleep(900);

                clickSent.Add(Stopwatch.GetTimestamp());
                click.StandardInput.BaseStream.Write(clickSound);
                click.StandardInput.BaseStream.Flush();
                Thread.Sleep(400);
            }
            // Keeps the capture running past the last click's onset window.
            Thread.Sleep(500);

            var calibration = Delays(capture, clickSent);
            var clickMedian = Percentile(calibration, 0.5);
            Console.WriteLine($"latency: event to sound at a private PulseAudio null sink (48 kHz), {rounds} rounds, Xvfb 1280x720; " +
                              "onsets in a parec --latency-msec=1 capture of the sink's monitor" + (load is null ? "" : "; " + load.Description));
            Console.WriteLine($"  the machine: {loadAtStart} at the start, {MachineLoad.Now()} at the end");
            Console.WriteLine($"  calibration, a click through pacat --latency-msec=1: {Describe(calibration)} (subtracted below)");
            var key = Report("the game, an XTest key into its window", Delays(capture, gameSent), clickMedian);
            var note = Report("the game, a MIDI note-on into its --midi-in pipe", Delays(capture, midiSent), clickMedian);
            var fluidDelays = Report("fluidsynth -a pulseaudio -z 64 -c 2, noteon in its shell", Delays(capture, fluidSent), clickMedian);
            // Percentile cannot take an empty list, so the ratios need at least one onset from
            // each of the three.
            if (key.Count > 0 && note.Count > 0 && fluidDelays.Count > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  against fluidsynth's median: key {Percentile(key, 0.5) / Percentile(fluidDelays, 0.5):F2}x, MIDI note {Percentile(note, 0.5) / Percentile(fluidDelays, 0.5):F2}x; " +
                    $"p95 - median: key {Spread(key):F1} ms, MIDI note {Spread(note):F1} ms, fluidsynth {Spread(fluidDelays):F1} ms"));
            game.StandardInput.Close();
            if (!game.WaitForExit(TimeSpan.FromSeconds(seconds + 30))) game.Kill(entireProcessTree: true);
            // ReadToEnd returns only when the output closes, hence the wait or kill first.
            var report = game.StandardOutput.ReadToEnd().Split('\n').FirstOrDefault(l => l.StartsWith("audio:", StringComparison.Ordinal));
            if (report is not null) Console.WriteLine($"  the game's own report: {report.Trim()}");
        }
        finally
        {
            // By now the using declarations above have ended the capture, the keyboard, the pipe
            // and the build load. The server and the folder go last because these processes use
            // them.
            foreach (var process in started)
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit(5000);
                process.Dispose();
            }
            server?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The writing end of the game's MIDI pipe, unbuffered so each message leaves at once; opening waits for the
    /// game to open the reading end, which it does once its scene listens.
    /// </summary>
    private static FileStream OpenForWriting(string pipe)
    {
        // Opening a pipe for writing blocks until a reader appears and takes no timeout, so it
        // runs on a task that is waited on for 10 s.
        var open = Task.Run(() => new FileStream(pipe, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0));
        return open.Wait(TimeSpan.FromSeconds(10)) ? open.Result : throw new InvalidOperationException($"the game never opened {pipe}");
    }

    private static List<double> Report(string what, List<double> delays, double calibration)
    {
        // A raw delay of 12 ms with a click median of 5 ms is reported as 7 ms; the adjusted list
        // is returned so that the comparison uses the same figures.
        var atDevice = delays.Select(d => d - calibration).ToList();
        Console.WriteLine($"  {what}: {Describe(atDevice)}");
        return atDevice;
    }

    private static double Spread(List<double> delays) => Percentile(delays, 0.95) - Percentile(delays, 0.5);

    private static string Describe(List<double> delays) => delays.Count == 0
        ? "no onset found"
        : string.Create(CultureInfo.InvariantCulture,
            $"median {Percentile(delays, 0.5):F1} ms, p95 {Percentile(delays, 0.95):F1} ms, range {delays.Min():F1}-{delays.Max():F1} ms ({delays.Count} onsets)");

    /// <summary>
    /// Events without an onset become null and are dropped by OfType, so the onset count printed
    /// can be lower than the number of rounds.
    /// </summary>
    private static List<double> Delays(MonitorCapture capture, List<long> sent) =>
        sent.Select(t => capture.OnsetAfter(t, OnsetWindow) is { } onset ? (onset - t) * 1000.0 / Stopwatch.Frequency : (double?)null)
            .OfType<double>().ToList();

    private static double Percentile(List<double> values, double fraction)
    {
        var sorted = values.Order().ToList();
        // Nearest rank, without interpolation: of 10 values, 0.5 gives index 4, the lower of the
        // two middle ones, and 0.95 gives index 9, the largest. The list must not be empty.
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(fraction * sorted.Count) - 1)];
    }

    /// <summary>10 ms of a half-scale square wave, 16-bit stereo.</summary>
    private static byte[] ClickSamples()
    {
        var frames = 480;
        var bytes = new byte[frames * 4];
        for (var i = 0; i < frames; i++)
        {
            // The sign flips every 24 frames, a 1 kHz tone at 48 kHz, and the first sample is
            // already at full level, so the onset is sharp.
            var value = (short)((i / 24) % 2 == 0 ? 16000 : -16000);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), value);
            BitConverter.TryWriteBytes(bytes.AsSpan(i * 4 + 2), value);
        }
        return bytes;
    }

    internal static string StartXvfb(List<Process> started)
    {
        // Takes the first display from 70 to 99 with neither a socket nor a lock file; First
        // throws if all are in use.
        var number = Enumerable.Range(70, 30).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var xvfb = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { $":{number}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) xvfb.ArgumentList.Add(argument);
        started.Add(Process.Start(xvfb)!);
        // The socket appears once the server listens; this polls for it for up to 5 s.
        for (var i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(100);
        return $":{number}";
    }

    private static Process Start(List<Process> started, string program, string pulseServer, string display, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        start.Environment["PULSE_SERVER"] = pulseServer;
        start.Environment["DISPLAY"] = display;
        var process = Process.Start(start)!;
        started.Add(process);
        // The game is left out because Run reads its output itself at the end, and a Process does
        // not allow synchronous reads of a stream already being read by events.
        if (program != Path.Combine(AppContext.BaseDirectory, "velto-piano"))
        {
            // Nobody reads these programs' chatter; drain it so they never block on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        return process;
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));
}
