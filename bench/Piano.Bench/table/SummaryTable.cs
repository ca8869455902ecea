/*
 * Runs the separate measurements one after another in this process, collects a row for each and
 * prints the table at the end, so an exception on the way leaves no table. Start-up comes first
 * because it needs a process that hasn't loaded the SoundFont; the desktop measurement also yields
 * the window's frame times. The headless frame, latency and render measurements then share one
 * SoundFont and one temporary settings folder. What the machine can't measure gets a "not
 * measured" row that names what is needed.
 */
using System.Globalization;
using Piano.Bench.Desktop;
using Piano.Desktop;
using Piano.Platform;
using Piano.Robustness;
using Piano.Sound;
using Piano.Sound.Fonts;

namespace Piano.Bench.Table;

/// <summary>
/// The game's figures in one table: start-up (in the window when there is a display, else on the
/// headless host), memory with the SoundFont loaded, frame CPU time, key-to-sound latency and offline
/// render speed against fluidsynth. Printed as a Markdown table.
/// </summary>
public static class SummaryTable
{
    /// <summary>
    /// The length of one 512-frame buffer at 48 kHz, about 10.7 ms. It is only printed, so it must
    /// be kept equal to the buffer size and rate KeyLatency really uses.
    /// </summary>
    private const double BufferMs = 512 * 1000.0 / 48000;

    public static void Run()
    {
        var rows = new List<(string Measure, string Figure, string How)>();
        Console.WriteLine("table: measuring (about a minute)…");

        // First, while nothing in this process has parsed the SoundFont yet.
        FrameBench.FrameFigures? window = null;
        StartUpFigures startUp;
        var device = "";
        // Only the windowed run gives frame figures and a device note; on the headless path window
        // stays null and device empty, and the rows below depend on that.
        if (DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            var desktop = DesktopStartUp.Measure();
            startUp = desktop.StartUp;
            window = desktop.Frames;
            // Null means there was no audio device, which is told apart from a measured time here.
            device = desktop.FirstDeviceBufferMs is { } pulled
                ? $"; the sound device asked for its first buffer at {pulled:F0} ms (a PulseAudio null sink that was idle wakes up to 2 s late)"
                : "; no sound device, the mixer ran on its own clock";
        }
        else startUp = HeadlessStartUp.Measure();

        // Shared by the three start-up rows, so each says which way it was measured and with which
        // SoundFont.
        var how = $"{startUp.How}; SoundFont {Described(startUp.SoundFontSource)}";
        rows.Add(("Start-up to the first frame (loading bar)", Ms(startUp.FirstFrameMs), how));
        rows.Add(("Start-up to the first interactive frame", Ms(startUp.InteractiveMs), "piano built and switched on, SoundFont parsed; " + how));
        rows.Add(("Start-up to the first sound", Ms(startUp.FirstSoundMs), "a key pressed on the first interactive frame, until the mix is not silent; " + how + device));
        rows.Add(("Memory with the SoundFont loaded", $"{Mib(startUp.ManagedBytes)} managed, {Mib(startUp.WorkingSetBytes)} resident",
            "after a full collection, piano scene running; resident includes the runtime" + (window is null ? "" : ", Raylib and the GL driver")));

        rows.Add(window is { } w
            ? ("Frame CPU time, desktop window", $"median {w.MedianMs:F2} ms, p95 {w.P95Ms:F2} ms", "piano scene at 1280x720: input, step, draw submission (desktop-frame's measure); " +
                                                                                                     $"{w.BytesPerFrame:F0} bytes allocated per frame")
            : ("Frame CPU time, desktop window", "not measured", "needs a display: run the table under xvfb-run -a -s \"-screen 0 1280x720x24\""));

        var settings = Directory.CreateTempSubdirectory("velto-table").FullName;
        try
        {
            // Loaded once, outside the timed code, and handed to both headless games and to the
            // render comparison.
            var soundFont = new VeltoSoundFont(new Resources(Path.Combine(AppContext.BaseDirectory, "assets")), new Log());
            soundFont.Enable();
            var frame = HeadlessFrame.Measure(new HeadlessGame(settings, soundFont: soundFont));
            rows.Add(("Frame CPU time, headless step", $"median {frame.MedianMicroseconds:F0} µs, p99 {frame.P99Microseconds:F0} µs",
                $"whole piano scene while a song plays and keys go down and up, no drawing; {frame.BytesPerFrame:F0} bytes allocated per frame"));

            // A new game, not the one above: that one has a song playing, and KeyLatency waits for
            // ten silent buffers in a row before each press.
            var latency = KeyLatency.Measure(new HeadlessGame(settings, soundFont: soundFont));
            rows.Add(("Key to sound inside the process (headless)", $"{latency.MostBuffers} buffer ({BufferMs:F1} ms); onset median {latency.MedianMs:F1} ms, worst {latency.WorstMs:F1} ms",
                $"headless, 48 kHz, 512-frame buffers, {latency.Presses} presses: the first buffer rendered after the frame that saw the key sounds; " +
                "add up to one frame (16.7 ms) for the key to be seen and the device's own buffering (about 25 ms on PulseAudio)"));

            // Both conditions are needed: the tools for the comparison and the FluidR3 file the
            // row names.
            if (SoundBenchmarks.CanCompareRender && File.Exists(SoundBenchmarks.FluidR3))
            {
                var fluidR3 = soundFont.SoundFont;
                var speed = SoundBenchmarks.CompareWithFluidsynth(fluidR3, SoundBenchmarks.ComparedSong);
                // The ratio is ours over fluidsynth's, so above 1 means ours is faster: 200x
                // against 100x prints 2.00.
                rows.Add(("Offline render speed", $"ours {speed.Ours:F0}x real time, fluidsynth {speed.Fluidsynth:F0}x (ratio {speed.Ours / speed.Fluidsynth:F2})",
                    $"{Path.GetFileName(SoundBenchmarks.ComparedSong)} ({speed.SongSeconds:F0} s) on FluidR3, 48 kHz, reverb and chorus on, median of 3; fluidsynth's start-up taken off"));
            }
            else rows.Add(("Offline render speed", "not measured", "needs fluidsynth and fluid-soundfont-gm"));
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }

        Print(rows);
    }

    /// <summary>
    /// Cells are written as they are, so a row's text must not contain a vertical bar or a line
    /// break, which would split the Markdown row.
    /// </summary>
    private static void Print(List<(string Measure, string Figure, string How)> rows)
    {
        Console.WriteLine("| Measure | Figure | How |");
        Console.WriteLine("|---|---|---|");
        foreach (var (measure, figure, how) in rows) Console.WriteLine($"| {measure} | {figure} | {how} |");
    }

    // default-GM.sf2 is a link to the General MIDI bank installed: name what it links to.
    private static string Described(string soundFont) =>
        File.Exists(soundFont) && new FileInfo(soundFont).ResolveLinkTarget(returnFinalTarget: true) is { } target
            ? $"{soundFont} (→ {target.FullName})"
            : soundFont;

    private static string Ms(double ms) => ms.ToString("F0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Divides by 1024 * 1024 and rounds to whole units: 157,286,400 bytes print as 150 MiB.
    /// </summary>
    private static string Mib(long bytes) => (bytes / 1048576.0).ToString("F0", CultureInfo.InvariantCulture) + " MiB";
}
