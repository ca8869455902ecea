using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Songs.Practice;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Bench.Desktop;

/// <summary>
/// The desktop frame of the piano scene while a dense song is practised (listening: every note of both
/// hands falls as a bar and moves its key), side by side with the same scene at rest, with the
/// frame benchmark's measure. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public static class PracticeFrameBench
{
    private static readonly string[] DenseSongs = { "songs/07_PreludeInC.mid", "songs/08_TurkishMarch.mid" };

    public static void Run()
    {
        Headless();
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("desktop-practice: skipped, needs a display (run it under xvfb-run)");
            return;
        }
        var settings = Directory.CreateTempSubdirectory("velto-practice-bench").FullName;
        try
        {
            var scene = new Scene { Settings = new SettingsStore(settings) };
            using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, Console.Error);
            var soundFont = new VeltoSoundFont(scene.Resources, scene.Log);
            soundFont.Load(new MemoryStream(GeneratedBank.Build()));
            scene.Load(s => PianoScene.Build(s, new PianoSceneSetup(soundFont, new UnavailableResolverBackEnd())));
            Print("piano at rest", FrameBench.Measure(host), null);

            var player = scene.FindComponent<PracticePlayer>()!;
            var lane = scene.FindComponent<PracticeLane>()!;
            player.Mode = PracticeMode.Listen;
            foreach (var song in DenseSongs)
            {
                player.Begin(RawResource.Load(scene.Resources, song));
                var frames = FrameBench.Measure(host);
                Print($"practising {Path.GetFileNameWithoutExtension(song)}", frames, lane.ShownBars);
            }
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    // The headless step with the audio a device would pull in between, so the synthesizer's queue drains
    // as it does in the game: what a frame of practice allocates, and its step time beside the piano at rest.
    private static void Headless()
    {
        var settings = Directory.CreateTempSubdirectory("velto-practice-bench").FullName;
        try
        {
            foreach (var song in DenseSongs.Prepend(null))
            {
                var game = new Piano.Robustness.HeadlessGame(settings);
                game.Host.StepFrames(3);
                var player = game.Scene.FindComponent<PracticePlayer>()!;
                player.Mode = PracticeMode.Listen;
                if (song is not null) player.Begin(RawResource.Load(game.Scene.Resources, song));
                var audio = new float[2 * Piano.Robustness.HeadlessGame.BufferFrames];
                const int frames = 3000;
                var times = new double[frames];
                long bytes = 0;
                for (var pass = 0; pass < 2; pass++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    for (var i = 0; i < frames; i++)
                    {
                        var start = System.Diagnostics.Stopwatch.GetTimestamp();
                        game.Host.Step();
                        times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                        game.Host.RenderAudio(audio);
                        if (i % 2 == 0) game.Host.RenderAudio(audio.AsSpan(0, 2 * 388));
                    }
                    bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // The first pass warms up; a song that ended in it starts again for the measured one.
                    if (song is not null && !player.IsPractising) player.Begin(RawResource.Load(game.Scene.Resources, song));
                }
                Array.Sort(times);
                Console.WriteLine($"headless-practice: {(song is null ? "piano at rest" : "practising " + Path.GetFileNameWithoutExtension(song))}, " +
                                  $"{frames} steps: median {times[frames / 2]:F0} µs, p99 {times[frames * 99 / 100]:F0} µs; {bytes / (double)frames:F1} bytes per frame");
            }
        }
        finally
        {
            Directory.Delete(settings, recursive: true);
        }
    }

    private static void Print(string what, FrameBench.FrameFigures f, int? bars) =>
        Console.WriteLine($"desktop-practice: {what}{(bars is null ? "" : $" ({bars} bars at the end)")}: median {f.MedianMs:F2} ms, " +
                          $"p95 {f.P95Ms:F2} ms, max {f.MaxMs:F2} ms; {f.BytesPerFrame:F1} bytes per frame");
}
