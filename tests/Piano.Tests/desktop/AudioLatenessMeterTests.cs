/*
 * Feeds an AudioLatenessMeter with computed timestamps instead of real audio callbacks, so jitter,
 * clock drift and stalls are exact and repeatable. Run plays ten seconds of callbacks into a new
 * meter and returns it; the tests then read its late count, worst lateness and late times.
 */
using System.Diagnostics;
using Piano.Desktop.Audio;

namespace Piano.Tests.Desktop;

/// <summary>Callbacks fed on a made-up clock, as PulseAudio asks for them: 512 and 388 frames in turn, about every 18.75 ms.</summary>
public sealed class AudioLatenessMeterTests
{
    private const int Rate = 48000;
    private const double RaylibBufferMs = 25;

    /// <summary>
    /// Timestamps are in Stopwatch units, whose frequency differs between machines.
    /// </summary>
    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    /// <summary>Ten seconds of callbacks; the device's clock runs <paramref name="drift"/> off; one callback pair is held up for <paramref name="stallMs"/>.</summary>
    private static AudioLatenessMeter Run(double jitterMs, double drift = 0, double stallMs = 0, double stallAt = 5)
    {
        var meter = new AudioLatenessMeter(Rate, () => RaylibBufferMs);
        // A fixed seed gives the same jitter on every run.
        var random = new Random(4);
        var delivered = 0.0;
        var stalled = 0.0;
        for (var i = 0; delivered < 10 * Rate; i++)
        {
            var frames = i % 2 == 0 ? 512 : 388;
            // A callback is due when the frames before it have played: a pair of 512 + 388 = 900
            // frames lasts 18.75 ms at 48000 Hz. A drift of 300e-6 adds up to 3 ms over the ten
            // seconds.
            var due = delivered / Rate * (1 + drift);
            // Once set, the delay stays for all later callbacks, so the whole timeline shifts. The
            // meter must count the jump once and then accept the shifted rhythm as steady.
            if (stallMs > 0 && due >= stallAt) stalled = stallMs / 1000;
            meter.Record(frames, Ticks(due + stalled + random.NextDouble() * jitterMs / 1000));
            delivered += frames;
        }
        return meter;
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(8.0, 0.0)]
    [InlineData(8.0, 300e-6)]
    [InlineData(8.0, -300e-6)]
    public void SteadyCallbacksWithJitterAndClockDriftAreNeverLate(double jitterMs, double drift)
    {
        var meter = Run(jitterMs, drift);
        Assert.Equal(0, meter.LateBuffers);
        Assert.InRange(meter.WorstLatenessMilliseconds, 0, jitterMs + 4);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(300)]
    public void AHeldUpCallbackCountsOnceAndTheStreamIsSteadyAgainAfterIt(double stallMs)
    {
        var meter = Run(jitterMs: 5, stallMs: stallMs);
        Assert.Equal(1, meter.LateBuffers);
        Assert.InRange(meter.WorstLatenessMilliseconds, stallMs - 5, stallMs + 5);
        // For a 60 ms stall the one late time must lie between 5.0 and 5.08 s.
        Assert.InRange(Assert.Single(meter.LateTimes), 5.0, 5.0 + (stallMs + 20) / 1000);
    }

    [Fact]
    public void AShortDelayWithinWhatTheDeviceHoldsIsNotAnUnderrun()
    {
        // A 12 ms stall and up to 2 ms of jitter make at most 14 ms, less than the 25 ms buffer.
        var meter = Run(jitterMs: 2, stallMs: 12);
        Assert.Equal(0, meter.LateBuffers);
        // Compared to one decimal because the loop stops on a whole callback: 480212 frames, about
        // 10.004 s.
        Assert.Equal(10.0, meter.SecondsDelivered, 1);
    }
}
