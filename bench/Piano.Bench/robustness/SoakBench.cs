using Piano.Robustness.Soak;

namespace Piano.Bench.Robustness;

/// <summary>Ten minutes of simulated play on the headless host: errors logged and the trend of managed memory.</summary>
public static class SoakBench
{
    public static void Run(double simulatedSeconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var soak = new SoakRun(FuzzBench.Seed);
        var report = soak.Run(simulatedSeconds, memoryEverySeconds: 20);
        Console.Write(report.Format());
        Console.WriteLine($"  online: {soak.Resolver.Asked} links resolved by the stand-in, {soak.Decoders.Opened} streams opened; ran in {watch.Elapsed.TotalSeconds:F0} s");
    }
}
