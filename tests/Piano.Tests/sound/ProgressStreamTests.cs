/*
 * Checks that a ProgressStream hands a span read on to its inner stream as a span read, and that
 * it reports after each read the share of the whole length read so far. The inner stream is an
 * in-memory double that counts both kinds of read. The test reads through the wrapper, then
 * inspects the counters, the bytes and the reported shares.
 */
using Piano.Sound.Fonts;

namespace Piano.Tests.Sound;

/// <summary>
/// The SoundFont parser reads its sample data (140 MB for FluidR3) in one span read. Through a stream
/// that only knew array reads, .NET would rent a shared buffer of that size and keep it pooled for good.
/// </summary>
public sealed class ProgressStreamTests
{
    private sealed class SpanCountingStream(byte[] data) : Stream
    {
        public int SpanReads { get; private set; }
        public int ArrayReads { get; private set; }

        public override int Read(Span<byte> buffer)
        {
            SpanReads++;
            // Clamped to the bytes left, so with 1000 bytes a second request for 600 returns 400,
            // and one at the end returns 0.
            var count = Math.Min(buffer.Length, data.Length - (int)Position);
            data.AsSpan((int)Position, count).CopyTo(buffer);
            Position += count;
            return count;
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Delegates to the span override, so an array read raises both counters; only
            // ArrayReads tells which overload the caller used.
            ArrayReads++;
            return Read(buffer.AsSpan(offset, count));
        }

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => data.Length;
        public override long Position { get; set; }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void SpanReadsGoStraightThroughAndReportProgress()
    {
        var data = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        var inner = new SpanCountingStream(data);
        var shares = new List<float>();
        using var stream = new ProgressStream(inner, shares.Add);

        var read = new byte[600];
        Assert.Equal(600, stream.Read(read.AsSpan()));
        Assert.Equal(400, stream.Read(read.AsSpan()));

        Assert.Equal(0, inner.ArrayReads);
        // The second read overwrote only the first 400 bytes of the buffer.
        Assert.Equal(data[600..], read[..400]);
        // 600/1000, then 1000/1000: shares are cumulative, not per read.
        Assert.Equal(new[] { 0.6f, 1f }, shares);
    }
}
