/*
 * Loads a whole WAV file and checks its header with test assertions, so a malformed recording
 * fails the calling test at once. The fields are read at fixed offsets, which fits only the plain
 * 44-byte header with the samples directly after it.
 */
using System.Buffers.Binary;

namespace Piano.Tests.Desktop;

/// <summary>The left channel of a 16-bit stereo WAV as floats, for checking what was recorded.</summary>
internal sealed record WavSamples(int SampleRate, float[] Left)
{
    public static WavSamples Read(string path)
    {
        var file = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(22)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(34)));
        var rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(24));
        var dataBytes = (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(40));
        // The size in the header must cover exactly the bytes after it, so a file whose sizes were
        // never filled in fails.
        Assert.Equal(file.Length - 44, dataBytes);
        var left = new float[dataBytes / 4];
        for (var i = 0; i < left.Length; i++) left[i] = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 4)) / 32768f;
        return new WavSamples(rate, left);
    }
}
