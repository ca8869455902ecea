using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound;
using Piano.Sound.Bank;
using Raylib_cs;

namespace Piano.Bench.Desktop;

/// <summary>
/// CPU time of one desktop frame (input, scene step, draw submission; not the wait for the display)
/// of the whole piano scene at 1280 × 720, and the bytes it allocates, at rest and while a song plays
/// and a key goes down every 20 frames. Needs a display: run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public static class FrameBench
{
    // Ten seconds, and every key pressed once at least: first uses (a key's first chord, its first press) are not a frame's cost.
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 300;

    public static void Run()
    {
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            Console.WriteLine("desktop-frame: skipped, needs a display (run it under xvfb-run)");
            return;
        }

        var settings = Directory.CreateTempSubdirectory("velto-frame").FullName;
        var scene = new Scene { Settings = new SettingsStore(settings) };
        using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, Console.Error);
        var soundFont = new VeltoSoundFont(scene.Resources, scene.Log);
        soundFont.Load(new MemoryStream(GeneratedBank.Build()));
        scene.Load(s => PianoScene.Build(s, new PianoSceneSetup(soundFont, new UnavailableResolverBackEnd())));

        var atRest = Measure(host);
        PlayFirstSong(host);
        var playing = Measure(host, scene);
        var renderers = scene.FindComponents<MeshRenderer>().Count;
        Directory.Delete(settings, recursive: true);
        Print($"the piano scene ({renderers} meshes and its UI) at rest", atRest, host);
        Print("a song playing, a key every 20 frames", playing, host);
    }

    private static void Print(string what, FrameFigures frames, DesktopHost host) =>
        Console.WriteLine($"desktop-frame: {what} at 1280x720, {MeasuredFrames} frames: " +
                          $"median {frames.MedianMs:F2} ms, p95 {frames.P95Ms:F2} ms, max {frames.MaxMs:F2} ms " +
                          $"(target 2 ms); {frames.BytesPerFrame:F1} bytes per frame; {host.Renderer}, MSAA {(host.Msaa ? "on" : "off")}");

    // Through the menu, as a player would: the Songs panel, then its first song.
    private static void PlayFirstSong(DesktopHost host)
    {
        foreach (var node in new[] { "SongsMenuButton", "SongItem1" })
        {
            if (!host.TryLocateNode(node, out var centre, out var problem)) throw new InvalidOperationException($"{node}: {problem}");
            host.PointerDown(centre);
            host.RunFrame();
            host.RunFrame();
            host.PointerUp();
            host.RunFrame();
        }
    }

    /// <summary>CPU time of a frame's work in a window, in milliseconds, and what a frame allocates.</summary>
    public sealed record FrameFigures(double MedianMs, double P95Ms, double MaxMs, double BytesPerFrame);

    /// <summary>
    /// Warms the host's scene up, then times <see cref="MeasuredFrames"/> frames of it. With <paramref name="playing"/>
    /// a key goes down every 20 frames (up 12 frames later) and the mix a device would pull is rendered
    /// between frames, outside the frame's time and bytes (the output is not started here).
    /// </summary>
    public static FrameFigures Measure(DesktopHost host, Scene? playing = null)
    {
        var keys = Enumerable.Range(0, KeyLayout.KeyCount).Select(k => Enum.Parse<KeyboardKey>(KeyLayout.Shortcut(k).ToString())).ToArray();
        var audio = new float[2 * 800];
        var work = new double[MeasuredFrames];
        long allocated = 0;
        for (var i = -WarmUpFrames; i < MeasuredFrames; i++)
        {
            if (playing is not null)
            {
                var frame = i + WarmUpFrames;
                var key = keys[frame / 20 % keys.Length];
                if (frame % 20 == 0) host.KeyDown(key);
                if (frame % 20 == 12) host.KeyUp(key);
            }
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            if (i >= 0)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                work[i] = host.LastFrameWork.TotalMilliseconds;
            }
            playing?.Mixer.Render(audio);
        }
        Array.Sort(work);
        return new FrameFigures(work[MeasuredFrames / 2], work[MeasuredFrames * 95 / 100], work[^1], allocated / (double)MeasuredFrames);
    }
}
