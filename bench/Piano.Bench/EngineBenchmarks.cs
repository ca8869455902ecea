/*
 * Measures the time and managed memory that a running scene and its mixer use per call, on a
 * headless host with no device or window. Run prints the frame loop's figures first, then the
 * mixer's; each part builds its own host, so neither scene carries over. Both follow one pattern:
 * build the scene, run it unmeasured until one-time work is done, read the thread's allocation
 * counter, run a fixed number of calls and divide the difference by that number.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Piano.Platform;
using Piano.Robustness;

namespace Piano.Bench;

/// <summary>Frame loop and mixer cost, and managed bytes allocated per call once warmed up.</summary>
public static class EngineBenchmarks
{
    public static void Run()
    {
        Console.WriteLine("engine:");
        FrameUpdate();
        Mixer();
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Read once for the class and yielded by the tasks of all the spinners.
        /// </summary>
        private static readonly Wait Tick = Wait.OneFrame;

        protected override void OnFirstFrame() => StartTask(Pulse());

        protected override void OnFrame() =>
            Node.LocalRotation = Quaternion.Normalize(Node.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Clock.DeltaTime));

        /// <summary>
        /// Runs until its node's host is dropped; each pass changes the scale a little, so a
        /// resumed task has real work in every frame.
        /// </summary>
        private IEnumerator Pulse()
        {
            while (true)
            {
                Node.LocalScale = new Vector3(1f + 0.01f * MathF.Sin(Clock.Time), 1f, 1f);
                yield return Tick;
            }
        }
    }

    private static void FrameUpdate()
    {
        var host = new HeadlessHost();
        var scene = host.Scene;
        var root = scene.CreateNode("Root");
        for (var i = 0; i < 100; i++)
        {
            var node = scene.CreateNode("Node" + i, root);
            node.LocalPosition = new Vector3(i, 0, 0);
            node.AddComponent<Spinner>();
        }
        // The first frames include OnFirstFrame and the start of the 100 tasks, which must not
        // count in the steady figure. The tweens added next get their own 100 frames for the same
        // reason.
        host.StepFrames(100);
        // Long tweens keep running through the measurement.
        for (var i = 0; i < 10; i++) scene.Tweener.MoveLocalY(root.Children[i], 5f, 1_000_000f);
        host.StepFrames(100);

        const int frames = 20_000;
        // Counts this thread's allocations only, so the frames have to be stepped on the thread
        // that reads the counter.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) host.Step();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  frame update, 100 nodes / 100 components / 100 tasks / 10 tweens: {watch.Elapsed.TotalMicroseconds / frames:0.00} µs per frame, {bytes / (double)frames:0.##} bytes allocated per frame (target 0)");
    }

    private static void Mixer()
    {
        var host = new HeadlessHost();
        for (var s = 0; s < 4; s++)
        {
            var tone = new SineTone(220f * (s + 1), 48000, 1f);
            host.Scene.CreateNode("Source" + s).AddComponent<AudioSource>(source =>
            {
                source.Volume = 0.25f;
                source.Renderer = tone;
            });
        }
        host.Step();
        var mixer = host.Scene.Mixer;
        // Two floats per frame: 512 frames take 1,024 floats, 388 take 776.
        var big = new float[512 * 2];
        var small = new float[388 * 2];
        // Both lengths are rendered before counting, so buffers grown for either one are not
        // charged to the loops below.
        for (var i = 0; i < 200; i++) mixer.Render(i % 2 == 0 ? big : small);

        const int calls = 20_000;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < calls; i++) mixer.Render(big);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // 512 frames at 48 kHz last 10,667 µs, so a call of 20 µs prints as 533 times faster than
        // real time.
        var perCall = watch.Elapsed.TotalMicroseconds / calls;
        Console.WriteLine($"  mixer, 4 sources, 512-frame buffer: {perCall:0.00} µs per call ({10_667 / perCall:0}× faster than real time), {bytes / (double)calls:0.##} bytes allocated per call (target 0)");

        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++) mixer.Render(i % 2 == 0 ? big : small);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  mixer, alternating 512 and 388 frames: {bytes / (double)calls:0.##} bytes allocated per call (target 0)");

        var spectrum = new float[256];
        // One call outside the count keeps first-use costs out of the 2,000 measured ones.
        mixer.GetSpectrum(spectrum);
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < 2000; i++) mixer.GetSpectrum(spectrum);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  spectrum, 256 bins: {watch.Elapsed.TotalMicroseconds / 2000:0.00} µs per call, {bytes / 2000.0:0.##} bytes allocated per call");
    }
}
