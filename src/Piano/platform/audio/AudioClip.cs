/*
 * Checks the channel count and rate once, at construction, so that AudioSource can step through
 * the samples on the audio thread without checking again.
 */
namespace Piano.Platform;

/// <summary>A sound held in memory as float samples interleaved by channel (1 or 2 channels).</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        // Kept by reference, not copied: later writes to the caller's array change the clip.
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>
    /// Rounds down: 5 samples in 2 channels give 2 frames, and playback leaves out the odd last
    /// sample.
    /// </summary>
    public int Frames => Samples.Length / Channels;
}
