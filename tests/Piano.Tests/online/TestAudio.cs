/*
 * Makes WAV data in memory and measures the loudest sample of rendered audio, so tests can compare
 * what they fed in with what came out.
 */
using System.Text;

namespace Piano.Tests.Online;

/// <summary>Media files made by the tests themselves.</summary>
public static class TestAudio
{
    /// <summary>A 16-bit stereo WAV holding a sine.</summary>
    public static byte[] SineWav(double seconds, double frequency = 440, double amplitude = 0.5, int rate = 48000)
    {
        var frames = (int)(seconds * rate);
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream, Encoding.ASCII);
        writer.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 44 header bytes less 8 is 36. Half a
        // second at 48,000 is 24,000 frames of 4 bytes, giving 96,036.
        writer.Write(36 + frames * 4);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)2);
        writer.Write(rate);
        // Bytes per second: two channels of two bytes each.
        writer.Write(rate * 4);
        writer.Write((short)4);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 4);
        for (var i = 0; i < frames; i++)
        {
            var sample = (short)(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * frequency * i / rate));
            writer.Write(sample);
            writer.Write(sample);
        }
        writer.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// An empty span gives 0, the same as silence.
    /// </summary>
    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var sample in samples) peak = Math.Max(peak, Math.Abs(sample));
        return peak;
    }
}
