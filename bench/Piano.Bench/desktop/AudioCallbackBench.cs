using System.Diagnostics;
using Piano.Desktop.Audio;
using Piano.Platform;
using Piano.Robustness;

namespace Piano.Bench.Desktop;

/// <summary>
/// The desktop audio callback's work (the mixer render plus the recorder's copy) at the buffer sizes the
/// sound devices ask for (a sound server's requests vary from one period to several), with the piano
/// scene's button click looping and four tone sources rendered like the synthesizers (left and right apart).
/// </summary>
public static class AudioCallbackBench
{
    private const int Calls = 20000;
    private static readonly int[] DeviceFrameCounts = [64, 129, 254, 258, 383, 512, 388];

    public static void Run()
    {
        var settings = Directory.CreateTempSubdirectory("velto-callback").FullName;
        var host = new HeadlessGame(settings).Host;
        var click = host.Scene.Find("PowerButton")!.GetComponent<AudioSource>()!;
        click.Loop = true;
        for (var i = 0; i < 4; i++)
        {
            var tone = new SineTone(220f * (i + 1), 48000, 0.1f);
            host.Scene.CreateNode($"Tone{i}").AddComponent<AudioSource>(source => source.Renderer = tone);
        }

        host.Step();
        click.Play();

        var path = Path.Combine(Path.GetTempPath(), $"velto-bench-{Environment.ProcessId}.wav");
        using (var recorder = AudioRecorder.Open(path, 48000, Console.Error.WriteLine) ?? throw new IOException($"cannot record to {path}"))
        {
            AudioCallbackTarget.Attach(host.Scene.Mixer.Render, recorder, meter: null);
            var buffers = DeviceFrameCounts.Select(n => new float[n * 2]).ToArray();
            for (var i = 0; i < 200; i++) AudioCallbackTarget.Fill(buffers[i % buffers.Length]); // warm up every size

            var ticks = new long[Calls];
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Calls; i++)
            {
                var start = Stopwatch.GetTimestamp();
                AudioCallbackTarget.Fill(buffers[i % buffers.Length]);
                ticks[i] = Stopwatch.GetTimestamp() - start;
                if (i % 64 == 0) Thread.Sleep(0); // let the recorder drain the ring
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            AudioCallbackTarget.Detach();
            Array.Sort(ticks);
            double Micro(long t) => t * 1e6 / Stopwatch.Frequency;
            var sources = host.Scene.FindComponents<AudioSource>().Count;
            Console.WriteLine($"desktop-audio: {Calls} callbacks of {string.Join("/", DeviceFrameCounts)} frames, the piano's {sources} sources (a click looping, four tones) + recorder: " +
                              $"median {Micro(ticks[Calls / 2]):F1} µs, p99 {Micro(ticks[Calls * 99 / 100]):F1} µs, max {Micro(ticks[^1]):F1} µs " +
                              $"(a {DeviceFrameCounts[0]}-frame period lasts {DeviceFrameCounts[0] * 1e6 / 48000:F0} µs at 48 kHz); {allocated / (double)Calls:F2} bytes per callback");
        }

        File.Delete(path);
        Directory.Delete(settings, recursive: true);
    }
}
