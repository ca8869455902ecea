/*
 * Checks WavWriter byte by byte through a memory stream, and SampleRing on its own with a capacity
 * small enough to force a wrap.
 */
using System.Buffers.Binary;
using Piano.Desktop.Audio;

namespace Piano.Tests.Desktop;

public class WavWriterTests
{
    [Fact]
    public void WritesA16BitStereoPcmFileWithFinalSizes()
    {
        var stream = new MemoryStream();
        var wav = new WavWriter(stream, 44100);
        wav.Write([0f, 0.5f, -1f, 2f]);
        // A second write shows that samples are appended and that sizes and frames are summed over
        // calls.
        wav.Write([-3f, 1f]);
        wav.Finish();
        var bytes = stream.ToArray();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Six samples of 2 bytes make 12 bytes of data, and the RIFF size adds the 36 header bytes
        // that follow it.
        Assert.Equal(36u + 12, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        // Full scale is 32767 both ways, so 0.5 rounds to 16384, and 2 and -3 are clipped.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767, 32767 }, samples);
        Assert.Equal(3, wav.FramesWritten);
    }

    [Fact]
    public void TheRingKeepsOrderAcrossTheWrapAndDropsWhatDoesNotFit()
    {
        var ring = new SampleRing(4);
        var into = new float[4];
        ring.Write([1, 2, 3]);
        Assert.Equal(2, ring.Read(into.AsSpan(0, 2)));
        // Only 3 is left in the ring, so three places are free: 4, 5 and 6 go in and 7 is dropped.
        // The newest sample is lost, not the oldest.
        ring.Write([4, 5, 6, 7]);
        Assert.Equal(1, ring.Dropped);
        Assert.Equal(4, ring.Read(into));
        Assert.Equal(new float[] { 3, 4, 5, 6 }, into);
        Assert.Equal(0, ring.Read(into));
    }
}
