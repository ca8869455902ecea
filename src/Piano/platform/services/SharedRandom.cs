namespace Piano.Platform;

/// <summary>
/// The one uniform random source every draw in the game goes through.
/// The game never seeds it; harnesses may, to replay a run.
/// </summary>
public static class SharedRandom
{
    private static readonly object Gate = new();
    private static System.Random _source = new();

    /// <summary>Restarts the source from a fixed seed (harnesses and benchmarks only).</summary>
    public static void Seed(int seed)
    {
        lock (Gate) _source = new System.Random(seed);
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        lock (Gate) return _source.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        double unit;
        lock (Gate) unit = _source.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24);
        return (float)(min + (max - min) * unit);
    }
}
