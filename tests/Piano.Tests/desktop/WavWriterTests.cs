/*
 * Checks the path from samples to a WAV file: WavWriter on a memory stream, AudioRecorder on a
 * real file, and SampleRing on its own. The header is read back at its byte offsets, since its
 * sizes must match the data even if recording is cut off. The recorder test feeds blocks and
 * drains them on a stepped clock, so ten seconds of sound need no waiting.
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
        wav.Write([-3f, 1f]);
        wav.Finish();
        var bytes = stream.ToArray();

        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Six samples of two bytes are 12 bytes of data; the RIFF size adds the 36 header bytes
        // that follow it.
        Assert.Equal(36u + 12, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        Assert.Equal(12u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        // Samples are scaled by 32767 and rounded, so 0.5 becomes 16384; 2 and -3 are clamped to
        // full scale instead of wrapping round.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767, 32767 }, samples);
        Assert.Equal(3, wav.FramesWritten);
    }

    [Fact]
    public void EachHeaderUpdateSaysAllWrittenSoFarAndWritingGoesOnAfterIt()
    {
        var stream = new MemoryStream();
        var wav = new WavWriter(stream, 48000);
        wav.Write([0.5f, 0.5f, 0.25f, 0.25f]);
        wav.UpdateHeader();
        Assert.Equal((8u, 8u + 36), Sizes(stream.ToArray()));

        wav.Write([-0.5f, -0.5f]);
        // Writing alone leaves the header as it was: it still says 8 bytes though 12 are written.
        Assert.Equal((8u, 8u + 36), Sizes(stream.ToArray()));
        wav.UpdateHeader();
        var bytes = stream.ToArray();
        Assert.Equal((12u, 12u + 36), Sizes(bytes));
        // The second block was added at the end, so updating the header must have put the stream's
        // position back.
        Assert.Equal(44 + 12, bytes.Length);
        var samples = Enumerable.Range(0, 6).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i)));
        Assert.Equal(new short[] { 16384, 16384, 8192, 8192, -16384, -16384 }, samples);
    }

    [Fact]
    public void ARecordingCutOffAtAnyMomentOpensWithAllButItsLastHalfSecond()
    {
        const int rate = 48000;
        var folder = Directory.CreateTempSubdirectory("velto-wav-").FullName;
        try
        {
            var path = Path.Combine(folder, "take.wav");
            // A line logged by the recorder throws and fails the test. Without a drain thread,
            // samples reach the file only when the test calls Drain.
            var recorder = AudioRecorder.Open(path, rate, line => throw new InvalidOperationException(line), drainThread: false)!;
            // 1920 interleaved samples, which are 960 frames or 20 ms.
            var block = Enumerable.Repeat(0.25f, 2 * rate / 50).ToArray();
            var clock = TimeSpan.Zero;
            var frames = 0;
            for (var second = 1; second <= 10; second++)
            {
                // A device's buffers and the drain's period, 20 ms each, for one second.
                for (var i = 0; i < 50; i++, frames += block.Length / 2)
                {
                    recorder.Capture(block);
                    recorder.Drain(clock += TimeSpan.FromMilliseconds(20));
                }
                // What a kill leaves on the disk: the header's sizes as last written.
                var (dataBytes, riffBytes) = Sizes(File.ReadAllBytes(path));
                var kept = dataBytes / 4.0 / rate;
                // The header may lag behind what was captured by one header period at most, and
                // must never claim more than there is.
                Assert.InRange(kept, frames / (double)rate - AudioRecorder.HeaderPeriod.TotalSeconds, frames / (double)rate);
                Assert.Equal(dataBytes + 36, riffBytes);
            }

            recorder.Dispose();
            var wav = WavSamples.Read(path);
            // Disposing brings the header up to date: all 480000 frames count, with no tail
            // missing.
            Assert.Equal(frames, wav.Left.Length);
            Assert.All(wav.Left, sample => Assert.Equal(0.25f, sample, 0.001f));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The data size stands at byte 40 and the RIFF size at byte 4.
    /// </summary>
    private static (uint Data, uint Riff) Sizes(byte[] wav) =>
        (BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40)), BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));

    [Fact]
    public void TheRingKeepsOrderAcrossTheWrapAndDropsWhatDoesNotFit()
    {
        var ring = new SampleRing(4);
        var into = new float[4];
        ring.Write([1, 2, 3]);
        Assert.Equal(2, ring.Read(into.AsSpan(0, 2)));
        // One sample, 3, is still unread, so three places are free: 4, 5 and 6 go in across the
        // wrap and 7 is dropped. Unread samples are not overwritten.
        ring.Write([4, 5, 6, 7]);
        Assert.Equal(1, ring.Dropped);
        Assert.Equal(4, ring.Read(into));
        Assert.Equal(new float[] { 3, 4, 5, 6 }, into);
        // An empty ring returns zero at once instead of waiting.
        Assert.Equal(0, ring.Read(into));
    }
}
