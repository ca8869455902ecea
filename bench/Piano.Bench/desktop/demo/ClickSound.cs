namespace Piano.Bench.Desktop.Demo;

/// <summary>A short button click made by our own code: a decaying 2 kHz tone over a burst of noise.</summary>
public static class ClickSound
{
    public const float LengthSeconds = 0.04f;

    public static float[] Render(int sampleRate)
    {
        var samples = new float[(int)(sampleRate * LengthSeconds)];
        uint noise = 0x9E3779B9;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / sampleRate;
            noise = noise * 1664525 + 1013904223;
            var white = (noise >> 8) / (float)(1 << 24) * 2f - 1f;
            var tone = MathF.Sin(2f * MathF.PI * 2000f * t) * MathF.Exp(-t * 120f);
            var burst = white * MathF.Exp(-t * 600f);
            samples[i] = 0.6f * tone + 0.3f * burst;
        }

        return samples;
    }
}
