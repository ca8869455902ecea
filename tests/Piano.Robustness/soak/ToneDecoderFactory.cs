/*
 * Stands in for real decoding by computing samples on demand. Open counts the call and wraps a new
 * ToneStream in a Decoder, so each opened source has its own position and length, and the source
 * itself is not looked at. The reader pulls PCM through Output until Read returns 0, which happens
 * when the frames run out or after Kill or Dispose, since both only set the stream's ended flag.
 */
using Piano.Online;

namespace Piano.Robustness.Soak;

/// <summary>Decodes every stream to a quiet tone of a few seconds, made as it is read, so no media or ffmpeg is needed.</summary>
public sealed class ToneDecoderFactory(double seconds) : IPcmDecoderFactory
{
    private int _opened;

    public int Opened => Volatile.Read(ref _opened);

    public IPcmDecoder Open(StreamSource source, int sampleRate)
    {
        Interlocked.Increment(ref _opened);
        // The length is fixed here in whole frames, any fraction cut off: 2.5 seconds at 48000 Hz
        // gives 120000 frames.
        return new Decoder(new ToneStream((long)(seconds * sampleRate), sampleRate));
    }

    private sealed class Decoder(ToneStream output) : IPcmDecoder
    {
        public Stream Output => output;

        public string? ErrorText => null;

        public void WaitForExit(TimeSpan timeout) { }

        public void Kill() => output.End();

        public void Dispose() => output.End();
    }

    /// <summary>Interleaved stereo float32, little endian: a 330 Hz sine at a quarter of full scale.</summary>
    private sealed class ToneStream(long frames, int sampleRate) : Stream
    {
        /// <summary>
        /// Two channels of four bytes each.
        /// </summary>
        private const int FrameBytes = 8;
        private long _frame;
        /// <summary>
        /// Volatile so that a Read on another thread sees the end set by Kill or Dispose.
        /// </summary>
        private volatile bool _ended;

        public void End() => _ended = true;

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Only whole frames are handed out: a count of 20 yields two frames, 16 bytes. A count
            // below 8 yields 0, which a reader takes for the end of the stream.
            var whole = Math.Min(count / FrameBytes, frames - _frame);
            if (_ended || whole <= 0) return 0;
            for (var i = 0; i < whole; i++, _frame++)
            {
                // The phase comes from the running frame number, not from the loop index, so the
                // wave goes on without a jump from one Read to the next.
                var value = 0.25f * MathF.Sin(2 * MathF.PI * 330 * _frame / sampleRate);
                BitConverter.TryWriteBytes(buffer.AsSpan(offset + i * FrameBytes), value);
                BitConverter.TryWriteBytes(buffer.AsSpan(offset + i * FrameBytes + 4), value);
            }
            return (int)whole * FrameBytes;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _frame * FrameBytes;
            set => throw new NotSupportedException();
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
