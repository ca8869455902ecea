using Piano.Bench.Desktop;

namespace Piano.Bench;

/// <summary>
/// Runs the benchmarks named on the command line (all of them without names) and prints their figures:
/// <c>dotnet run -c Release --project bench/Piano.Bench -- engine sound online desktop-audio desktop-frame</c> (desktop-frame under xvfb-run).
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, Action> Benchmarks = new()
    {
        ["engine"] = EngineBenchmarks.Run,
        ["sound"] = SoundBenchmarks.Run,
        ["desktop-audio"] = AudioCallbackBench.Run,
        // Needs a display (xvfb-run); without one it says so and skips.
        ["desktop-frame"] = FrameBench.Run,
        ["online"] = OnlineBenchmarks.Run,
        ["fuzz"] = () => Robustness.FuzzBench.Run(10_000),
        ["soak"] = () => Robustness.SoakBench.Run(600),
    };

    public static int Main(string[] args)
    {
        var names = args.Length == 0 ? Benchmarks.Keys.ToArray() : args;
        foreach (var name in names)
        {
            if (!Benchmarks.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown benchmark \"{name}\"; known: {string.Join(", ", Benchmarks.Keys)}");
                return 2;
            }
            run();
        }
        return 0;
    }
}
