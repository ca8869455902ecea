/*
 * FromWav walks the chunks of a WAVE image, keeps the format fields it meets, and at the first
 * data chunk has Decode make the floats for the constructor, which checks channels and rate. The
 * format chunk must come before the data chunk, or the fields are still zero and Decode throws
 * FormatException. The constructor keeps the array it is given without copying, so later writes to
 * that array change the clip.
 */
using System.Buffers.Binary;

namespace Piano.Platform;

/// <summary>A sound held in memory as float samples interleaved by channel (1 or 2 channels).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Counts whole frames only: 5 stereo samples give 2 frames.
    /// </summary>
    public int Frames => Samples.Length / Channels;
    public float LengthSeconds => Frames / (float)SampleRate;

    /// <summary>Reads a RIFF WAVE file of 16-bit integer or 32-bit float PCM, mono or stereo.</summary>
    public static AudioClip FromWav(string name, byte[] wav)
    {
        var data = wav.AsSpan();
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException($"\"{name}\" is not a WAVE file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var offset = 12;
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            // Limiting the size to the bytes left lets a truncated file yield the sound it has,
            // and keeps the slice below within the data.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(offset + 4, 4)), (uint)(data.Length - offset - 8));
            var body = data.Slice(offset + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                return new AudioClip(name, Decode(name, body, format, bits), channels, rate);
            }
            // Chunks are padded to an even length that the size field leaves out: size 5 advances
            // 8 + 5 + 1 = 14 bytes.
            offset += 8 + size + (size & 1);
        }
        throw new FormatException($"\"{name}\" has no sound data.");
    }

    private static float[] Decode(string name, ReadOnlySpan<byte> body, int format, int bits)
    {
        if (format == 1 && bits == 16)
        {
            var samples = new float[body.Length / 2];
            // Maps -32768 to -1 and 32767 to just under 1; an odd last byte was already dropped by
            // the integer division.
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
            return samples;
        }
        if (format == 3 && bits == 32)
        {
            var samples = new float[body.Length / 4];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(4 * i)..]);
            return samples;
        }
        throw new FormatException($"\"{name}\" uses a sample format the game does not read (format {format}, {bits} bits).");
    }
}
