using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;
using Piano.Sound;
using Piano.Sound.Bank;

namespace Piano.Bench.Desktop;

/// <summary>
/// CPU time of one desktop frame (input, scene step, draw submission; not the wait for the display)
/// of the whole piano scene at 1280 × 720, and the bytes it allocates. Needs a display:
/// run under xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
public static class FrameBench
{
    private const int WarmUpFrames = 60;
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

        var frames = Measure(host);
        var renderers = scene.FindComponents<MeshRenderer>().Count;
        Directory.Delete(settings, recursive: true);
        Console.WriteLine($"desktop-frame: the piano scene ({renderers} meshes and its UI) at 1280x720, {MeasuredFrames} frames: " +
                          $"median {frames.MedianMs:F2} ms, p95 {frames.P95Ms:F2} ms, max {frames.MaxMs:F2} ms " +
                          $"(target 2 ms); {frames.BytesPerFrame:F1} bytes per frame; {host.Renderer}, MSAA {(host.Msaa ? "on" : "off")}");
    }

    /// <summary>CPU time of a frame's work in a window, in milliseconds, and what a frame allocates.</summary>
    public sealed record FrameFigures(double MedianMs, double P95Ms, double MaxMs, double BytesPerFrame);

    /// <summary>Warms the host's scene up, then times <see cref="MeasuredFrames"/> frames of it.</summary>
    public static FrameFigures Measure(DesktopHost host)
    {
        for (var i = 0; i < WarmUpFrames; i++) host.RunFrame();

        var work = new double[MeasuredFrames];
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            host.RunFrame();
            work[i] = host.LastFrameWork.TotalMilliseconds;
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(work);
        return new FrameFigures(work[MeasuredFrames / 2], work[MeasuredFrames * 95 / 100], work[^1], allocated / (double)MeasuredFrames);
    }
}
