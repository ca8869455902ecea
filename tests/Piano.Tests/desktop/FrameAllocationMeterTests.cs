/*
 * Feeds FrameAllocationMeter four frame starts with allocations of known size between them, and
 * checks that only those after the two settling frames count. The allocations are made on the
 * test's own thread.
 */
using Piano.Desktop;

namespace Piano.Tests.Desktop;

public class FrameAllocationMeterTests
{
    /// <summary>
    /// Storing each array in a static field keeps its allocation from being optimised away.
    /// </summary>
    private static byte[]? s_kept;

    /// <summary>Allocates an array of about <paramref name="bytes"/> bytes that the compiler cannot drop.</summary>
    private static void Allocate(int bytes) => s_kept = new byte[bytes];

    [Fact]
    public void CountsTheBytesOfTheFramesAfterTheSettlingOnesOnly()
    {
        var meter = new FrameAllocationMeter(settlingFrames: 2);
        meter.FrameStarts(0);
        Allocate(50_000);
        meter.FrameStarts(1);
        Allocate(50_000);
        Assert.Equal("main thread not measured (too few frames)", meter.ToString());

        meter.FrameStarts(2);
        Allocate(10_000);
        meter.FrameStarts(3);
        Allocate(10_000);

        // All three figures are read before any assertion, as the last frame is still open and
        // assertions may allocate too.
        var (frames, bytes, perFrame) = (meter.Frames, meter.Bytes, meter.BytesPerFrame);
        Assert.Equal(2, frames);
        // Each array costs a few bytes more than its length for its header, hence a range just
        // above 20,000.
        Assert.InRange(bytes, 20_000, 20_200);
        Assert.InRange(perFrame, 10_000, 10_100);
        Assert.Matches(@"^main thread 1\d{4}\.\d bytes allocated a frame over 2 frames after the first 2$", meter.ToString());
        Assert.NotNull(s_kept);
    }
}
