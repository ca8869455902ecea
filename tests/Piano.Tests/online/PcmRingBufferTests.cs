/*
 * Checks that the ring keeps interleaved stereo samples in order, splits them into left and right,
 * and takes no more than it can hold.
 */
using Piano.Online;

namespace Piano.Tests.Online;

public class PcmRingBufferTests
{
    [Fact]
    public void Frames_come_out_in_order_and_apart_across_the_wrap_and_a_full_ring_takes_no_more()
    {
        var ring = new PcmRingBuffer(8);
        var (left, right) = (new float[4], new float[4]);
        Assert.Equal(6, ring.Write([1, 2, 3, 4, 5, 6]));
        Assert.Equal(2, ring.Read(left.AsSpan(0, 2), right.AsSpan(0, 2)));
        Assert.Equal(new float[] { 1, 3 }, left[..2]);
        Assert.Equal(new float[] { 2, 4 }, right[..2]);
        // Samples 5 and 6 are still unread, so 6 of the 8 places are free: 7 to 12 go in across
        // the wrap and 13 is turned away.
        Assert.Equal(6, ring.Write([7, 8, 9, 10, 11, 12, 13]));
        Assert.Equal(0, ring.Write([99]));
        Assert.Equal(4, ring.Read(left, right));
        Assert.Equal(new float[] { 5, 7, 9, 11 }, left);
        Assert.Equal(new float[] { 6, 8, 10, 12 }, right);
        Assert.Equal(0, ring.Read(left, right));
    }

    /// <summary>
    /// A capacity of 0 holds no frame, and 7 would split a left and right pair.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_ring_holds_whole_frames(int capacity) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new PcmRingBuffer(capacity));
}
