/*
 * Measures the online panel with its player running but without network or ffmpeg. Run builds the
 * panel on a headless host with SineDecoders as the source of sound, prepares and starts the
 * stream, and then times two loops: buffers pulled through the mixer, and whole frames while the
 * spectrum bars move. Each loop has its own warm-up before allocations are read.
 */
using System.Diagnostics;
using Piano.Online;
using Piano.Platform;
using Piano.Scenes;

namespace Piano.Bench;

/// <summary>The online player's per-buffer and per-frame cost: stream audio through the mixer, and the spectrum bars.</summary>
public static class OnlineBenchmarks
{
    public static void Run()
    {
        Console.WriteLine("online:");
        var host = new HeadlessHost();
        var panel = OnlinePanelBuilder.Build(host.Scene, new UiKit(host.Scene), null, new UnavailableResolverBackEnd(), new SineDecoders());
        host.Step();
        panel.VideoPlayer.Source = new StreamSource("memory:sine");
        // Blocks until preparation has finished, so that Play below starts on a prepared stream.
        panel.VideoPlayer.Prepare().Wait();
        panel.VideoPlayer.Play();
        panel.Player.HandleOnClickPlay();

        var buffer = new float[512 * 2];
        // Warm-up and measurement together pull 5,200 buffers of 512 frames, 55.5 s at 48,000 a
        // second, which stays inside the 60 s the decoder supplies. Raising the count much further
        // would run past the end of the sine.
        for (var i = 0; i < 200; i++) host.Scene.Mixer.Render(buffer, 512);
        const int buffers = 5_000;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < buffers; i++) host.Scene.Mixer.Render(buffer, 512);
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  stream audio, 512-frame buffer through the mixer: {watch.Elapsed.TotalMicroseconds / buffers:0.00} µs per buffer, {bytes / (double)buffers:0.##} bytes allocated per buffer (target 0)");

        host.StepFrames(100);
        const int frames = 5_000;
        bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (var i = 0; i < frames; i++) host.Step();
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Console.WriteLine($"  frame with the spectrum bars moving (256 bins, 32 bars): {watch.Elapsed.TotalMicroseconds / frames:0.00} µs per frame, {bytes / (double)frames:0.##} bytes allocated per frame");
        panel.VideoPlayer.Stop();
    }

    /// <summary>A minute of loud sine from memory in place of ffmpeg.</summary>
    private sealed class SineDecoders : IPcmDecoderFactory
    {
        public IPcmDecoder Open(StreamSource source, int sampleRate)
        {
            var samples = new float[sampleRate * 60 * 2];
            // The integer division i / 2 gives the frame number, so both samples of a stereo pair
            // get the same value.
            for (var i = 0; i < samples.Length; i += 2)
                samples[i] = samples[i + 1] = 0.5f * MathF.Sin(2 * MathF.PI * 440 * (i / 2) / sampleRate);
            var bytes = new byte[samples.Length * sizeof(float)];
            Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
            return new Decoder(new MemoryStream(bytes));
        }

        /// <summary>
        /// Has no process behind it, so there is no exit to wait for and no error text; Kill and
        /// Dispose both just close the stream.
        /// </summary>
        private sealed class Decoder(MemoryStream output) : IPcmDecoder
        {
            public Stream Output => output;
            public string? ErrorText => null;
            public void WaitForExit(TimeSpan timeout) { }
            public void Kill() => output.Dispose();
            public void Dispose() => output.Dispose();
        }
    }
}
