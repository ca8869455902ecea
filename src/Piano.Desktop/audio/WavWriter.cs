using System.Buffers.Binary;

namespace Piano.Desktop.Audio;

/// <summary>
/// Writes interleaved stereo float samples as a 16-bit PCM WAV file; the header's sizes are brought up to
/// date by <see cref="UpdateHeader"/> as the file grows, and fixed on <see cref="Finish"/>.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int Channels = 2;
    private const int BytesPerSample = 2;
    private const int HeaderBytes = 44;

    private readonly Stream _stream;
    private readonly byte[] _chunk = new byte[4096 * BytesPerSample];
    private long _dataBytes;
    private bool _finished;

    public WavWriter(Stream stream, int sampleRate)
    {
        _stream = stream;
        SampleRate = sampleRate;
        WriteHeader();
    }

    public int SampleRate { get; }

    public long FramesWritten => _dataBytes / (Channels * BytesPerSample);

    public void Write(ReadOnlySpan<float> interleaved)
    {
        while (!interleaved.IsEmpty)
        {
            // The chunk holds 4096 samples (2048 stereo frames), so 10000 samples go out as 4096,
            // 4096 and 1808.
            var count = Math.Min(interleaved.Length, _chunk.Length / BytesPerSample);
            for (var i = 0; i < count; i++)
            {
                // Without the clamp, a sample beyond full scale would not fit a short. 1 becomes
                // 32767 and -1 becomes -32767.
                var clamped = Math.Clamp(interleaved[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(_chunk.AsSpan(i * BytesPerSample), (short)MathF.Round(clamped * short.MaxValue));
            }

            _stream.Write(_chunk, 0, count * BytesPerSample);
            // Counted only after the write returns, so after a failure Finish still knows where
            // the last complete chunk ended.
            _dataBytes += count * BytesPerSample;
            interleaved = interleaved[count..];
        }
    }

    /// <summary>Writes the final sizes into the header and flushes; the stream stays open.</summary>
    public void Finish()
    {
        if (_finished) return;
        _finished = true;
        // A write that failed part way (a full disk) may have left part of a chunk: cut it, so the sizes are the file's.
        var end = HeaderBytes + _dataBytes;
        if (_stream.Length != end) _stream.SetLength(end);
        UpdateHeader();
        _stream.Flush();
    }

    /// <summary>Rewrites the header's sizes in place for all written so far, so a file cut off here (the process killed) opens with all of it.</summary>
    public void UpdateHeader()
    {
        var end = _stream.Position;
        _stream.Position = 0;
        WriteHeader();
        _stream.Position = end;
    }

    public void Dispose()
    {
        try
        {
            Finish();
        }
        finally
        {
            _stream.Dispose();
        }
    }

    private void WriteHeader()
    {
        Span<byte> h = stackalloc byte[HeaderBytes];
        // The header's size fields are 32 bits wide. Capping the data size here keeps the sum for
        // the RIFF size below from wrapping round on very long recordings.
        var dataBytes = (uint)Math.Min(_dataBytes, uint.MaxValue - HeaderBytes);
        "RIFF"u8.CopyTo(h);
        // The RIFF size leaves out its own first 8 bytes: 4000 data bytes give 4036.
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], dataBytes + HeaderBytes - 8);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], (uint)SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], (uint)(SampleRate * Channels * BytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], Channels * BytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], dataBytes);
        _stream.Write(h);
    }
}
