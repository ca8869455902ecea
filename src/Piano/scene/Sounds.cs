using Piano.Platform;

namespace Piano.Scenes;

/// <summary>Short sounds made in code.</summary>
public static class Sounds
{
    /// <summary>A dry mechanical click: a bright decaying tick over a little noise, about 40 ms.</summary>
    public static AudioClip Click(int sampleRate)
    {
        var frames = sampleRate * 40 / 1000;
        var samples = new float[frames];
        var noise = new System.Random(7);
        for (var i = 0; i < frames; i++)
        {
            var t = i / (float)sampleRate;
            var envelope = MathF.Exp(-t * 140f);
            var tick = MathF.Sin(2f * MathF.PI * 2300f * t) * 0.6f + MathF.Sin(2f * MathF.PI * 5200f * t) * 0.25f;
            samples[i] = envelope * (tick + ((float)noise.NextDouble() * 2f - 1f) * 0.35f) * 0.7f;
        }
        return new AudioClip("Click", samples, 1, sampleRate);
    }
}
