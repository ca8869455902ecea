/*
 * Plays and stops a stream, then watches whether its decoder can be garbage collected well before
 * the preparation timeout runs out. TrackingDecoders records the decoders it opens, PlayAndStop
 * does the playing in a method of its own, and IsAlive forces a collection before it looks.
 */
using System.Runtime.CompilerServices;
using Piano.Online;
using Piano.Platform;
using Piano.Robustness.Soak;

namespace Piano.Tests.Online;

/// <summary>A stream that was played and stopped is let go at once, not held by its preparation deadline.</summary>
public sealed class StreamingVideoPlayerReleaseTests
{
    private sealed class TrackingDecoders : IPcmDecoderFactory
    {
        private readonly ToneDecoderFactory _tones = new(seconds: 2);

        /// <summary>
        /// The references are weak because a strong one here would itself keep the decoder alive.
        /// </summary>
        public List<WeakReference<IPcmDecoder>> Opened { get; } = new();

        public IPcmDecoder Open(StreamSource source, int sampleRate)
        {
            var decoder = _tones.Open(source, sampleRate);
            Opened.Add(new WeakReference<IPcmDecoder>(decoder));
            return decoder;
        }
    }

    [Fact]
    public async Task A_stopped_stream_is_released_long_before_its_preparation_deadline()
    {
        var decoders = new TrackingDecoders();
        var host = new HeadlessHost();
        var player = host.Scene.CreateNode("Player").AddComponent<StreamingVideoPlayer>(p => p.Decoders = decoders);
        host.Step();

        await PlayAndStop(player);

        // A quarter of the timeout leaves a clear margin: a decoder held until the deadline would
        // still be alive when this wait ends.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(player.PrepareTimeoutSeconds / 4);
        while (IsAlive(decoders.Opened[0]) && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.False(IsAlive(decoders.Opened[0]), "the stopped stream is still held");
    }

    /// <summary>
    /// Kept out of line so that no temporary in the test method can keep the decoder reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task PlayAndStop(StreamingVideoPlayer player)
    {
        player.Source = new StreamSource("http://media.test/a.opus");
        await player.Prepare().WaitAsync(TimeSpan.FromSeconds(10));
        player.Play();
        player.Stop();
    }

    private static bool IsAlive(WeakReference<IPcmDecoder> reference)
    {
        // The second collection reclaims objects whose finalizers ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return reference.TryGetTarget(out _);
    }
}
