namespace Piano.Bench.Table;

/// <summary>Where sound starts: the first sample above -60 dBFS.</summary>
public static class Silence
{
    public const float Threshold = 1e-3f;

    /// <summary>Index of the first sample above the threshold, or -1 when all of them are silent.</summary>
    public static int FirstSound(ReadOnlySpan<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
            if (Math.Abs(samples[i]) > Threshold) return i;
        return -1;
    }
}
