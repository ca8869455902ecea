namespace Piano.Platform;

/// <summary>
/// The one uniform random source every draw in the game goes through.
/// The game never seeds it; harnesses may, to replay a run: a seed holds for the flow of work that set
/// it (the harness's thread and what it awaits), so games run beside it draw as before.
/// </summary>
public static class SharedRandom
{
    private static readonly object Gate = new();
    private static readonly System.Random Unseeded = new();
    private static readonly AsyncLocal<System.Random?> Seeded = new();

    /// <summary>Restarts this flow's source from a fixed seed (harnesses and benchmarks only).</summary>
    public static void Seed(int seed) => Seeded.Value = new System.Random(seed);

    // A seeded source is this flow's alone; the unseeded one is shared by every thread.
    private static System.Random Source => Seeded.Value ?? Unseeded;

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var source = Source;
        lock (Gate) return source.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        double unit;
        var source = Source;
        lock (Gate) unit = source.NextInt64(0, (1L << 24) + 1) / (double)(1L << 24);
        return (float)(min + (max - min) * unit);
    }
}
