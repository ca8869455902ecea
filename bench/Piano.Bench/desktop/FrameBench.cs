using System.Diagnostics;
using System.Numerics;
using Piano.Desktop;
using Piano.Desktop.Cli;
using Piano.Bench.Desktop.Demo;
using Piano.Platform;

namespace Piano.Bench.Desktop;

/// <summary>
/// CPU time of one desktop frame (input, scene step, draw submission; not the wait for the display)
/// for 100 lit boxes plus the demo UI at 1280 × 720, and the bytes it allocates. Needs a display:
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

        var scene = new Scene();
        using var host = new DesktopHost(scene, new DesktopOptions(), TextWriter.Null, Console.Error);
        scene.Load(s =>
        {
            DemoScene.Build(s);
            AddBoxGrid(s);
        });

        var frames = Measure(host);
        var renderers = scene.FindComponents<MeshRenderer>().Count;
        Console.WriteLine($"desktop-frame: {renderers} lit meshes + demo UI at 1280x720, {MeasuredFrames} frames: " +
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

    // 93 more boxes behind the demo row: 100 boxes in all, each with its own material and tilt logic.
    private static void AddBoxGrid(Scene scene)
    {
        var mesh = Mesh.Box(new Vector3(0.9f, 0.5f, 0.9f));
        for (var i = 0; i < 93; i++)
        {
            var box = scene.CreateNode($"GridBox{i}");
            box.Position = new Vector3((i % 31 - 15) * 1.0f, -0.2f, -3f - i / 31 * 1.2f);
            var colour = new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.9f - i % 5 * 0.1f);
            box.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = new Material("Grid", colour); });
            box.AddComponent<BoxHitArea>(h => h.Size = new Vector3(0.9f, 0.5f, 0.9f));
            box.AddComponent<DemoBox>(b => b.restColor = colour);
        }
    }
}
