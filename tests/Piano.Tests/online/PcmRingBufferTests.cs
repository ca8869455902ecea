/*
 * Checks that the ring keeps sample order across its end and reports how many samples it took or
 * gave.
 */
using Piano.Online;

namespace Piano.Tests.Online;

public class PcmRingBufferTests
{
    [Fact]
    public void Samples_come_out_in_order_across_the_wrap_and_a_full_ring_takes_no_more()
    {
        var ring = new PcmRingBuffer(8);
        var read = new float[8];
        Assert.Equal(6, ring.Write([1, 2, 3, 4, 5, 6]));
        Assert.Equal(4, ring.Read(read.AsSpan(0, 4)));
        // Two samples remain, so six of these seven fit and 13 is left out.
        Assert.Equal(6, ring.Write([7, 8, 9, 10, 11, 12, 13]));
        Assert.Equal(0, ring.Write([99]));
        Assert.Equal(8, ring.Read(read));
        Assert.Equal(new float[] { 5, 6, 7, 8, 9, 10, 11, 12 }, read);
        Assert.Equal(0, ring.Read(read));
    }
}
